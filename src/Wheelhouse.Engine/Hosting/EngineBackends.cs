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
    public IRenderBackend? Render { get; init; }
    public IInputBackend? Input { get; init; }
    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();
    public ILinkOpener? Links { get; init; }
    public IWindowSettings Window { get; init; } = new MemoryWindowSettings();
}
