using Wheelhouse.Engine;

namespace Wheelhouse.Game;

/// <summary>The rule every scene controller follows when it registers as the one <c>instance</c>.</summary>
internal static class SceneInstance
{
    /// <summary>
    /// True when a live controller of the candidate's own scene already holds the slot, so the
    /// candidate must stand down. A holder left over from an unloaded scene (or an earlier host)
    /// does not count.
    /// </summary>
    public static bool IsTaken<T>(T? holder, T candidate) where T : Component
        => holder.IsAlive() && !ReferenceEquals(holder, candidate)
           && ReferenceEquals(holder!.GameObject.Scene, candidate.GameObject.Scene);

    /// <summary>True when the holder is a live controller of the same scene as <paramref name="asker"/>.</summary>
    public static bool IsHere<T>(T? holder, Component asker) where T : Component
        => holder.IsAlive() && ReferenceEquals(holder!.GameObject.Scene, asker.GameObject.Scene);
}
