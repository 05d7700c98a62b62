using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Life;

/// <summary>
/// The junctions of a scene's road network: a controller per junction, the cycle of the
/// signalled ones, and the lit lamps of their signals (one lamp lit per signal, red and amber
/// together before green). Traffic, walkers and the scripted driver read the phases here.
/// </summary>
public sealed class JunctionLights : Behaviour
{
    /// <summary>Seconds between the cycles of neighbouring signalled junctions.</summary>
    public const float Stagger = 4.5f;

    public static JunctionLights? instance;

    private JunctionController[] controllers = Array.Empty<JunctionController>();
    // Per junction and group: the red, amber and green lamps of that group's signals (null where none).
    private MeshRenderer?[][] lamps = Array.Empty<MeshRenderer?[]>();
    private SignalPhase[] shown = Array.Empty<SignalPhase>();

    public RoadNetwork? Roads { get; private set; }

    public IReadOnlyList<JunctionController> Controllers => controllers;

    public JunctionController Controller(int node) => controllers[node];

    /// <summary>
    /// Makes the controllers for <paramref name="roads"/> and lamps for the given signals
    /// (position and yaw of each signal post); a junction with a signal near it is signalled.
    /// </summary>
    public static JunctionLights Build(RoadNetwork roads, IEnumerable<(Vector3 Position, float Yaw)> signals)
    {
        var go = new GameObject("Junctions");
        var lights = go.AddComponent<JunctionLights>();
        lights.Setup(roads, signals.ToList());
        return lights;
    }

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void Setup(RoadNetwork roads, List<(Vector3 Position, float Yaw)> signals)
    {
        Roads = roads;
        int n = roads.Nodes.Count;
        var byNode = new List<(Vector3 Position, Quaternion Rotation, int Group)>[n];
        foreach (var (pos, yaw) in signals)
        {
            int node = roads.NearestNode(pos);
            if (node < 0 || Vector3.Distance(Flat(pos), Flat(roads.Nodes[node])) > roads.JunctionHalfSize(node) * 1.5f + 3f) continue;
            var rot = Rotation3.Euler(0f, yaw, 0f);
            // The signal faces local -z: it stops the traffic driving along its +z.
            int group = JunctionController.GroupOf(Vector3.Transform(Vector3.UnitZ, rot));
            (byNode[node] ??= new()).Add((pos, rot, group));
        }
        controllers = new JunctionController[n];
        lamps = new MeshRenderer?[n * 2][];
        shown = new SignalPhase[n * 2];
        int signalled = 0;
        for (int i = 0; i < n; i++)
        {
            bool has = byNode[i] is { Count: > 0 };
            controllers[i] = new JunctionController(roads, i, has, has ? (signalled++ * Stagger) % SignalCycle.Period : 0f);
            if (!has) continue;
            var junction = new GameObject($"Junction {i}");
            junction.Transform.SetParent(Transform, worldPositionStays: false);
            for (int g = 0; g < 2; g++)
            {
                var set = new MeshRenderer?[3];
                var posts = byNode[i]!.Where(s => s.Group == g).ToList();
                if (posts.Count > 0)
                    for (int c = 0; c < 3; c++) set[c] = Lamp(junction.Transform, $"Group {g} {LampNames[c]}", posts, c);
                lamps[i * 2 + g] = set;
                shown[i * 2 + g] = (SignalPhase)(-1);
            }
        }
        Show();
    }

    private static readonly string[] LampNames = { "red", "amber", "green" };
    private static readonly Material[] LitMaterials = { LayoutArt.SignalRedLit, LayoutArt.SignalAmberLit, LayoutArt.SignalGreenLit };

    /// <summary>The lit lamps of one colour over the lenses of a group's signals, as one mesh.</summary>
    private static MeshRenderer Lamp(Transform parent, string name, List<(Vector3 Position, Quaternion Rotation, int Group)> posts, int colour)
    {
        var b = new MeshBuilder();
        var size = PropArt.SignalLensSize;
        var lit = new Vector3(size.X * 1.04f, size.Y * 1.04f, size.Z * 0.5f);
        // Standing a little proud of the dark lens, so the two never fight in the depth buffer.
        var offset = PropArt.SignalLenses[colour] + new Vector3(0f, 0f, -size.Z * 0.5f + lit.Z * 0.5f - 0.005f);
        foreach (var (pos, rot, _) in posts)
        {
            b.SetTransform(pos, rot, Vector3.One);
            b.Box(lit, offset);
        }
        b.ResetTransform();
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(name);
        r.Material = LitMaterials[colour];
        return r;
    }

    // The clocks run in the physics steps, so a driver reading them sees the same phases at any frame rate.
    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        for (int i = 0; i < controllers.Length; i++) controllers[i].Advance(dt);
    }

    protected override void Update() => Show();

    /// <summary>Every junction back to the start of its cycle.</summary>
    public void Restart()
    {
        for (int i = 0; i < controllers.Length; i++) controllers[i].Advance(-controllers[i].Clock);
        Show();
    }

    /// <summary>Switches the lamps of each group whose phase changed since the last frame.</summary>
    private void Show()
    {
        for (int i = 0; i < controllers.Length; i++)
        {
            if (!controllers[i].Signalled) continue;
            for (int g = 0; g < 2; g++)
            {
                var phase = controllers[i].PhaseOfGroup(g);
                int k = i * 2 + g;
                if (shown[k] == phase) continue;
                shown[k] = phase;
                var set = lamps[k];
                if (set[0] is null) continue;
                set[0]!.Enabled = SignalCycle.ShowsRed(phase);
                set[1]!.Enabled = SignalCycle.ShowsAmber(phase);
                set[2]!.Enabled = SignalCycle.ShowsGreen(phase);
            }
        }
    }

    /// <summary>The lamps lit now on the signals of a junction's group: red, amber, green.</summary>
    public (bool Red, bool Amber, bool Green) LitLamps(int node, int group)
    {
        var set = lamps[node * 2 + group];
        return set is null || set[0] is null ? default : (set[0]!.Enabled, set[1]!.Enabled, set[2]!.Enabled);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
