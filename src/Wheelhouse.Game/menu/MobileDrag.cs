using Wheelhouse.Engine;

namespace Wheelhouse.Game.Menu;

/// <summary>Records the pointer motion of a drag over its UI element (0 when no drag is under way).</summary>
public sealed class MobileDrag : Behaviour, IDragHandler, IEndDragHandler
{
    public float orbitX;
    public float orbitY;

    protected override void Start()
    {
        orbitX = 0f;
        orbitY = 0f;
    }

    public void OnDrag(PointerEventData e)
    {
        orbitX = e.Delta.X;
        orbitY = e.Delta.Y;
    }

    public void OnEndDrag(PointerEventData e)
    {
        orbitX = 0f;
        orbitY = 0f;
    }
}
