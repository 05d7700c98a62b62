using Wheelhouse.Engine;

namespace Wheelhouse.Game;

internal static class DriftInstances
{
    /// <summary>
    /// True when a live controller of the candidate's own scene already holds the slot; one
    /// left over from an unloaded scene or an earlier host does not count.
    /// </summary>
    public static bool IsTaken<T>(T? holder, T candidate) where T : Component
        => holder.IsAlive() && !ReferenceEquals(holder, candidate)
           && ReferenceEquals(holder!.GameObject.Scene, candidate.GameObject.Scene);
}
