using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Scenes.Showroom;

namespace Wheelhouse.Game.Scenes;

/// <summary>The game's scenes by build index: 0 menu, 1 city, 2 off-road, 3 airport, 4 drift.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int City = 1;
    public const int Offroad = 2;
    public const int Airport = 3;
    public const int Drift = 4;
    /// <summary>Development: the engine's welcome screen (title, coins, a sliding panel).</summary>
    public const int Welcome = 10;
    /// <summary>Development: the showroom car standing on its wheel colliders.</summary>
    public const int ShowroomTest = 11;

    public static void Register(SceneRegistry registry)
    {
        GameLocalization.Load();

        // One line per scene; development scenes use indices from 10 up.
        registry.Register(Menu, MenuScene.MenuSceneBuilder.Name, MenuScene.MenuSceneBuilder.Build);
        registry.Register(City, "City", PlaceholderScene.For("placeholder.city"));
        registry.Register(Offroad, "Offroad", Scenes.Offroad.OffroadScene.Build);
        registry.Register(Airport, "Airport", Scenes.Airport.AirportScene.Build);
        registry.Register(Drift, "Drift", Scenes.Drift.DriftScene.Build);
        Dev.RenderCheckScene.Register(registry);
        MenuScene.MenuViews.Register(registry);
        registry.Register(Welcome, "Welcome", Scenes.Welcome.WelcomeScene.Build);
        registry.Register(ShowroomTest, "ShowroomTest", ShowroomScene.Build);
    }
}
