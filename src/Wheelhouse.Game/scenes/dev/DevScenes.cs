using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Drift;
using Wheelhouse.Game.Scenes.Showroom;
using Wheelhouse.Game.Scenes.Welcome;

namespace Wheelhouse.Game.Scenes.Dev;

/// <summary>
/// The development and window-test scenes, kept out of the game's registry: 10 the welcome
/// screen, 11 the showroom car on its wheel colliders, 12 the drift run driven into slides
/// (smoke and skid marks), 20 to 25 the render, text, UI, instancing and load checks, 30 to 39 (and 58, 59) views of
/// the menu with taps already made, 40 to 44 the city at its offer, countdown, result panels and
/// wash, 45 to 47 the city's world with its play pieces (from a start place, over the plaza, on an
/// avenue), 48 a taxi ride, 50 and 51 a passenger beside the parked car. The desktop program adds them with
/// --dev-scenes; tests and benches register them where they need them.
/// </summary>
public static class DevScenes
{
    public const int Welcome = 10;
    public const int ShowroomTest = 11;
    public const int DriftSlide = 12;
    public const int CityPreview = City.CityWorldPreview.BuildIndex;

    public static void Register(SceneRegistry registry)
    {
        registry.Register(Welcome, "Welcome", WelcomeScene.Build);
        registry.Register(ShowroomTest, "ShowroomTest", ShowroomScene.Build);
        registry.Register(DriftSlide, "DriftSlide", DriftSlideView.Build);
        RenderCheckScene.Register(registry);
        MenuViews.Register(registry);
        City.CityWorldPreview.Register(registry);
        City.CityViews.Register(registry);
        PassengerYard.Register(registry);
        CarLookScene.Register(registry);
    }

    /// <summary>The game's scenes and these together.</summary>
    public static void RegisterWithGame(SceneRegistry registry)
    {
        GameScenes.Register(registry);
        Register(registry);
    }
}
