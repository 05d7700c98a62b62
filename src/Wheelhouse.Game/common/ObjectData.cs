using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>A catalogue of part templates (wheels, spoilers, scoops, exhausts), indexed by the stored selection.</summary>
public sealed class ObjectData
{
    public List<Prefab> objects = new();
}
