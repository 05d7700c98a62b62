using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Scenes;

/// <summary>
/// Stands in for a game scene that is not built yet: a plain lot, a note and a way back to
/// the menu (the button or the back key), so no mode button leads nowhere.
/// </summary>
public static class PlaceholderScene
{
    private static readonly Color PanelColor = Color.FromBytes(18, 22, 30, 225);
    private static readonly Color Accent = Color.FromBytes(255, 176, 32, 255);
    private static readonly Color Ink = Color.FromBytes(240, 242, 246, 255);

    public static SceneBuilder For(string noteKey) => _ => Build(noteKey);

    private static void Build(string noteKey)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 3, -8);
        cameraObject.Transform.LookAt(Vector3.Zero);
        cameraObject.AddComponent<Camera>().BackgroundColor = Color.FromBytes(90, 130, 180);
        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>().Type = LightType.Directional;
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.1f, 0);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = MeshShapes.Box(new Vector3(40, 0.2f, 40));
        r.Material = new Material("Lot", Color.FromBytes(70, 74, 80));

        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<BackKeyToMenu>();
        var rt = canvas.RectTransform!;
        var centre = new Vector2(0.5f, 0.5f);
        var panel = UiKit.Rect("Note", rt, centre, centre, Vector2.Zero, new Vector2(720, 300));
        UiKit.AddImage(panel, PanelColor, HudArt.Rounded, sliced: true);
        var note = UiKit.AddText(UiKit.Rect("Text", panel, centre, centre, new Vector2(0, 50), new Vector2(660, 120)), Localization.Get(noteKey), 28, Ink);
        note.GameObject.AddComponent<LocalizedLabel>().key = noteKey;
        var back = UiKit.MakeButton(UiKit.Rect("BackToMenu", panel, centre, centre, new Vector2(0, -70), new Vector2(300, 70)), Accent,
            HudArt.Rounded, sliced: true, () => SceneManager.LoadScene(GameScenes.Menu), Localization.Get("placeholder.back"), 26, Ink, labelInset: 4f);
        back.GameObject.Transform.Find("Label")!.GameObject.AddComponent<LocalizedLabel>().key = "placeholder.back";
        // Enter or the pad's A goes back at once.
        back.GameObject.AddComponent<AutoFocus>();
    }
}

/// <summary>The back key (and the back action: Backspace, the pad's B) returns to the menu from a stand-in scene.</summary>
public sealed class BackKeyToMenu : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || EventSystem.Current.TakeCancel()) SceneManager.LoadScene(GameScenes.Menu);
    }
}
