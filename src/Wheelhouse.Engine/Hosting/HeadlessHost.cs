using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// The frame loop on a fixed clock with no window, sound or network opener: tests and tools
/// load real scenes by build index and drive them frame by frame.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(Action<SceneRegistry>? registerScenes = null, string? preferencesPath = null, int seed = 12345,
        IRenderBackend? render = null, IAudioBackend? audio = null)
        : this(new HeadlessInput(), registerScenes, preferencesPath, seed, render, audio) { }

    private HeadlessHost(HeadlessInput input, Action<SceneRegistry>? registerScenes, string? preferencesPath, int seed, IRenderBackend? render, IAudioBackend? audio)
        : base(new GameHostOptions
        {
            Backends = new EngineBackends { Input = input, Render = render, Audio = audio ?? new SilentAudioBackend() },
            PreferencesPath = preferencesPath,
            RandomSeed = seed,
            RegisterScenes = registerScenes,
        })
    {
        InputDriver = input;
    }

    public HeadlessInput InputDriver { get; }

    /// <summary>One frame at the target frame rate, or 1/60 s when none is set.</summary>
    public float FrameDelta
    {
        get
        {
            int fps = Context.App.TargetFrameRate;
            return fps > 0 ? 1f / fps : 1f / 60f;
        }
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step(FrameDelta);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        float elapsed = 0f;
        while (elapsed < seconds - 1e-5f)
        {
            float dt = FrameDelta;
            Step(dt);
            elapsed += dt;
        }
    }

    /// <summary>Steps frames until the condition holds; false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        float elapsed = 0f;
        while (!condition())
        {
            if (elapsed >= maxSeconds) return false;
            float dt = FrameDelta;
            Step(dt);
            elapsed += dt;
        }
        return true;
    }

    /// <summary>Loads a scene the way a player's first frame would see it: built, awake and started.</summary>
    public void LoadScene(int buildIndex)
    {
        LoadSceneNow(buildIndex);
        StepFrames(1);
    }

    public GameObject? Find(string path)
    {
        MakeCurrent();
        return ActiveScene.Find(path);
    }

    public GameObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"No object at '{path}' in {ActiveScene}.");

    /// <summary>How long <see cref="Click"/> waits, in frames of play, for a button to come into reach (a panel sliding in).</summary>
    public const float ClickReachSeconds = 0.5f;

    /// <summary>
    /// Taps the centre of the button at a path through the event system, as a player's finger
    /// would (down one frame, up the next), so ray casts, occlusion and the button's own state
    /// all count. A button not yet in reach (sliding in, under a panel that is leaving) is
    /// waited for, as a player waits, for up to <see cref="ClickReachSeconds"/>; then the click
    /// throws, naming what the pointer hits instead. It also throws when the tap did not click.
    /// </summary>
    public bool Click(string path)
    {
        MakeCurrent();
        float waited = 0f;
        string? problem;
        Button? target;
        Vector2 at;
        while ((problem = Reach(path, out target, out at)) is not null)
        {
            if (waited >= ClickReachSeconds)
                throw new InvalidOperationException($"Cannot click '{path}': {problem} (after {ClickReachSeconds} s of waiting).");
            float dt = FrameDelta;
            Step(dt);
            waited += dt;
        }
        var rt = (RectTransform)target!.Transform;

        bool clicked = false;
        void Heard() => clicked = true;
        target.AddListener(Heard);
        try { Tap(at); }
        finally { target.RemoveListener(Heard); }
        if (!clicked)
        {
            var after = rt.IsAlive() ? rt.LocalToScreenPoint(rt.Rect.Center) : at;
            string why = Vector2.Distance(after, at) > 0.5f ? $": it moved from {at} to {after} under the tap (still sliding?)" : "";
            throw new InvalidOperationException($"Tapping '{path}' did not click it{why}.");
        }
        return true;
    }

    /// <summary>Null when a finger could tap the button at its centre now; else why not.</summary>
    private string? Reach(string path, out Button? button, out Vector2 centre)
    {
        button = null;
        centre = default;
        var go = Find(path);
        if (go is null) return $"no such object in {ActiveScene}";
        button = go.GetComponent<Button>();
        if (button is null) return "it has no Button";
        if (!go.ActiveInHierarchy || !button.IsActiveAndEnabled) return "it is not shown";
        if (!button.Interactable) return "it is not interactable";
        if (go.Transform is not RectTransform rt) return "it is not a UI object";

        for (var t = go.Transform; t is not null; t = t.Parent)
            if (Context.Tweens.IsMoving(t)) return $"it is still moving ('{PathOf(t.GameObject)}' is sliding)";
        centre = rt.LocalToScreenPoint(rt.Rect.Center);
        var app = Context.App;
        if (centre.X < 0f || centre.Y < 0f || centre.X >= app.ScreenWidth || centre.Y >= app.ScreenHeight)
            return $"its centre {centre} is off the {app.ScreenWidth}x{app.ScreenHeight} screen";
        var hit = Context.UiEvents.RaycastFirst(centre);
        var taker = EventSystemRunner.FindHandler<IPointerClickHandler>(hit.GameObject);
        if (ReferenceEquals(taker, go)) return null;
        string what = hit.GameObject is null ? "nothing (no hittable graphic there)" : $"'{PathOf(hit.GameObject)}'";
        return $"a tap at its centre {centre} hits {what}";
    }

    private static string PathOf(GameObject go)
    {
        var name = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) name = t.GameObject.Name + "/" + name;
        return name;
    }

    /// <summary>Presses a key for one frame and releases it the next.</summary>
    public void PressKey(KeyCode key)
    {
        InputDriver.Hold(key);
        StepFrames(1);
        InputDriver.Release(key);
        StepFrames(1);
    }

    /// <summary>Presses a gamepad button for one frame and releases it the next (the pad counts as connected).</summary>
    public void PressPad(GamepadButton button)
    {
        InputDriver.GamepadConnected = true;
        InputDriver.HoldPad(button);
        StepFrames(1);
        InputDriver.ReleasePad(button);
        StepFrames(1);
    }

    /// <summary>A tap at a screen position (pixels from the bottom-left): down one frame, up the next.</summary>
    public void Tap(Vector2 screenPosition)
    {
        InputDriver.Pointer = screenPosition;
        InputDriver.PrimaryButton = true;
        StepFrames(1);
        InputDriver.PrimaryButton = false;
        StepFrames(1);
    }

    /// <summary>A drag from one point to another over a number of frames, released at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        InputDriver.Pointer = from;
        InputDriver.PrimaryButton = true;
        StepFrames(1);
        for (int i = 1; i <= frames; i++)
        {
            InputDriver.Pointer = Vector2.Lerp(from, to, i / (float)frames);
            StepFrames(1);
        }
        InputDriver.PrimaryButton = false;
        StepFrames(1);
    }
}
