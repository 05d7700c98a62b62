using Wheelhouse.Engine;

namespace Wheelhouse.Game.Play.Challenges;

/// <summary>The marker places of one copy of a position set or level template, in hierarchy order.</summary>
public sealed class LevelMarkers
{
    public LevelMarkers(string name, GameObject copy)
    {
        Name = name;
        var found = new List<ObjectPos>();
        copy.GetComponentsInChildren(true, found);
        foreach (var p in found) Places.Add(p.Transform);
        Car = copy.GetComponentInChildren<CarPosition>(true)?.Transform;
        Finish = copy.GetComponentInChildren<FinishPos>(true)?.Transform;
    }

    public string Name { get; }
    public List<Transform> Places { get; } = new();
    public Transform? Car { get; }
    public Transform? Finish { get; }
}
