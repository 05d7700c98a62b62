/*
 * Drives the player's car into the coins and the car wash of the built city and checks the money,
 * the controls, the gantry and the spray. DriveInto runs the car at a place until a condition
 * holds, and Stop then brings it to rest, which is what separates a washed car from one that only
 * rolls through. The wash test follows a single wash on one running clock, so its waits depend on
 * each other and must be changed together.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes.City;

namespace Wheelhouse.Game.Tests.City;

public class PickupAndWashTests : CitySceneHost
{
    [Fact]
    public void A_coin_driven_through_pays_1000_once_with_all_the_cars_colliders_and_hides()
    {
        host.Prefs.SetInt(StoredKeys.Money, 250);
        LoadCity();
        var coin = Spawner.MoneyObjects[0];
        var at = coin.Transform.Position;
        // The heading is worked out from the coin's place among the layout's coin places, and is
        // kept so that the second pass takes the same way.
        float yaw = YawAt(at, CityLayout.Default.MoneyPlaces);
        Assert.True(DriveInto(at, yaw, () => !coin.ActiveSelf));
        Assert.Equal(1250, host.Prefs.GetInt(StoredKeys.Money));
        Assert.True(Hud.moneyAnim!.GameObject.ActiveSelf);
        host.StepSeconds(1.5f);
        Stop();

        // Through the same place again: the coin is spent.
        DriveInto(at, yaw, () => false, maxSeconds: 2f);
        Assert.Equal(1250, host.Prefs.GetInt(StoredKeys.Money));
        // The flag goes to false when the coin has paid, so false here means spent.
        Assert.False(coin.GetComponent<MoneyAdd>()!.once);
    }

    [Fact]
    public void The_coin_spins_its_picture_and_leaves_its_trigger_as_placed()
    {
        LoadCity();
        var coin = Spawner.MoneyObjects[0];
        var rotation = coin.Transform.Rotation;
        var spin = coin.GetComponentInChildren<Spin>()!;
        var before = spin.Transform.Rotation;
        host.StepSeconds(0.4f);
        // Only the child that carries Spin may turn; the coin's own object, which holds the
        // trigger, keeps its rotation exactly.
        Assert.Equal(rotation, coin.Transform.Rotation);
        Assert.NotEqual(before, spin.Transform.Rotation);
        Assert.NotSame(coin, spin.GameObject);
    }

    private CarWash Wash => host.Get("CarWash").GetComponent<CarWash>()!;

    [Fact]
    public void A_car_that_stops_in_the_wash_is_washed_for_ten_seconds_without_its_controls()
    {
        LoadCity();
        var place = CityLayout.Default.CarWash;
        var wash = Wash;
        var gantry = wash.upMetal!.Transform;
        // Taken before the wash starts, so the end of the test can check that the gantry came back
        // to where it stood.
        float rest = gantry.LocalPosition.Z;
        Assert.True(DriveInto(place.Position, place.Yaw, () => wash.canWash, back: 10f));
        Stop();
        Assert.True(host.StepUntil(() => wash.IsWashing, 1f));
        Assert.False(Hud.controlCanvas.ActiveSelf);
        Assert.True(wash.leftParticle!.ActiveSelf && wash.rightParticle!.ActiveSelf);
        var sprays = new[] { wash.leftParticle, wash.rightParticle! }.Select(g => g.GetComponent<WaterSpray>()!.emitter!).ToArray();

        // Water from both bars while it washes: drops across the bay towards its middle, falling.
        host.StepSeconds(0.5f);
        foreach (var spray in sprays)
        {
            Assert.True(spray.LiveCount > 50, $"{spray.LiveCount} drops");
            // Measured in the wash's own frame, where the sign of X tells which side the bar is
            // on, whatever way the wash faces in the city.
            float barSide = wash.Transform.InverseTransformPoint(spray.Transform.Position).X;
            int inward = 0, below = 0;
            for (int i = 0; i < spray.LiveCount; i++)
            {
                spray.GetParticle(i, out var at, out _, out _);
                var local = wash.Transform.InverseTransformPoint(at);
                // A drop counts when it is over half a metre nearer the middle than its bar and
                // still on that side. With a bar at X = 2, a drop at 1.2 counts, while 1.7 and
                // -0.3 do not.
                if (MathF.Abs(local.X) < MathF.Abs(barSide) - 0.5f && MathF.Sign(local.X) == MathF.Sign(barSide)) inward++;
                if (at.Y < spray.Transform.Position.Y + 0.9f) below++;
            }
            Assert.True(inward > spray.LiveCount / 3, $"{inward} of {spray.LiveCount} drops across the bay");
            Assert.Equal(spray.LiveCount, below);
        }
        // Steady spraying makes nothing new.
        host.StepFrames(5);
        // The counter covers this thread alone, and the 30 frames after it must add exactly zero
        // bytes.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);

        // The 35 frames already stepped are taken off, so this ends 5 s into the wash (0.5 + 4.5),
        // with the gantry far from its rest place. The next 4.5 s reach 9.5 s, still washing, and
        // the last second must see the end.
        host.StepSeconds(4.5f - 35 * host.FrameDelta);
        Assert.InRange(gantry.LocalPosition.Z, -2.1f, -1.8f);
        host.StepSeconds(4.5f);
        Assert.True(wash.IsWashing);
        Assert.True(host.StepUntil(() => !wash.IsWashing, 1f));
        Assert.Equal(rest, gantry.LocalPosition.Z, 2);
        Assert.True(Hud.controlCanvas.ActiveSelf);
        Assert.False(wash.leftParticle.ActiveSelf || wash.rightParticle.ActiveSelf);
        // The last drops fall and fade; no new ones come.
        Assert.True(host.StepUntil(() => sprays.All(s => s.LiveCount == 0), 1f));

        // Standing on inside starts no second wash: it takes a new entry.
        host.StepSeconds(2f);
        Assert.False(wash.IsWashing);
    }

    [Fact]
    public void A_car_rolling_through_the_wash_is_not_washed()
    {
        LoadCity();
        var place = CityLayout.Default.CarWash;
        var wash = Wash;
        var forward = Vector3.Transform(Vector3.UnitZ, place.Rotation);
        // The dot product is how far the car is past the middle of the wash along its heading, so
        // the drive goes on until 8 m beyond it without a stop.
        DriveInto(place.Position, place.Yaw, () => Vector3.Dot(Car.Transform.Position - place.Position, forward) > 8f, back: 12f, maxSeconds: 6f);
        host.StepSeconds(1f);
        Assert.False(wash.IsWashing);
        Assert.True(Hud.controlCanvas.ActiveSelf);
    }
}
