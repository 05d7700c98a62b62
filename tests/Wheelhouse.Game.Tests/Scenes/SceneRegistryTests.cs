/*
 * Checks which build indices the game's scenes and the development scenes claim, by running their
 * Register methods on fresh SceneRegistry objects. One test compares the two sets and their union;
 * the other gathers the indices of five development groups in a dictionary and stops at the first
 * repeat. Both open a HeadlessHost beforehand, and neither loads a scene.
 */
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
        // Order sorts only the expected side, so BuildIndices must itself come out ascending when
        // both sets share a registry.
        Assert.Equal(game.BuildIndices.Concat(dev.BuildIndices).Order(), both.BuildIndices);
    }

    [Fact]
    public void No_group_of_development_views_takes_another_ones_build_index()
    {
        // A registry refuses a second recipe for an index (with an error): an overlap would lose a view.
        using var host = new HeadlessHost();
        var groups = new (string Name, Action<SceneRegistry> Register)[]
        {
            ("render checks", RenderCheckScene.Register),
            ("menu views", MenuViews.Register),
            ("city preview", Game.Scenes.City.CityWorldPreview.Register),
            ("city views", Game.Scenes.City.CityViews.Register),
            ("passenger yard", PassengerYard.Register),
        };
        var seen = new Dictionary<int, string>();
        foreach (var (name, register) in groups)
        {
            // A new registry for each group lets it register without meeting the others, so an
            // overlap surfaces in seen, where both groups can be named.
            var r = new SceneRegistry();
            register(r);
            foreach (var index in r.BuildIndices)
            {
                Assert.False(seen.TryGetValue(index, out var other), $"{name} and {other} both use {index}");
                seen[index] = name;
            }
        }
        Assert.Contains(MenuViews.Exhausts, seen.Keys);
        Assert.Contains(MenuViews.ControlsScreen, seen.Keys);
    }
}
