using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>
/// The scene's registry of vehicles: the player vehicle, and the on-screen controls it reads.
/// A player vehicle registers when it starts and is published only
/// <see cref="PublishDelayFrames"/> frames later, once it has settled on its wheels; until then
/// <see cref="PlayerVehicle"/> is null, so readers wait for it (checking once per frame).
/// One registry per scene: <see cref="Instance"/> is the active scene's, or null when the scene
/// has none yet.
/// </summary>
public sealed class VehicleSceneManager : Behaviour
{
    public const int PublishDelayFrames = 3;

    private readonly List<IDrivingInputSource> inputSources = new(2);
    private VehicleController? pending;
    private int registeredFrame;

    /// <summary>The active scene's registry, or null.</summary>
    public static VehicleSceneManager? Instance
    {
        get
        {
            var found = EngineContext.Current?.Scenes.ActiveScene.FindService<Slot>()?.Manager;
            return found.IsAlive() ? found : null;
        }
    }

    /// <summary>The active scene's player vehicle, or null while there is none (yet).</summary>
    public static VehicleController? Player => Instance?.PlayerVehicle;

    /// <summary>The active scene's registry, made on a new object if the scene has none.</summary>
    public static VehicleSceneManager Ensure()
    {
        var existing = Instance;
        if (existing is not null) return existing;
        var go = new GameObject("VehicleSceneManager");
        return go.AddComponent<VehicleSceneManager>();
    }

    /// <summary>The player vehicle once it has been published; null before that and after it is gone.</summary>
    public VehicleController? PlayerVehicle
    {
        get
        {
            var v = pending;
            if (!v.IsAlive()) return null;
            return Time.FrameCount - registeredFrame >= PublishDelayFrames ? v : null;
        }
    }

    /// <summary>The controls every player vehicle of the scene reads (on-screen controls add themselves).</summary>
    public IReadOnlyList<IDrivingInputSource> InputSources => inputSources;

    public void AddInputSource(IDrivingInputSource source)
    {
        if (!inputSources.Contains(source)) inputSources.Add(source);
    }

    public void RemoveInputSource(IDrivingInputSource source) => inputSources.Remove(source);

    /// <summary>Makes a vehicle the player vehicle (published after the delay).</summary>
    public void Register(VehicleController vehicle)
    {
        if (ReferenceEquals(pending, vehicle)) return;
        if (pending.IsAlive()) Log.Warning($"A second player vehicle '{vehicle.Name}' replaces '{pending!.Name}'.");
        pending = vehicle;
        registeredFrame = Time.FrameCount;
    }

    public void Unregister(VehicleController vehicle)
    {
        if (ReferenceEquals(pending, vehicle)) pending = null;
    }

    protected override void Awake()
    {
        var slot = GameObject.Scene.GetService(static _ => new Slot());
        if (slot.Manager.IsAlive() && !ReferenceEquals(slot.Manager, this))
        {
            Log.Warning("A second vehicle scene manager was made; the first one stays.");
            Destroy(this);
            return;
        }
        slot.Manager = this;
    }

    protected override void OnDestroy()
    {
        var slot = GameObject.Scene.FindService<Slot>();
        if (slot is not null && ReferenceEquals(slot.Manager, this)) slot.Manager = null;
    }

    /// <summary>The scene's hold on its manager, so a destroyed one can be replaced.</summary>
    private sealed class Slot
    {
        public VehicleSceneManager? Manager;
    }
}
