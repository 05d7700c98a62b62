using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Scenes.Dev;
using Wheelhouse.Game.Scenes.Drift;
using Wheelhouse.Game.Scenes.Menu;
using Wheelhouse.Game.Scenes.Showroom;
using Wheelhouse.Game.Scenes.Welcome;

namespace Wheelhouse.Game.Scenes;

/// <summary>The game's scenes by build index: 0 menu, 1 city, 2 off-road, 3 airport, 4 drift.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int City = 1;
    public const int Offroad = 2;
    public const int Airport = 3;
    public const int Drift = 4;
    /// <summary>Indices from here up are development scenes; below are the game's own.</summary>
    public const int FirstDevelopment = 10;
    /// <summary>Development: the engine's welcome screen (title, coins, a sliding panel).</summary>
    public const int Welcome = 10;
    /// <summary>Development: the showroom car standing on its wheel colliders.</summary>
    public const int ShowroomTest = 11;
    /// <summary>Development: the drift run driven by a script into slides (smoke and skid marks for window shots).</summary>
    public const int DriftSlide = 12;

    public static void Register(SceneRegistry registry)
    {
        GameLocalization.Load();
        GameSounds.Install();

        // One line per scene; development scenes use indices from 10 up.
        registry.Register(Menu, MenuSceneBuilder.Name, MenuSceneBuilder.Build);
        registry.Register(City, "City", PlaceholderScene.For("placeholder.city"));
        registry.Register(Offroad, "Offroad", PlaceholderScene.For("placeholder.offroad"));
        registry.Register(Airport, "Airport", PlaceholderScene.For("placeholder.airport"));
        registry.Register(Drift, "Drift", Scenes.Drift.DriftScene.Build);
        Dev.RenderCheckScene.Register(registry);
        MenuViews.Register(registry);
        registry.Register(Welcome, "Welcome", Scenes.Welcome.WelcomeScene.Build);
        registry.Register(ShowroomTest, "ShowroomTest", ShowroomScene.Build);
        registry.Register(DriftSlide, "DriftSlide", Scenes.Drift.DriftSlideView.Build);
    }
}
