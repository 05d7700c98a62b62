using System.Globalization;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.Hud;

/// <summary>
/// Every driving HUD, at window shapes from 4:3 to 21:9 and a tall one, with each on-screen
/// control type: no two of its buttons, pads and panels may overlap, and all stay on screen.
/// </summary>
public class HudLayoutTests
{
    /// <summary>The driving scenes whose HUD is checked: one line per scene.</summary>
    private static readonly int[] HudScenes =
    {
        GameScenes.Drift,
        GameScenes.City,
        GameScenes.Offroad,
        GameScenes.Airport,
    };

    private static readonly (int Width, int Height)[] Windows =
    {
        (960, 720), (1280, 720), (1920, 1080), (2520, 1080), (700, 900),
    };

    public static TheoryData<int, int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (int scene in HudScenes)
            foreach (var (w, h) in Windows)
                foreach (MobileControlType type in Enum.GetValues<MobileControlType>())
                    data.Add(scene, w, h, (int)type);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_on_the_driving_hud_overlaps_and_all_of_it_is_on_screen(int scene, int width, int height, int controlType)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.Prefs.SetInt(StoredKeys.Control, controlType);
        // The manual gearbox adds the shift buttons.
        host.Prefs.SetInt(StoredKeys.AutoGear, 0);
        host.Context.App.ScreenWidth = width;
        host.Context.App.ScreenHeight = height;
        host.LoadScene(scene);
        host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f);
        host.StepFrames(2);
        var faults = Faults(host, width, height);

        // The back key pauses every driving scene: its panel must fit with what stays on screen.
        host.PressKey(KeyCode.Escape);
        host.StepFrames(2);
        Assert.Equal(0f, Time.TimeScale);
        faults.AddRange(Faults(host, width, height).Select(f => "paused: " + f));
        Assert.True(faults.Count == 0, string.Format(CultureInfo.InvariantCulture, "{0}x{1}, control {2}:\n{3}", width, height, controlType, string.Join("\n", faults)));
    }

    private static List<string> Faults(HeadlessHost host, int width, int height)
    {
        var boxes = HudBoxes.Collect(host.ActiveScene);
        Assert.Contains(boxes, b => b.Interactive);
        var screen = new Rect(0, 0, width, height);
        var faults = new List<string>();
        foreach (var b in boxes)
        {
            var inside = b.Rect.Intersect(screen);
            if (inside.Width < b.Rect.Width - 1f || inside.Height < b.Rect.Height - 1f) faults.Add($"{b.Path} {b.Rect} leaves the screen");
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, c) = (boxes[i], boxes[j]);
                if (a.Contains(c) || c.Contains(a)) continue;
                var common = a.Rect.Intersect(c.Rect);
                // A shared edge is not an overlap; a pixel's worth of rounding is forgiven.
                if (common.Width > 1f && common.Height > 1f) faults.Add($"{a.Path} {a.Rect} overlaps {c.Path} {c.Rect}");
            }
        return faults;
    }
}

/// <summary>
/// The boxes of a scene's screen that must not overlap: everything that takes the pointer, and
/// every visible panel that is not inside another box. Full-screen layers (backgrounds, drag
/// surfaces) are left out.
/// </summary>
internal static class HudBoxes
{
    public sealed record Box(GameObject Object, string Path, Rect Rect, bool Interactive)
    {
        public bool Contains(Box other)
        {
            for (var t = other.Object.Transform.Parent; t is not null; t = t.Parent)
                if (ReferenceEquals(t.GameObject, Object)) return true;
            return false;
        }
    }

    public static List<Box> Collect(Scene scene)
    {
        var boxes = new List<Box>();
        foreach (var root in scene.GetRootGameObjects())
        {
            if (!root.ActiveInHierarchy || root.GetComponent<Canvas>() is null) continue;
            float screenArea = Screen.Width * (float)Screen.Height;
            for (int i = 0; i < root.Transform.ChildCount; i++) Walk(root.Transform.GetChild(i), root.Name, insideBox: false, screenArea, boxes);
        }
        return boxes;
    }

    private static void Walk(Transform t, string parentPath, bool insideBox, float screenArea, List<Box> boxes)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.RectTransform is not { } rt) return;
        // The guide's pointers float over the world like the places they point at, and never take the pointer.
        if (go.GetComponent<Wheelhouse.Game.Hud.Guide.CityGuide>() is not null) return;
        string path = parentPath + "/" + go.Name;
        var rect = rt.ScreenRect;
        bool fullScreen = rect.Width * rect.Height > 0.6f * screenArea;
        bool interactive = IsInteractive(go);
        bool panel = !insideBox && go.GetComponent<Image>() is { } image && image.Color.A > 0.01f;
        bool box = !fullScreen && (interactive || panel) && rect.Width > 0f && rect.Height > 0f;
        if (box) boxes.Add(new Box(go, path, rect, interactive));
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path, insideBox || box, screenArea, boxes);
    }

    private static bool IsInteractive(GameObject go)
    {
        var behaviours = new List<Behaviour>();
        go.GetComponents(behaviours);
        foreach (var c in behaviours)
            if (c.Enabled && c is IPointerDownHandler or IPointerClickHandler or IDragHandler or IBeginDragHandler) return true;
        return false;
    }
}
