/*
 * Renders the drift scene into a recording backend and asks it which cameras, objects, surfaces
 * and interface elements were drawn. The constructor connects the backend, loads the scene and
 * waits for the player's car, so each test begins with a car in place. A test then steps further
 * frames before it reads the picture, because a change in the scene shows there only once a frame
 * has been drawn.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Vehicle;
using Wheelhouse.Game.Tests.Support;
using Wheelhouse.Game.Hud;

namespace Wheelhouse.Game.Tests.Drift;

/// <summary>What the player of the drift scene would see, read from a recording render backend.</summary>
public sealed class DriftPictureTests : IDisposable
{
    private readonly RecordingRenderBackend picture = new();
    private readonly HeadlessHost host;

    public DriftPictureTests()
    {
        host = new HeadlessHost(GameScenes.Register, render: picture);
        host.LoadScene(GameScenes.Drift);
        Assert.True(host.StepUntil(() => VehicleScene.PlayerVehicle is not null, 2f), "the player's car never appeared");
    }

    public void Dispose() => host.Dispose();

    private Vector2 ScreenCentre => new(host.Context.App.ScreenWidth / 2f, host.Context.App.ScreenHeight / 2f);

    [Fact]
    public void The_chase_camera_shows_the_car_on_the_lot_in_sunlight_and_fog()
    {
        host.StepFrames(5);

        // Single fails both when no camera drew and when a second one did.
        var view = Assert.Single(picture.Cameras);
        Assert.Same(Camera.Main, view.Camera);
        Assert.Null(view.Target);
        Assert.True(view.Shows(VehicleScene.PlayerVehicle!.GameObject), "the car is not drawn");
        Assert.True(view.CountDraws(host.Get("Lot")) > 0, "the lot is not drawn");
        Assert.Equal("Sun", view.Sun?.Name);
        Assert.True(view.Fogged);
    }

    /// <summary>
    /// The strip along the picture's bottom edge, just in front of the resting chase camera,
    /// shows the lot the car stands on: no marking lies across it there, cut by the screen's
    /// edge (it reads as a white band under the picture).
    /// </summary>
    [Fact]
    public void The_bottom_of_the_start_picture_shows_the_lot_the_car_stands_on()
    {
        // Two seconds at 30 frames a second let the chase camera come to rest behind the car.
        host.StepFrames(60);
        var view = Assert.Single(picture.Cameras);
        var car = VehicleScene.PlayerVehicle!.Transform;
        // The ray starts 4 m to the car's right and 5 m up and goes straight down, so it passes
        // the body and finds the ground itself. The name it finds is the reference for the samples
        // below.
        var beside = PictureRays.FirstSurface(view, new Ray(car.Position + car.Right * 4f + new Vector3(0f, 5f, 0f), -Vector3.UnitY));
        Assert.NotNull(beside);
        int w = host.Context.App.ScreenWidth, h = host.Context.App.ScreenHeight;
        // Five columns by three rows make fifteen samples, all within the lowest 8 percent of the
        // picture, as y counts up from the bottom edge.
        foreach (float x in new[] { 0.1f, 0.3f, 0.5f, 0.7f, 0.9f })
            foreach (float y in new[] { 0.01f, 0.04f, 0.08f })
                Assert.Equal(beside!.Name, PictureRays.SurfaceAt(view, new Vector2(w * x, h * y))?.Name);
    }

    [Fact]
    public void The_pause_panel_is_drawn_over_the_driving_controls()
    {
        host.StepFrames(2);
        var before = picture.TopmostUiAt(ScreenCentre, host.Context.App.ScreenHeight);
        // Nothing at all in the centre is fine before the pause; only an element of the pause
        // panel fails.
        Assert.False(before is not null && before.Transform.IsChildOf(host.Get("Canvas/PausePanel").Transform), "paused before pausing");
        Assert.True(picture.UiShows(GameUIDrift.instance!.controlCanvas), "no driving controls on screen");

        GameUIDrift.instance!.Pause();
        host.StepFrames(1);

        var top = picture.TopmostUiAt(ScreenCentre, host.Context.App.ScreenHeight);
        Assert.NotNull(top);
        // The topmost element may be a text or button inside the panel, so it is matched by its
        // ancestor and not by its own name.
        Assert.True(top!.Transform.IsChildOf(host.Get("Canvas/PausePanel").Transform), $"'{top.Name}' is on top of the pause panel");
        Assert.False(picture.UiShows(GameUIDrift.instance.controlCanvas), "the driving controls still show under the pause panel");
    }
}
