using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Scenes.Menu;

namespace Wheelhouse.Game.Scenes;

/// <summary>
/// Stands in for a game scene that is not built yet: a plain lot, a note and a way back to
/// the menu (the button or the back key), so no mode button leads nowhere.
/// </summary>
public static class PlaceholderScene
{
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
        r.Mesh = Shapes.Box(new Vector3(40, 0.2f, 40));
        r.Material = new Material("Lot", Color.FromBytes(70, 74, 80));

        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<BackKeyToMenu>();
        var rt = canvas.RectTransform!;
        var panel = MenuUiKit.Panel("Note", rt, MenuUiKit.Center, MenuUiKit.Center, Vector2.Zero, new Vector2(720, 300));
        var note = MenuUiKit.Label("Text", panel, Localization.Get(noteKey), 28, MenuUiKit.Center, new Vector2(0, 50), new Vector2(660, 120));
        note.GameObject.AddComponent<LocalizedLabel>().key = noteKey;
        var back = MenuUiKit.TextButton("BackToMenu", panel, Localization.Get("placeholder.back"), MenuUiKit.Center,
            new Vector2(0, -70), new Vector2(300, 70), () => SceneManager.LoadScene(GameScenes.Menu), MenuUiKit.AccentColor, 26);
        back.GameObject.Transform.Find("Label")!.GameObject.AddComponent<LocalizedLabel>().key = "placeholder.back";
    }
}

/// <summary>The back key returns to the menu from a stand-in scene.</summary>
public sealed class BackKeyToMenu : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(GameScenes.Menu);
    }
}
