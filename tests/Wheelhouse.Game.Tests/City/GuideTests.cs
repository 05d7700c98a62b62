/*
 * Plays the real city headlessly and checks the driver's guide against figures worked out afresh
 * from the scene. The tests start from LoadCity or StartTaxi, move the car, step frames, then read
 * the arrow, the edge icons, the marker banner or the map. Bearing takes the wanted direction from
 * the camera and the car, ArrowTurn takes the shown one from the arrow, and Wrap makes the two
 * comparable. The edge tests project markers and coins through the camera and hold the icons to
 * that result. The last two tests cover memory use in steady frames and the orientation of the
 * map's picture.
 */
using System.Numerics;
using Wheelhouse.Engine;

using Wheelhouse.Game.Hud.Guide;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges.Checkpoints;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Game.Tests.City;

/// <summary>The city's guide: the arrow to the next place of a challenge, the markers and coins on the screen's edge, the marker ahead, the map.</summary>
public class GuideTests : TaxiSceneHost
{
    /// <summary>
    /// The edge tests write the screen's size out as 1280 by 720, so those figures and this
    /// constructor must change together.
    /// </summary>
    public GuideTests()
    {
        host.Context.App.ScreenWidth = 1280;
        host.Context.App.ScreenHeight = 720;
    }

    private static CityGuide Guide => EngineObject.FindObjectOfType<CityGuide>()!;
    private static CityMap Map => EngineObject.FindObjectOfType<CityMap>()!;

    /// <summary>The arrow's turn, clockwise from straight up the screen, degrees in -180..180.</summary>
    private static float ArrowTurn() => -Wrap(Guide.arrow.LocalEulerAngles.Z);

    /// <summary>
    /// Adding 540 keeps the value positive before the second remainder, because % keeps the sign of
    /// its left side. So 190 gives 730, then 10, then -170, and -190 gives 350, then 170. Exactly
    /// 180 comes out as -180.
    /// </summary>
    private static float Wrap(float a) => ((a % 360f) + 540f) % 360f - 180f;

    /// <summary>Where the place lies from the car, clockwise from the camera's forward, degrees.</summary>
    private static float Bearing(Vector3 place)
    {
        var cam = Camera.Main!.Transform.Forward;
        var to = place - Car.Transform.Position;
        // With X before Z, Atan2 counts from +Z towards +X: a camera facing +Z and a place due +X
        // give 90. Height plays no part. The difference of two such angles can pass half a turn,
        // so it is wrapped below.
        float a = MathF.Atan2(to.X, to.Z) - MathF.Atan2(cam.X, cam.Z);
        return Wrap(a * 180f / MathF.PI);
    }

    [Fact]
    public void In_a_checkpoint_run_the_arrow_turns_to_the_gate_shown_now_with_its_distance()
    {
        LoadCity();
        // Without a challenge there is nothing to point to, so the arrow must start hidden;
        // otherwise the check after the start would prove nothing.
        Assert.False(Guide.arrow.GameObject.ActiveSelf);
        StartChallenge(2);
        host.StepFrames(2);
        var gate = EngineObject.FindObjectOfType<CheckpointManager>()!;
        Assert.True(Guide.arrow.GameObject.ActiveInHierarchy);
        foreach (float yaw in new[] { 0f, 90f, 200f })
        {
            PlaceCar(Car.Transform.Position, yaw);
            // Bearing is measured from the camera, which needs time to swing round behind the
            // turned car.
            host.StepSeconds(1f);
            var at = gate.Transform.Position;
            // The difference is wrapped again so that angles on either side of straight back count
            // as close: 179 against -179 is 358 apart before wrapping and -2 after.
            Assert.InRange(Wrap(ArrowTurn() - Bearing(at)), -8f, 8f);
            var flat = new Vector2(at.X - Car.Transform.Position.X, at.Z - Car.Transform.Position.Z);
            Assert.Equal(DistanceTexts.Get(flat.Length()), Guide.arrowDistance.Value);
        }

        // Through the gate: the arrow takes the next one.
        var first = gate.Transform.Position;
        // The same CheckpointManager is read before and after: passing the gate moves it to the
        // next place, so its old position is kept here for the comparison.
        PlaceCar(first, 0f);
        host.StepSeconds(0.5f);
        Assert.Equal(1, Manager.CurrentCount);
        Assert.NotEqual(first, gate.Transform.Position);
        Assert.InRange(Wrap(ArrowTurn() - Bearing(gate.Transform.Position)), -8f, 8f);
    }

