using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Dev;

/// <summary>
/// A development scene that fills the view with one line of 3D text on a white board, so
/// a screenshot shows whether letters such as ç ğ ı İ ö ş ü draw with their own glyphs.
/// </summary>
public static class TextCheckScene
{
    public const int TurkishIndex = 21;
    public const int AsciiIndex = 22;
    public const string TurkishText = "çğıİöşü";
    public const string AsciiText = "cgiIosu";

    public static void BuildTurkish(Scene scene) => Build(TurkishText);

    public static void BuildAscii(Scene scene) => Build(AsciiText);

    private static void Build(string text)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.White;
        camGo.Transform.Position = new Vector3(0f, 0f, -3f);

        var label = new GameObject("Label");
        var t = label.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = 1f;
        t.Color = Color.Black;
    }
}
