using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.Dev;

namespace Wheelhouse.Game.Tests.Scenes;

public class SceneRegistryTests
{
    [Fact]
    public void The_game_registers_its_five_scenes_and_the_development_ones_come_only_on_top()
    {
        // Registering loads the game's texts into the running host.
        using var host = new HeadlessHost();
        var game = new SceneRegistry();
        GameScenes.Register(game);
        Assert.Equal(new[] { GameScenes.Menu, GameScenes.City, GameScenes.Offroad, GameScenes.Airport, GameScenes.Drift }, game.BuildIndices);

        var dev = new SceneRegistry();
        DevScenes.Register(dev);
        Assert.Empty(dev.BuildIndices.Intersect(game.BuildIndices));
        Assert.Contains(DevScenes.Welcome, dev.BuildIndices);
        Assert.Contains(RenderCheckScene.BuildIndex, dev.BuildIndices);

        var both = new SceneRegistry();
        DevScenes.RegisterWithGame(both);
        Assert.Equal(game.BuildIndices.Concat(dev.BuildIndices).Order(), both.BuildIndices);
    }
}
