using Wheelhouse.Engine;
using Wheelhouse.Game.Play;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>The wash's water: drops sprayed from a nozzle bar across the bay, falling and fading as they go.</summary>
internal static class WashSpray
{
    /// <summary>How far below level the water leaves the bar (degrees): it falls on the car, not over it.</summary>
    public const float DownTilt = 14f;

    /// <summary>
    /// The water of one nozzle bar, riding with the gantry: a pooled emitter aimed along the
    /// bar's forward (towards the middle of the bay), and the spray group that feeds it while
    /// shown. Returns the group, hidden: the wash shows it while it washes.
    /// </summary>
    public static GameObject Add(Transform nozzle, string name)
    {
        var drops = new GameObject(name + " drops");
        drops.Transform.SetParent(nozzle, worldPositionStays: false);
        // An emitter sends along its up axis: tipped forward onto the bar's forward, a little down.
        drops.Transform.LocalRotation = Rotation3.Euler(90f + DownTilt, 0f, 0f);
        var emitter = drops.AddComponent<ParticleEmitter>();
        emitter.Emitting = false;
        emitter.Capacity = 320;
        emitter.Lifetime = 0.55f;
        emitter.Speed = 5.4f;
        emitter.Spread = 11f;
        emitter.Gravity = 9.81f;
        emitter.Drag = 0.9f;
        emitter.StartSize = 0.1f;
        emitter.EndSize = 0.5f;
        emitter.StartColor = new Color(0.92f, 0.97f, 1f, 0.9f);
        emitter.EndColor = new Color(0.7f, 0.84f, 0.97f, 0f);

        var group = new GameObject(name);
        group.Transform.SetParent(nozzle, worldPositionStays: false);
        group.AddComponent<WaterSpray>().emitter = emitter;
        group.SetActive(false);
        return group;
    }
}
