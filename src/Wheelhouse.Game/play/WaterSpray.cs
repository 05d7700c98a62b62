using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Play;

/// <summary>
/// Water from a nozzle bar while it is shown: drops sent from outlets down the bar (its local
/// up axis) through one pooled emitter, at <see cref="rate"/> a second shared between them. The
/// emitter stays on when the spray is hidden, so the last drops fall and fade instead of vanishing.
/// </summary>
public sealed class WaterSpray : Behaviour
{
    public ParticleEmitter? emitter;

    /// <summary>Drops a second from the whole bar.</summary>
    public float rate = 320f;

    /// <summary>Outlets spread evenly over this length of the bar, centred on it (m).</summary>
    public float barLength = 1.6f;
    public int outlets = 5;

    private float debt;
    private int nextOutlet;

    protected override void OnEnable() => debt = 0f;

    protected override void Update()
    {
        if (emitter is null || outlets <= 0) return;
        debt += rate * Time.DeltaTime;
        int n = (int)debt;
        debt -= n;
        var t = Transform;
        // One drop at a time round the outlets, so none is starved at a low frame time.
        for (int i = 0; i < n; i++)
        {
            float y = outlets == 1 ? 0f : barLength * (nextOutlet / (outlets - 1f) - 0.5f);
            emitter.Emit(t.TransformPoint(new Vector3(0f, y, 0.08f)), 1);
            nextOutlet = (nextOutlet + 1) % outlets;
        }
    }
}
