/*
 * Covers the money pickups from placement to payment: how GameManagerFree spreads them over the
 * ObjectPos markers, where those markers stand, and what driving through a pickup pays. Each test
 * builds its own HeadlessHost, because the seed, the preferences or the registered scenes differ.
 * Preferences have to be set before LoadScene, and a few frames are stepped after it before
 * anything is read.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.Airport;
using Wheelhouse.Game.Scenes.Offroad;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Tests.FreeScenes;

public class MoneyScatterTests
{
    public static TheoryData<int, int> ScenesAndSeeds => new()
    {
        { GameScenes.Offroad, 1 }, { GameScenes.Offroad, 2 }, { GameScenes.Offroad, 3 },
        { GameScenes.Airport, 4 }, { GameScenes.Airport, 5 }, { GameScenes.Airport, 6 },
    };

    [Theory]
    [MemberData(nameof(ScenesAndSeeds))]
    public void A_free_scene_starts_with_6_to_11_pickups_each_on_its_own_marker(int scene, int seed)
    {
        using var host = new HeadlessHost(GameScenes.Register, seed: seed);
        host.LoadScene(scene);
        host.StepFrames(2);
        var manager = GameManagerFree.instance!;
        var markers = new List<ObjectPos>();
        // The true argument also collects markers on inactive objects, so none is missed.
        manager.moneyPositions!.GetComponentsInChildren(true, markers);
        Assert.True(markers.Count >= 11, $"only {markers.Count} money places");
        // Together these two checks say that randomMoney has one entry per marker and no repeats,
        // which is what keeps two pickups off the same place.
        Assert.Equal(markers.Count, manager.randomMoney.Distinct().Count());
        Assert.Equal(markers.Count, manager.randomMoney.Count);

        Assert.InRange(manager.Moneys.Count, GameManagerFree.LeastPickups, GameManagerFree.MostPickups);
        var taken = new HashSet<int>();
        foreach (var money in manager.Moneys)
        {
            // Pickups keep no link to their marker, so it is found again by position, within a
            // millimetre. Add returns false for an index already taken, which exposes a shared
            // marker.
            int at = markers.FindIndex(m => Vector3.Distance(m.Transform.Position, money.Transform.Position) < 1e-3f);
            Assert.True(at >= 0, $"a pickup at {money.Transform.Position} stands on no marker");
            Assert.True(taken.Add(at), "two pickups share a marker");
            Assert.Null(money.Transform.Parent);
            Assert.Equal(Quaternion.Identity, money.Transform.Rotation);
        }
        Assert.Equal(30, Application.TargetFrameRate);
    }

    [Theory]
    [InlineData(GameScenes.Offroad)]
    [InlineData(GameScenes.Airport)]
    public void The_money_places_are_spread_over_the_map_and_clear_of_the_start(int scene)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(scene);
        host.StepFrames(2);
        var markers = new List<ObjectPos>();
        GameManagerFree.instance!.moneyPositions!.GetComponentsInChildren(true, markers);
        var start = scene == GameScenes.Offroad ? OffroadScene.StartPosition : AirportScene.StartPosition;
        var places = markers.Select(m => m.Transform.Position).ToList();
        foreach (var p in places)
        {
            Assert.True(Vector3.Distance(p, start) > 30f, $"a money place at {p} is at the start");
            // The count includes p itself at distance 0, so exactly 1 means that no other place
            // lies within 25 m.
            Assert.True(places.Count(q => Vector3.Distance(p, q) < 25f) == 1, $"money places crowd round {p}");
            // Each stands just over the ground: a ray down from above finds ground within a metre of it.
            Assert.True(Engine.Physics.Raycast(p + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 30f, triggers: QueryTriggerInteraction.Ignore));
            // A place at Y 2.0 over ground at 1.5 stands 0.5 m up and passes. The small negative
            // limit allows for rounding and slight unevenness.
            Assert.True(p.Y - hit.Point.Y is > -0.05f and < 1f, $"the money place at {p} stands {p.Y - hit.Point.Y:F2} m over {hit.Collider.Name}");
        }
    }

    /// <summary>
    /// Only a stored 1 means sound on. The 7 stands for any unexpected value and mutes like 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    [InlineData(7, 0f)]
    public void The_stored_sound_setting_sets_the_master_volume(int sfx, float volume)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.Prefs.SetInt(StoredKeys.Sfx, sfx);
        // Half volume matches none of the expected results, so the scene itself must have written
        // the value that is read below.
        AudioListener.Volume = 0.5f;
        host.LoadScene(GameScenes.Airport);
        host.StepFrames(2);
        Assert.Equal(volume, AudioListener.Volume);
    }

    /// <summary>
    /// Sets of 3 and 5 are under the minimum of 6 pickups: every marker is used and one message is
    /// logged. An empty set places nothing and stays quiet.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 3, true)]
    [InlineData(5, 5, true)]
    public void A_short_position_set_places_what_it_has_and_says_so_once(int markers, int placed, bool logged)
    {
        // Registers a small scene of its own under this index, holding just the markers and the
        // manager, so the number of places can be chosen.
        const int index = 60;
        using var host = new HeadlessHost(r =>
        {
            r.Register(index, "FewPlaces", _ =>
            {
                var set = new GameObject("MoneyPositions");
                for (int i = 0; i < markers; i++)
                {
                    var m = new GameObject("P" + i);
                    m.Transform.SetParent(set.Transform, false);
                    m.Transform.LocalPosition = new Vector3(i * 10f, 0f, 0f);
                    m.AddComponent<ObjectPos>();
                }
                var manager = new GameObject("GameManager").AddComponent<GameManagerFree>();
                manager.moneyPositions = set;
                manager.moneyObject = new Prefab("Coin", () => new GameObject("Coin").AddComponent<MoneyAdd>().GameObject);
            });
        });
        // Recent messages outlive a host, so older ones are dropped to keep the count below to
        // this scene.
        Log.ClearRecent();
        host.LoadScene(index);
        host.StepFrames(2);
        Assert.Equal(placed, GameManagerFree.instance!.Moneys.Count);
        // Markers stand 10 m apart, so as many distinct positions as pickups means that no marker
        // was used twice.
        Assert.Equal(placed, GameManagerFree.instance.Moneys.Select(m => m.Transform.Position).Distinct().Count());
        Assert.Equal(logged ? 1 : 0, Log.Recent.Count(e => e.Message.Contains("money places hold")));
    }

    [Theory]
    [InlineData(GameScenes.Offroad)]
    [InlineData(GameScenes.Airport)]
    public void Each_pickup_pays_1000_once_and_shows_the_money_label(int scene)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(scene);
        Assert.True(host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 3f));
        var car = VehicleScene.PlayerVehicle!;
        var coins = GameManagerFree.instance!.Moneys;
        var label = Wheelhouse.Game.Hud.GameUIFree.instance!.moneyAnim!;
        Assert.False(label.GameObject.ActiveSelf);

        for (int k = 0; k < 2; k++)
        {
            var coin = coins[k];
            // Through it, out, and through it again.
            for (int pass = 0; pass < 2; pass++)
            {
                // The first pass collects the coin and the second crosses the same spot again. The
                // total must read 1000 after the first coin and 2000 after the second, so a repeat
                // payment would show at once.
                Teleport(car, coin.Transform.Position + new Vector3(0f, 0.8f, 0f));
                host.StepFrames(3);
                // Moves the car 30 m aside and lets frames pass, so that the next visit is a fresh
                // entry into the pickup and not a continued overlap.
                Teleport(car, coin.Transform.Position + new Vector3(30f, 3f, 0f));
                host.StepFrames(3);
            }
            Assert.False(coin.ActiveSelf);
            Assert.False(coin.GetComponent<MoneyAdd>()!.once);
            Assert.Equal(1000 * (k + 1), host.Prefs.GetInt(StoredKeys.Money));
        }
        Assert.True(label.GameObject.ActiveSelf);
        Assert.True(coins.Skip(2).All(c => c.ActiveSelf), "pickups the car never reached were collected");
    }

    /// <summary>
    /// Clears both velocities as well, or the car would carry the speed of its last fall or push
    /// into the next place.
    /// </summary>
    private static void Teleport(VehicleController car, Vector3 at)
    {
        car.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        car.Rigidbody!.Velocity = Vector3.Zero;
        car.Rigidbody.AngularVelocity = Vector3.Zero;
    }
}
