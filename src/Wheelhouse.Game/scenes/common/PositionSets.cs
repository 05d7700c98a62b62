using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>Position sets and level templates as plain marker hierarchies: one marked child per place.</summary>
internal static class PositionSets
{
    /// <summary>A position set: one <see cref="ObjectPos"/> child per place, in order.</summary>
    public static Prefab Build(string name, IReadOnlyList<Placement> places) => new(name, () =>
    {
        var root = new GameObject(name);
        for (int i = 0; i < places.Count; i++) Mark<ObjectPos>(root, "Pos" + i, places[i]);
        return root;
    });

    /// <summary>A child of <paramref name="root"/> at <paramref name="place"/> carrying the marker <typeparamref name="T"/>.</summary>
    public static void Mark<T>(GameObject root, string name, Placement place) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        go.AddComponent<T>();
    }
}
