using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Dev;

/// <summary>
/// A development scene for UI drawing at 1280x720 (one canvas unit per pixel): a plain
/// red square, a texture that is green on top and blue below (to see it right way up), a
/// quarter radial fill (plain and over a sprite), a half horizontal fill, a nine-sliced frame, a camera's picture
/// and a black label, on a grey camera clear.
/// </summary>
public static class UiCheckScene
{
    public const int BuildIndex = 23;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);

        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var root = canvas.RectTransform;

        Box(root, "Red", 100, 500, 100, 100).Color = Color.Red;

        var tex = new Texture2D(8, 8, "two tone").Fill(new Color32(0, 0, 255));
        tex.FillRect(0, 4, 8, 4, new Color32(0, 255, 0));
        tex.Apply();
        Box(root, "TwoTone", 300, 500, 100, 100).Sprite = new Sprite(tex);

        var radial = Box(root, "Radial", 500, 500, 100, 100);
        radial.Color = Color.Blue;
        radial.Filled = true;
        radial.FillMethod = ImageFillMethod.Radial360;
        radial.FillAmount = 0.25f;

        // The same fill over a sprite (a dial's ring does this): half a turn, the two-tone texture's right half.
        var texturedRadial = Box(root, "TexturedRadial", 1150, 300, 100, 100);
        texturedRadial.Sprite = new Sprite(tex);
        texturedRadial.Filled = true;
        texturedRadial.FillMethod = ImageFillMethod.Radial360;
        texturedRadial.FillAmount = 0.5f;

        var bar = Box(root, "Bar", 700, 500, 200, 100);
        bar.Color = Color.Green;
        bar.Filled = true;
        bar.FillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = 0.5f;

        // Nine-sliced: a 16 px frame with a 4 px red border keeps its border 4 px wide.
        var frame = new Texture2D(16, 16, "frame").Fill(new Color32(255, 0, 0)).FillRect(4, 4, 8, 8, new Color32(255, 255, 255));
        frame.Smooth = false;
        frame.Apply();
        var sliced = Box(root, "Sliced", 1000, 500, 200, 100);
        sliced.Sprite = new Sprite(frame) { Border = new Vector4(4, 4, 4, 4) };
        sliced.Sliced = true;

        // A camera drawing into a texture, shown by a raw image (a minimap does this).
        var mapCam = new GameObject("Map camera").AddComponent<Camera>();
        mapCam.BackgroundColor = Color.Yellow;
        mapCam.TargetTexture = new RenderTexture(64, 64, "map");
        var rawGo = GameObject.CreateUI("Map", root);
        Place(rawGo.RectTransform!, 1000, 300, 100, 100);
        rawGo.AddComponent<RawImage>().RenderTexture = mapCam.TargetTexture;

        var label = GameObject.CreateUI("Label", root);
        var rt = label.RectTransform!;
        Place(rt, 100, 200, 800, 120);
        var text = label.AddComponent<Text>();
        text.Value = "Çalışkan öğrenci 123";
        text.FontSize = 60f;
        text.Color = Color.Black;
        text.Alignment = TextAnchor.MiddleLeft;
    }

    private static Image Box(RectTransform root, string name, float x, float y, float w, float h)
    {
        var go = GameObject.CreateUI(name, root);
        Place(go.RectTransform!, x, y, w, h);
        return go.AddComponent<Image>();
    }

    /// <summary>Bottom-left anchored and pivoted, at canvas position (x, y) from the bottom-left.</summary>
    private static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
    }
}
