namespace Wheelhouse.Engine;

/// <summary>
/// Places a behaviour type in the per-frame passes (<c>FixedUpdate</c>, <c>Update</c>,
/// <c>LateUpdate</c>): lower values run first, the default is 0, and behaviours of equal value
/// keep the order in which they were enabled. Read once per type when the behaviour is added,
/// inherited by subclasses; it costs nothing per frame. Use it where one behaviour must see
/// another's result of the same pass (a controller before the spawner and HUD that read it).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
