using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// One reusable view of a <see cref="RecyclingListController{TData, TView}"/>: the list keeps a
/// few of these alive and hands each the entry it should show as the player scrolls. A game
/// view derives from it; overrides call the base first, which is the list's own handling.
/// </summary>
public abstract class RecyclingItemView<TData> : Behaviour
{
    /// <summary>The entry index shown, or -1 while the view is parked.</summary>
    public int Index { get; internal set; } = -1;

    public TData? Data { get; private set; }

    /// <summary>The view's centre in viewport units, from the viewport's bottom-left.</summary>
    public Vector2 ViewportPosition { get; private set; }

    /// <summary>The view's centre relative to the viewport's centre, in viewport units.</summary>
    public Vector2 DistanceFromCenter { get; private set; }

    /// <summary>The name the list gives the view's object.</summary>
    public abstract string ObjectName { get; }

    /// <summary>Shows an entry. The base records it; derived views fill their widgets after calling it.</summary>
    public virtual void ShowEntry(TData data, int index)
    {
        Data = data;
        Index = index;
    }

    /// <summary>Where the view is now, each time the list moves. The base records it.</summary>
    public virtual void OnPositionInViewport(Vector2 position, Vector2 distanceFromCenter)
    {
        ViewportPosition = position;
        DistanceFromCenter = distanceFromCenter;
    }
}
