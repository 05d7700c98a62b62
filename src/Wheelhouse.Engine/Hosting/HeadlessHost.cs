using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// The frame loop on a fixed clock with no window, sound or network opener: tests and tools
/// load real scenes by build index and drive them frame by frame.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(Action<SceneRegistry>? registerScenes = null, string? preferencesPath = null, int seed = 12345,
        IRenderBackend? render = null)
        : this(new HeadlessInput(), registerScenes, preferencesPath, seed, render) { }

    private HeadlessHost(HeadlessInput input, Action<SceneRegistry>? registerScenes, string? preferencesPath, int seed, IRenderBackend? render)
        : base(new GameHostOptions
        {
            Backends = new EngineBackends { Input = input, Render = render },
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

    /// <summary>Clicks the button at a path as a player's tap would (it must be active and interactable), then steps a frame.</summary>
    public bool Click(string path)
    {
        var go = Find(path);
        var button = go?.GetComponent<Button>();
        if (button is null || !go!.ActiveInHierarchy || !button.IsActiveAndEnabled || !button.Interactable) return false;
        button.Press();
        StepFrames(1);
        return true;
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
