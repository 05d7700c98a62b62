using Wheelhouse.Engine;

namespace Wheelhouse.Game.Extras;

/// <summary>
/// Components on an object and its descendants whose own active flags are all set, in
/// hierarchy order. Used while the object itself is being enabled, when the hierarchy's
/// active state may not have reached the children yet.
/// </summary>
internal static class ActiveDescendants
{
    public static void Collect<T>(GameObject root, List<T> results) where T : class
    {
        results.Clear();
        Walk(root.Transform, results);
    }

    private static void Walk<T>(Transform t, List<T> results) where T : class
    {
        if (!t.GameObject.ActiveSelf) return;
        t.GameObject.GetComponents(results);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), results);
    }
}
