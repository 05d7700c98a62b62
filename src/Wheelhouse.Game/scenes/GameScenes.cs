using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Scenes.Menu;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes;

/// <summary>
/// The game's scenes by build index: 0 menu, 1 city, 2 off-road, 3 airport, 4 drift.
/// Development scenes have a registry of their own (<see cref="Dev.DevScenes"/>).
/// </summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int City = 1;
    public const int Offroad = 2;
    public const int Airport = 3;
    public const int Drift = 4;

    /// <summary>
    /// The shared content the first scene of a run is built from, as independent pieces the
    /// program may run on other threads while its window opens. Each piece makes process-wide
    /// assets once (whoever asks first; the scene's own build then finds them made), needs no
    /// host and touches no scene.
    /// </summary>
    public static IReadOnlyList<Action> StartContent(int buildIndex)
    {
        var car = new Action[] { GameLocalization.Prepare, static () => _ = CarCatalogues.Shared, CarModel.Prepare };
        if (buildIndex != Menu) return car;
        return [.. car, MenuArt.Prepare, MenuSounds.Prepare, static () => _ = GameSounds.MenuMusic];
    }

    public static void Register(SceneRegistry registry)
    {
        GameLocalization.Load();
        GameSounds.Install();
        // The HUD's and the autopilot's keys stay theirs: no driving action can be bound to them.
        VehicleSettings.Instance.GameKeys = new[]
        {
            Hud.GameUI.LeftIndicatorKey, Hud.GameUI.RightIndicatorKey, Hud.GameUI.HazardKey, Hud.GameUI.HornKey,
            Hud.GameUI.HeadlightKey, Autopilot.CarAutopilot.ToggleKey, Hud.Guide.CityMap.Key,
        };

        // One line per scene.
        registry.Register(Menu, MenuSceneBuilder.Name, MenuSceneBuilder.Build);
        Scenes.City.CityScene.Register(registry);
        registry.RegisterSteps(Offroad, "Offroad", Scenes.Offroad.OffroadScene.Steps);
        registry.RegisterSteps(Airport, "Airport", Scenes.Airport.AirportScene.Steps);
        registry.RegisterSteps(Drift, "Drift", Scenes.Drift.DriftScene.Steps);
    }
}