    [Fact]
    public void In_a_taxi_ride_the_arrow_points_to_the_passenger_then_to_the_destination()
    {
        StartTaxi();
        host.StepFrames(2);
        Assert.Equal(DistanceTexts.Get(Vector2.Distance(Flat(Passenger.Transform.Position), Flat(Car.Transform.Position))), Guide.arrowDistance.Value);
        DriveToPassenger();
        var finish = EngineObject.FindObjectOfType<Wheelhouse.Game.Play.Challenges.Taxi.FinishTrigger>()!.Transform.Position;
        // Frame by frame: the arrow turns to the destination in the frame the ride to it begins
        // (the passenger seated, the controls back), as the autopilot's ride does, and not before.
        for (int frame = 0; !Rules.isSeated; frame++)
        {
            // Caps the loop at 1200 frames, so a ride that never boards fails here instead of
            // hanging the test run.
            Assert.True(frame < 20 * 60, "the passenger never sat down");
            host.StepFrames(1);
            // The target is told from the distance text alone. This works because the car stands
            // beside the passenger, so the distance to the destination reads differently.
            bool toFinish = Guide.arrowDistance.Value == DistanceTexts.Get(Vector2.Distance(Flat(finish), Flat(Car.Transform.Position)));
            Assert.True(toFinish == Rules.isSeated, $"frame {frame}: arrow to the destination {toFinish}, passenger seated {Rules.isSeated}");
        }
        host.StepFrames(2);
        Assert.Equal(DistanceTexts.Get(Vector2.Distance(Flat(finish), Flat(Car.Transform.Position))), Guide.arrowDistance.Value);
        Assert.InRange(Wrap(ArrowTurn() - Bearing(finish)), -8f, 8f);
    }

