namespace Wheelhouse.Game.Scenes.Layout;

/// <summary>How many places and objects a scene's play needs of a layout.</summary>
public sealed record LayoutNeeds(
    int CarStarts = 1,
    int ChallengePlaces = 0,
    int MoneyPlaces = 0,
    int BarrelLevels = 0,
    int CheckpointLevels = 0,
    int TaxiLevels = 0,
    int MinBarrels = 8,
    int MaxBarrels = 14,
    int MinCheckpoints = 5,
    int MaxCheckpoints = 10,
    float TimeLimitSeconds = 80f)
{
    /// <summary>What the city's challenges read: 22 marker places, 19 money places, at least one level of each kind.</summary>
    public static LayoutNeeds City { get; } = new(CarStarts: 1, ChallengePlaces: 22, MoneyPlaces: 19, BarrelLevels: 1, CheckpointLevels: 1, TaxiLevels: 1);
}

/// <summary>
/// Checks a layout's position sets and levels against what its scene's play needs, before any of
/// it is placed: a spawner logs the problems and places what it can.
/// </summary>
public static class LayoutChecks
{
    /// <summary>Every problem found, one line each; empty when the layout is sound.</summary>
    public static List<string> Problems(WorldLayout layout, LayoutNeeds needs)
    {
        var problems = new List<string>();
        void Count(string what, int have, int need)
        {
            if (have < need) problems.Add($"{layout.Name}: {what} holds {have} places, {need} needed.");
        }
        Count("the car start set", layout.CarStarts.Count, needs.CarStarts);
        Count("the challenge place set", layout.ChallengePlaces.Count, needs.ChallengePlaces);
        Count("the money place set", layout.MoneyPlaces.Count, needs.MoneyPlaces);
        if (layout.BarrelLevels.Count < needs.BarrelLevels) problems.Add($"{layout.Name}: {layout.BarrelLevels.Count} barrel levels, {needs.BarrelLevels} needed.");
        if (layout.CheckpointLevels.Count < needs.CheckpointLevels) problems.Add($"{layout.Name}: {layout.CheckpointLevels.Count} checkpoint levels, {needs.CheckpointLevels} needed.");
        if (layout.TaxiLevels.Count < needs.TaxiLevels) problems.Add($"{layout.Name}: {layout.TaxiLevels.Count} taxi levels, {needs.TaxiLevels} needed.");

        foreach (var l in layout.BarrelLevels)
            if (l.Objects.Count < needs.MinBarrels || l.Objects.Count > needs.MaxBarrels)
                problems.Add($"{layout.Name}: barrel level '{l.Name}' holds {l.Objects.Count} barrels, {needs.MinBarrels} to {needs.MaxBarrels} wanted.");
        foreach (var l in layout.CheckpointLevels)
            if (l.Objects.Count < needs.MinCheckpoints || l.Objects.Count > needs.MaxCheckpoints)
                problems.Add($"{layout.Name}: checkpoint level '{l.Name}' holds {l.Objects.Count} checkpoints, {needs.MinCheckpoints} to {needs.MaxCheckpoints} wanted.");
        foreach (var l in layout.TaxiLevels)
        {
            if (l.Objects.Count < 1) problems.Add($"{layout.Name}: taxi level '{l.Name}' has no passenger place.");
            if (l.Finish is null) problems.Add($"{layout.Name}: taxi level '{l.Name}' has no drop-off.");
        }
        foreach (var l in layout.BarrelLevels.Concat(layout.CheckpointLevels).Concat(layout.TaxiLevels))
        {
            if (!(l.FairTimeSeconds > 0f) || l.FairTimeSeconds > needs.TimeLimitSeconds)
                problems.Add($"{layout.Name}: level '{l.Name}' needs {l.FairTimeSeconds} s, the limit is {needs.TimeLimitSeconds} s.");
        }
        foreach (var (set, places) in AllPlaces(layout))
            foreach (var p in places)
                if (!Inside(layout, p))
                    problems.Add($"{layout.Name}: a place of {set} at {p.Position} is outside the walls.");
        return problems;
    }

    /// <summary>Every place of the layout, named by the set or level it belongs to.</summary>
    public static IEnumerable<(string set, IEnumerable<Placement> places)> AllPlaces(WorldLayout layout)
    {
        yield return ("car starts", layout.CarStarts);
        yield return ("challenge places", layout.ChallengePlaces);
        yield return ("money places", layout.MoneyPlaces);
        foreach (var l in layout.BarrelLevels.Concat(layout.CheckpointLevels).Concat(layout.TaxiLevels))
        {
            var places = new List<Placement> { l.Start };
            places.AddRange(l.Objects);
            if (l.Finish is { } f) places.Add(f);
            yield return ($"level '{l.Name}'", places);
        }
    }

    private static bool Inside(WorldLayout layout, Placement p)
        => float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y) && float.IsFinite(p.Position.Z)
        && p.Position.X > layout.Min.X && p.Position.X < layout.Max.X && p.Position.Z > layout.Min.Y && p.Position.Z < layout.Max.Y;
}
