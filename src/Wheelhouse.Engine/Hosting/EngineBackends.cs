namespace Wheelhouse.Engine;

/// <summary>Draws the active scene: 3D cameras first, then the UI canvases on top.</summary>
public interface IRenderBackend
{
    void Render(EngineContext context);

    /// <summary>
    /// Readies a scene being loaded for its first frame (uploads its <see cref="SceneAssets"/>),
    /// spending about <paramref name="budgetSeconds"/>; true once nothing is left. The loader calls
    /// it each frame between the recipe's end and the swap; a backend that uploads nothing is done at once.
    /// </summary>
    bool Prepare(Scene scene, double budgetSeconds) => true;
}

/// <summary>Fills the input state with what the devices say now.</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}

/// <summary>Hands an address to the platform's opener (a browser), as one argument, never through a shell.</summary>
public interface ILinkOpener
{
    void Open(Uri address);
}

/// <summary>The platform seams a host runs on; null members mean "none" (headless).</summary>
public sealed class EngineBackends
{
    /// <summary>
    /// Draws the frames. It and <see cref="Audio"/> may be given after the host is made, before its
    /// first frame: a window's program builds its host and first scene while the window opens,
    /// and only then has the GL context and the sound device these need.
    /// </summary>
    public IRenderBackend? Render { get; set; }
    public IInputBackend? Input { get; init; }
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();
    public ILinkOpener? Links { get; init; }
    public IWindowSettings Window { get; init; } = new MemoryWindowSettings();
}
