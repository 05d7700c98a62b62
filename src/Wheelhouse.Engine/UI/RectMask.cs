namespace Wheelhouse.Engine;

/// <summary>
/// Clips its children to its rectangle: they are drawn only inside it, and the pointer hits
/// them only there. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask : Behaviour
{
}
