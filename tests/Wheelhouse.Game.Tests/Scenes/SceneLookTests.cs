using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Tests.Scenes;

/// <summary>The sun's shadows and the sky in every scene's picture, as the recording backend chooses them.</summary>
public sealed class SceneLookTests
{
    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.City)]
    [InlineData(GameScenes.Offroad)]
    [InlineData(GameScenes.Airport)]
    [InlineData(GameScenes.Drift)]
    public void The_screen_shows_the_car_casting_at_High_and_nothing_at_Low_under_the_scenes_sky(int scene)
    {
        var picture = new RecordingRenderBackend();
        using var host = new HeadlessHost(GameScenes.Register, render: picture);
        host.LoadScene(scene);
        host.StepSeconds(1.5f);

        var screen = picture.Cameras.Single(c => c.Target is null);
        Assert.True(screen.Shadow.On, "the screen's picture has no shadows");
        Assert.Equal(2048, screen.Shadow.MapSize);
        Assert.Contains(screen.Casters, r => r.GameObject.Name == "Body" && r.Mesh!.Name == "car body");
        Assert.Contains(screen.Casters, r => r.GameObject.Name == "Tyre");
        // The ground takes shadows but throws none.
        Assert.DoesNotContain(screen.Casters, r => LayoutArt.LiesFlat(r.Material!));
        // The driving scenes show a sky behind; the garage is indoors.
        Assert.Equal(scene != GameScenes.Menu, screen.Sky);
        // A map camera's picture goes without.
        foreach (var map in picture.Cameras.Where(c => c.Target is not null))
        {
            Assert.False(map.Sky);
            Assert.False(map.Shadow.On, $"{map.Camera.Name} draws shadows");
            Assert.Empty(map.Casters);
        }

        host.Context.Backends.Window.Quality = GraphicsQuality.Low;
        host.StepFrames(1);
        Assert.All(picture.Cameras, c => Assert.False(c.Shadow.On));
        host.Context.Backends.Window.Quality = GraphicsQuality.Medium;
        host.StepFrames(1);
        Assert.Equal(1024, picture.Cameras.Single(c => c.Target is null).Shadow.MapSize);
    }
}
