/*
 * Feeds the city's spawner content that is short, empty or badly placed, and checks that it logs a
 * single warning and carries on with what is left. The start-up cases load the city, replace its
 * spawner through Respawn with one built from altered data, and count the markers and coins it
 * placed. The other tests alter or share the content of the running spawner instead. Warnings are
 * counted from the recent log, so the log has to be cleared just before the step under test.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Common;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Layout;
using ZORNEX;

namespace Wheelhouse.Game.Tests.City;

/// <summary>Content short of what the spawner needs: one log line, what can be placed is placed, nothing crashes.</summary>
public class BadContentTests : CitySceneHost
{
    private static IReadOnlyList<Placement> Places(int n) => CityLayout.Default.ChallengePlaces.Take(n).ToList();

    /// <summary>
    /// Counts warnings alone, and from every source since the last Log.ClearRecent, so an unrelated
    /// warning would also break a check for exactly one.
    /// </summary>
    private static int Warnings() => Log.Recent.Count(e => e.Level == LogLevel.Warning);

    /// <summary>Swaps the city's spawner for one built from <paramref name="data"/>, as a scene would make it.</summary>
    private InstantiateManager Respawn(FreeData data)
    {
        // The old spawner has to be gone before the new one wakes, because a second spawner beside
        // a living one removes itself. The frame stepped after this lets the destruction finish.
        EngineObject.Destroy(Spawner.GameObject);
        host.StepFrames(1);
        Log.ClearRecent();
        // The content is set inside the prefab's builder, so the spawner already has it when
        // Instantiate wakes it.
        new Prefab("Spawner", () =>
        {
            var go = new GameObject("InstantiateManager");
            go.AddComponent<InstantiateManager>().freeData = data;
            return go;
        }).Instantiate();
        return InstantiateManager.instance!;
    }

    /// <summary>
    /// The names are matched by the switch in the test; a name without a case there would leave the
    /// content whole. The numbers are upper limits, from which the test works out its lower ones.
    /// </summary>
    public static TheoryData<string, int, int> StartUpCases => new()
    {
        // case, most markers, most coins
        { "five challenge places", 5, 8 },
        { "no challenge places", 0, 8 },
        { "an empty set of challenge places", 0, 8 },
        { "no marker templates", 0, 8 },
        { "three money places", 9, 3 },
        { "no money template", 9, 0 },
        { "places over the void", 9, 8 },
    };

    [Theory]
    [MemberData(nameof(StartUpCases))]
    public void Short_start_up_content_logs_one_line_and_places_what_it_can(string shortfall, int maxMarkers, int maxCoins)
    {
        LoadCity();
        // Builds a set of content for this test to spoil, which reaches a spawner only through
        // Respawn.
        var data = CityPrefabs.Build(CityLayout.Default);
        switch (shortfall)
        {
            case "five challenge places": data.challengePos = PositionSets.Build("few", Places(5)); break;
            case "no challenge places": data.challengePos = null; break;
            case "an empty set of challenge places": data.challengePos = PositionSets.Build("empty", Array.Empty<Placement>()); break;
            case "no marker templates": data.challenges.Clear(); break;
            case "three money places": data.moneyPos = PositionSets.Build("few", CityLayout.Default.MoneyPlaces.Take(3).ToList()); break;
            case "no money template": data.moneyObject = null; break;
            case "places over the void":
                // Every second challenge place moved out past the wall, where there is no ground.
                data.challengePos = PositionSets.Build("void", CityLayout.Default.ChallengePlaces
                    .Select((p, i) => i % 2 == 0 ? p with { Position = p.Position + new Vector3(5000f, 0f, 0f) } : p).ToList());
                break;
        }
        var spawner = Respawn(data);
        host.StepFrames(2);

        // One line in total, however many markers or coins could not be placed.
        Assert.Equal(1, Warnings());
        // The lower limit is the usual minimum of 7 markers, or the case's maximum if that is
        // smaller. Five places must give exactly 5 markers, none must give 0, and a maximum of 9
        // allows 7 to 9. Coins work the same way with a minimum of 4.
        Assert.InRange(spawner.challengeObjects.Count, Math.Min(maxMarkers, 7), maxMarkers);
        Assert.InRange(spawner.MoneyObjects.Count, Math.Min(maxCoins, 4), maxCoins);
        Assert.Equal(spawner.challengeObjects.Count, spawner.challengeObjects.Select(m => m.Transform.Position).Distinct().Count());
        // Compared with the unaltered layout, so a marker put on a place moved 5000 m out would
        // match nothing.
        Assert.All(spawner.challengeObjects, m => Assert.Contains(CityLayout.Default.ChallengePlaces, p => Vector3.Distance(p.Position, m.Transform.Position) < 0.01f));
        // The ray starts 1 m above the marker and runs 3 m down, so there must be something to
        // stand on within 2 m below it.
        Assert.All(spawner.challengeObjects, m => Assert.True(Physics.Raycast(m.Transform.Position + Vector3.UnitY, -Vector3.UnitY, 3f)));
    }

    public static TheoryData<string> ChallengeCases => new() { "level without car position", "no barrel levels" };

    [Theory]
    [MemberData(nameof(ChallengeCases))]
    public void A_barrel_challenge_from_short_content_logs_one_line_and_the_car_stays(string shortfall)
    {
        LoadCity();
        var broken = CityLayout.Default.BarrelLevels[0];
        // With the list cleared, the challenge can only get the broken level, or none at all.
        Spawner.freeData.barrelExplodeLevels.Clear();
        if (shortfall == "level without car position")
            Spawner.freeData.barrelExplodeLevels.Add(WithoutCarPosition(broken));
        OpenOffer(0);
        var at = Car.Transform.Position;
        // Cleared after the offer is open, so only warnings from starting the challenge count.
        Log.ClearRecent();
        Tap("Canvas/ChallengePanel/StartButton");
        // A sound level moves the car 0.6 s after the press, so after a full second a car still in
        // place was really left there.
        host.StepSeconds(1f);

        Assert.Equal(1, Warnings());
        Assert.True(Vector3.Distance(at, Car.Transform.Position) < 1f);
        int barrels = ShownBarrels().Count;
        Assert.Equal(shortfall == "no barrel levels" ? 0 : broken.Objects.Count, barrels);
        // The countdown must still run through to the timer, or the player would be stuck in a
        // challenge that never begins.
        Assert.True(host.StepUntil(() => Manager.isTimeStarted, 8f));
    }

    /// <summary>A level template with its barrels and no car position, as a broken template would come.</summary>
    private static Prefab WithoutCarPosition(LevelLayout level) => new("no start", () =>
    {
        var root = new GameObject("no start");
        foreach (var place in level.Objects)
        {
            var go = new GameObject("Object");
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            go.Transform.SetPositionAndRotation(place.Position, place.Rotation);
            go.AddComponent<ObjectPos>();
        }
        return root;
    });

    [Fact]
    public void A_city_without_start_places_leaves_the_car_where_it_stands_and_says_so()
    {
        LoadCity();
        // An empty set, not null: there is a list to choose from but nothing in it.
        Spawner.freeData.carPos = PositionSets.Build("none", Array.Empty<Placement>());
        var at = Car.Transform.Position;
        Log.ClearRecent();
        Spawner.RandomCarPos();
        host.StepFrames(2);
        Assert.Equal(1, Warnings());
        Assert.True(Car.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(at, Car.Transform.Position) < 0.5f);
    }

    [Fact]
    public void A_second_spawner_removes_itself_and_adds_no_markers_or_coins()
    {
        LoadCity();
        var first = Spawner;
        // Hidden objects are counted too, so markers or coins added in an inactive state would
        // also be noticed.
        int coins = first.GameObject.Scene.FindObjectsOfType<MoneyAdd>(includeInactive: true).Count;
        int markers = first.GameObject.Scene.FindObjectsOfType<FreeChallenge>(includeInactive: true).Count;
        // Made as a scene makes it: its content is set before it wakes.
        var second = new Prefab("Spawner", () =>
        {
            var go = new GameObject("InstantiateManager (2)");
            go.AddComponent<InstantiateManager>().freeData = first.freeData;
            return go;
        }).Instantiate();
        host.StepFrames(2);

        Assert.Same(first, InstantiateManager.instance);
        Assert.False(second.IsAlive());
        Assert.Equal(coins, first.GameObject.Scene.FindObjectsOfType<MoneyAdd>(includeInactive: true).Count);
        Assert.Equal(markers, first.GameObject.Scene.FindObjectsOfType<FreeChallenge>(includeInactive: true).Count);
    }
}