    [Fact]
    public void In_free_driving_the_markers_and_coins_out_of_view_stand_on_the_screens_edge()
    {
        LoadCity();
        host.StepFrames(3);
        var cam = Camera.Main!;
        bool OutOfView(GameObject g, float lift)
        {
            var s = cam.WorldToScreenPoint(g.Transform.Position + new Vector3(0f, lift, 0f));
            // The depth test comes first because a point behind the camera can still project to
            // coordinates inside the screen.
            return !(s.Z > 0f && s.X >= 0 && s.X <= 1280 && s.Y >= 0 && s.Y <= 720);
        }
        int markersOut = Spawner.challengeObjects.Count(m => m.ActiveSelf && OutOfView(m, 1.5f));
        int coinsOut = Spawner.MoneyObjects.Count(m => m.ActiveSelf && OutOfView(m, 0.8f));
        // Guards the two counts below, which would also agree at zero if everything happened to be
        // in view.
        Assert.True(markersOut > 0 && coinsOut > 0, "some of them are out of view from the start place");
        Assert.Equal(markersOut, Guide.markerIcons.Count(i => i.GameObject.ActiveSelf));
        Assert.Equal(coinsOut, Guide.coinIcons.Count(i => i.GameObject.ActiveSelf));
        foreach (var icon in Guide.markerIcons.Concat(Guide.coinIcons).Where(i => i.GameObject.ActiveSelf))
        {
            var r = icon.RectTransform.ScreenRect;
            Assert.True(r.X >= 0 && r.XMax <= 1280 && r.Y >= 0 && r.YMax <= 720, $"{icon.GameObject.Name} at {r}");
            Assert.NotNull(icon.Sprite);
        }
        // A challenge takes them away.
        StartChallenge(0);
        Assert.All(Guide.markerIcons.Concat(Guide.coinIcons), i => Assert.False(i.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Edge_icons_stand_on_the_sides_and_top_clear_of_the_car_the_dashboard_the_pads_and_each_other(bool padsHidden)
    {
        LoadCity();
        var pads = EngineObject.FindObjectOfType<MobileControls>()!;
        if (padsHidden)
        {
            // A driving key puts the pads away, as a keyboard player's first press does.
            host.InputDriver.Hold(KeyCode.S);
            host.StepFrames(2);
            host.InputDriver.Release(KeyCode.S);
        }
        // Checks both cases: the key put the pads away, and without it they are still up, so the
        // areas gathered next belong to the case under test.
        Assert.Equal(padsHidden, pads.PadsHidden);
        var keepClear = new List<(string, Rect)>();
        // A button that is missing or inactive adds no area, so the icons may stand where a hidden
        // pad would be.
        foreach (var b in new Behaviour?[] { pads.SteerLeftButton, pads.SteerRightButton, pads.ThrottleButton, pads.BrakeButton, pads.HandbrakeButton })
            if (b is { GameObject.ActiveInHierarchy: true }) keepClear.Add((b.GameObject.Name, b.GameObject.RectTransform!.ScreenRect));
        var dashboard = EngineObject.FindObjectOfType<DashboardPlacement>()!;
        keepClear.Add(("dashboard", dashboard.GameObject.RectTransform!.ScreenRect));
        // The car and the street ahead of it.
        keepClear.Add(("middle", new Rect(1280 * 0.2f, 720 * 0.2f, 1280 * 0.6f, 720 * 0.6f)));
        // How far in from the left, right or top edge an icon may begin, in pixels. An icon
        // reaching left of 140, right of 1140 or above 580 passes; one spanning 600 to 660 across
        // and 500 to 560 up does not. The bottom edge does not count.
        const float margin = 140f;
        var start = Car.Transform.Position;
        int seen = 0;
        foreach (float yaw in new[] { 0f, 60f, 135f, 180f, 225f, 300f })
        {
            // The start place was saved before the loop, so any settling or rolling at one heading
            // is not carried over to the next.
            PlaceCar(start, yaw);
            // Long enough for the chase camera to come to rest behind the car.
            host.StepSeconds(2f);
            // ToList takes the names and rectangles now. Left as a lazy query, it would be read
            // again after the extra frame below and compare the icons with themselves.
            var shown = Guide.markerIcons.Concat(Guide.coinIcons).Where(i => i.GameObject.ActiveSelf).Select(i => (i.GameObject.Name, r: i.RectTransform.ScreenRect)).ToList();
            seen += shown.Count;
            // Crowded, the coins give way: every marker out of view keeps its icon.
            var cam = Camera.Main!;
            int markersOut = Spawner.challengeObjects.Count(m =>
            {
                var p = cam.WorldToScreenPoint(m.Transform.Position + new Vector3(0f, 1.5f, 0f));
                return m.ActiveSelf && !(p.Z > 0f && p.X >= 0 && p.X <= 1280 && p.Y >= 0 && p.Y <= 720);
            });
            // Equality is asked of the markers alone; coin icons may be dropped for want of room,
            // so their number is not checked here.
            Assert.Equal(markersOut, Guide.markerIcons.Count(i => i.GameObject.ActiveSelf));
            foreach (var (name, r) in shown)
            {
                Assert.True(r.X >= 0 && r.XMax <= 1280 && r.Y >= 0 && r.YMax <= 720, $"yaw {yaw}: {name} at {r} is off the screen");
                Assert.True(r.X < margin || r.XMax > 1280 - margin || r.YMax > 720 - margin, $"yaw {yaw}: {name} at {r} is not on the border");
                foreach (var (what, area) in keepClear)
                    Assert.False(r.Overlaps(area), $"yaw {yaw}: {name} at {r} covers the {what} at {area}");
            }
            // Starting b at a + 1 compares every pair once and never an icon with itself.
            for (int a = 0; a < shown.Count; a++)
                for (int b = a + 1; b < shown.Count; b++)
                    Assert.False(shown[a].r.Overlaps(shown[b].r), $"yaw {yaw}: {shown[a].Name} at {shown[a].r} covers {shown[b].Name} at {shown[b].r}");
            // Standing still, nothing on the edge comes, goes or jumps.
            host.StepFrames(1);
            var again = Guide.markerIcons.Concat(Guide.coinIcons).Where(i => i.GameObject.ActiveSelf).Select(i => (i.GameObject.Name, r: i.RectTransform.ScreenRect)).ToList();
            // Equal names in equal order mean that index i stands for the same icon in both lists,
            // which the distance check below relies on.
            Assert.Equal(shown.Select(s => s.Name), again.Select(s => s.Name));
            for (int i = 0; i < shown.Count; i++)
                Assert.True(Vector2.Distance(shown[i].r.Center, again[i].r.Center) < 1f, $"yaw {yaw}: {shown[i].Name} went from {shown[i].r} to {again[i].r}");
        }
        // The sum over six headings must pass 20, so the checks inside the loop cannot have passed
        // on empty lists.
        Assert.True(seen > 20, "the turns put markers and coins behind and beside the camera");
    }

    [Fact]
    public void A_marker_ahead_is_announced_before_the_car_reaches_it()
    {
        LoadCity();
        var marker = MarkerOfKind(1);
        float yaw = YawAt(marker.Transform.Position, CityLayout.Default.ChallengePlaces);
        bool announcedFirst = false;
        Assert.True(DriveInto(marker.Transform.Position, yaw, () =>
        {
            // Runs while the car is driving and latches the moment when the banner names this
            // marker with the offer still closed. Afterwards it would be too late to tell, since
            // the drive ends with the offer open.
            if (Guide.Announced == marker && !Hud.challenge.ActiveSelf) announcedFirst = true;
            return Hud.challenge.ActiveSelf;
        }, back: 20f, maxSeconds: 10f), $"car at {Car.Transform.Position}, marker at {marker.Transform.Position}, speed {Car.Speed}");
        Assert.True(announcedFirst, "the banner came up before the offer");
        Assert.Equal("Taxi Driver ahead", Guide.aheadTitle.Value);
        host.StepFrames(2);
        // With the offer open there is nothing more to announce.
        Assert.False(Guide.ahead.GameObject.ActiveSelf);
    }

    [Fact]
    public void M_opens_the_city_map_with_the_car_on_it_and_holds_the_controls_until_it_closes()
    {
        LoadCity();
        host.PressKey(KeyCode.M);
        Assert.True(Map.IsOpen);
        Assert.False(Hud.controlCanvas.ActiveSelf);
        var carOnMap = Map.car.AnchoredPosition;
        Assert.Equal(Map.ToMap(Car.Transform.Position), carOnMap);
        // The car's place on the map lies on the picture, as the picture lies on the city.
        var half = Map.map.Rect.Size * 0.5f;
        // Anchored positions count from the middle of the map, so a point on the picture lies
        // within half its size either way.
        Assert.True(MathF.Abs(carOnMap.X) < half.X && MathF.Abs(carOnMap.Y) < half.Y);
        int shown = Map.markers.Count(m => m.GameObject.ActiveSelf);
        // Retired or hidden challenge markers must not appear on the map, so active ones are
        // compared with active ones.
        Assert.Equal(Spawner.challengeObjects.Count(m => m.ActiveSelf), shown);

        host.PressKey(KeyCode.M);
        Assert.False(Map.IsOpen);
        Assert.True(Hud.controlCanvas.ActiveSelf);

        host.PressKey(KeyCode.M);
        // Backspace is a second way to close the map, beside pressing M again.
        host.PressKey(KeyCode.Backspace);
        Assert.False(Map.IsOpen);

        // Not over the pause panel.
        host.PressKey(KeyCode.Escape);
        host.PressKey(KeyCode.M);
        Assert.False(Map.IsOpen);
    }

    [Fact]
    public void The_guide_makes_nothing_new_in_steady_play_on_the_edge_with_the_arrow_or_over_the_map()
    {
        LoadCity();
        void Steady(string what)
        {
            // The first five frames let one-off allocations happen, such as those made on opening
            // a view, before the count is taken.
            host.StepFrames(5);
            // This counter covers the calling thread alone, so it measures what the frames
            // allocate on the test's own thread.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(30);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - bytes == 0, what);
        }
        // Makes sure there are edge icons to measure; with none lit the first check would pass
        // without exercising them.
        Assert.Contains(Guide.markerIcons, i => i.GameObject.ActiveSelf);
        Steady("edge icons");
        host.PressKey(KeyCode.M);
        Steady("the map");
        host.PressKey(KeyCode.M);
        StartChallenge(2);
        Assert.True(Guide.arrow.GameObject.ActiveInHierarchy);
        Steady("the arrow");
    }

    [Fact]
    public void The_map_is_drawn_the_way_round_its_positions_are_read()
    {
        // A city place's pixel in the layout's picture, read through the quarter turn the map screen gives it,
        // lands where ToMap puts that place.
        LoadCity();
        host.PressKey(KeyCode.M);
        var picture = Map.map.Find("Picture")!.GameObject.RectTransform!;
        var world = CityLayout.Default.World;
        // The place is off centre by different amounts on the two axes, so a swapped or mirrored
        // axis cannot land on the right pixel by chance. The layout's world is flat: its Y is the
        // city's Z.
        var place = new Vector3(world.Min.X + (world.Max.X - world.Min.X) * 0.8f, 0f, world.Min.Y + (world.Max.Y - world.Min.Y) * 0.3f);
        var onMap = Map.ToMap(place);
        var screen = Map.map.LocalToScreenPoint(onMap);
        var local = picture.ScreenToLocal(screen);
        var size = picture.Rect.Size;
        // Local coordinates run from the picture's middle; adding a half turns them into fractions
        // from 0 to 1 across it.
        float u = local.X / size.X + 0.5f, v = local.Y / size.Y + 0.5f;
        var centre = (world.Min + world.Max) * 0.5f;
        // The picture is taken as a square over the longer side of the world, with the shorter
        // side centred in it.
        float side = MathF.Max(world.Max.X - world.Min.X, world.Max.Y - world.Min.Y);
        // The quarter turn makes u follow Z backwards and v follow X. In a square world Z at 0.3
        // gives u = 0.5 + 0.2 = 0.7, and X at 0.8 gives v = 0.5 + 0.3 = 0.8. Both are compared to
        // two decimals.
        Assert.Equal(0.5f - (place.Z - centre.Y) / side, u, 2);
        Assert.Equal(0.5f + (place.X - centre.X) / side, v, 2);
    }
}
