/*
 * Checks that faulty world content is turned into a message that names the fault. Each theory case
 * takes the default city world, swaps one set for a broken one through Copy, and passes the result
 * to the layout checks with a fragment of the message it expects. Bad roads take another path: the
 * road network refuses them in its constructor, so that case expects an exception instead of a
 * problem list.
 */
using System.Numerics;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Tests.Layout;

/// <summary>Broken content is named before a spawner places any of it.</summary>
public class LayoutChecksTests
{
    /// <summary>
    /// Has to pass the checks itself. The theory demands exactly one problem per case, so a fault
    /// here would show up in each of them.
    /// </summary>
    private static readonly WorldLayout Sound = CityLayout.Default.World;

    private static WorldLayout With(Func<WorldLayout, WorldLayout> change) => change(Sound);

    /// <summary>
    /// A null argument keeps the set of w, so a case that wants an empty set passes an empty array.
    /// </summary>
    private static WorldLayout Copy(WorldLayout w,
        IReadOnlyList<Placement>? starts = null, IReadOnlyList<Placement>? challenges = null, IReadOnlyList<Placement>? money = null,
        IReadOnlyList<LevelLayout>? barrels = null, IReadOnlyList<LevelLayout>? checkpoints = null, IReadOnlyList<LevelLayout>? taxis = null) => new()
    {
        Name = w.Name, Min = w.Min, Max = w.Max, Roads = w.Roads,
        CarStarts = starts ?? w.CarStarts, ChallengePlaces = challenges ?? w.ChallengePlaces, MoneyPlaces = money ?? w.MoneyPlaces,
        BarrelLevels = barrels ?? w.BarrelLevels, CheckpointLevels = checkpoints ?? w.CheckpointLevels, TaxiLevels = taxis ?? w.TaxiLevels,
    };

    public static IEnumerable<object[]> Broken()
    {
        var first = Sound.CheckpointLevels[0];
        var taxi = Sound.TaxiLevels[0];
        yield return new object[] { "no car start", Copy(Sound, starts: Array.Empty<Placement>()), "car start set holds 0" };
        // One place short of the 22 that the message asks for.
        yield return new object[] { "21 challenge places", Copy(Sound, challenges: Sound.ChallengePlaces.Take(21).ToList()), "challenge place set holds 21 places, 22" };
        yield return new object[] { "no money places", Copy(Sound, money: Array.Empty<Placement>()), "money place set holds 0" };
        yield return new object[] { "no barrel levels", Copy(Sound, barrels: Array.Empty<LevelLayout>()), "0 barrel levels" };
        // The 20 s fair time stays low so that the short route is the only problem reported.
        yield return new object[] { "a short checkpoint route", Copy(Sound, checkpoints: new[] { new LevelLayout { Name = "short", Start = first.Start, Objects = first.Objects.Take(3).ToList(), FairTimeSeconds = 20f } }), "'short' holds 3 checkpoints" };
        yield return new object[] { "a taxi without a drop-off", Copy(Sound, taxis: new[] { new LevelLayout { Name = "lost", Start = taxi.Start, Objects = taxi.Objects, FairTimeSeconds = 40f } }), "'lost' has no drop-off" };
        yield return new object[] { "a taxi without a passenger", Copy(Sound, taxis: new[] { new LevelLayout { Name = "empty", Start = taxi.Start, Finish = taxi.Finish, FairTimeSeconds = 40f } }), "'empty' has no passenger" };
        yield return new object[] { "a level over the timer", Copy(Sound, checkpoints: new[] { new LevelLayout { Name = "long", Start = first.Start, Objects = first.Objects, FairTimeSeconds = 95f } }), "'long' needs 95 s" };
        // Appended to the sound places, so the set does not also become too small.
        yield return new object[] { "a place outside the walls", Copy(Sound, money: Sound.MoneyPlaces.Append(new Placement(new Vector3(5000f, 0f, 0f), 0f)).ToList()), "outside the walls" };
        // NaN makes every less-than and greater-than comparison false, so a check that only looks
        // for values beyond a limit would let it pass.
        yield return new object[] { "a place that is not a number", Copy(Sound, starts: new[] { new Placement(new Vector3(float.NaN, 0f, 0f), 0f) }), "outside the walls" };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_content_is_named_in_one_line(string what, WorldLayout layout, string expected)
    {
        var problems = LayoutChecks.Problems(layout, LayoutNeeds.City);
        // Counting before reading the text catches a fault that is reported twice; the failure
        // message lists all the problems found.
        Assert.True(problems.Count == 1, $"{what}: {string.Join(" | ", problems)}");
        Assert.Contains(expected, problems[0]);
    }

    [Fact]
    public void A_road_joining_a_junction_that_does_not_exist_is_refused_with_its_number()
    {
        // Two junctions allow only the indices 0 and 1. Road 0 is valid and road 1 points at 7, so
        // the number in the message counts from zero.
        var e = Assert.Throws<ArgumentException>(() => new RoadNetwork(new[] { Vector3.Zero, Vector3.UnitX }, new[] { new RoadSegment(0, 1), new RoadSegment(1, 7) }));
        Assert.Contains("Road 1", e.Message);
    }
}
