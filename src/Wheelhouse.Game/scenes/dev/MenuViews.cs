using System.Collections;
using Wheelhouse.Engine;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Scenes.Menu;

namespace Wheelhouse.Game.Scenes.Dev;

/// <summary>
/// Development views of the menu for screenshots: the menu scene with a few taps already made.
/// 30 a part panel with an unowned wheel on offer, 31 the settings panel, 32 the gift panel,
/// 33 the suspension sliders, 34 the plate field, 35 the not-enough-coins pop-up, 36 a message,
/// 37 the garage with the car's doors open, 38 the display rows, 39 the controls screen (with the
/// keyboard's focus frame shown), 58 the exhausts, 59 the horns (40 to 51 are the city's and the taxi's views).
/// </summary>
public static class MenuViews
{
    public const int PartPanel = 30;
    public const int SettingsPanel = 31;
    public const int GiftPanel = 32;
    public const int SuspensionPanel = 33;
    public const int PlatePanel = 34;
    public const int NotEnough = 35;
    public const int Message = 36;
    public const int DoorsOpen = 37;
    public const int DisplayPanel = 38;
    public const int ControlsScreen = 39;
    public const int Exhausts = 58;
    public const int Horns = 59;

    public static void Register(SceneRegistry registry)
    {
        registry.Register(PartPanel, "Menu: wheel on offer", With("Canvas/BottomMenu/Garage", "Canvas/MainGarage/Wheels", "Canvas/WheelPanel/List/3"));
        registry.Register(SettingsPanel, "Menu: settings", With("Canvas/BottomMenu/Settings"));
        registry.Register(GiftPanel, "Menu: gifts", With("Canvas/BottomMenu/Gifts"));
        registry.Register(SuspensionPanel, "Menu: suspension", With("Canvas/BottomMenu/Garage", "Canvas/MainGarage/Suspension"));
        registry.Register(PlatePanel, "Menu: plate", With("Canvas/BottomMenu/Garage", "Canvas/MainGarage/CarPlate"));
        registry.Register(Message, "Menu: message", scene =>
        {
            MenuSceneBuilder.Build(scene);
            var director = new GameObject("Director").AddComponent<TapScript>();
            director.before = static () =>
            {
                var promo = EngineObject.FindObjectOfType<Extras.CrossPromotion>()!;
                promo.messageText!.Value = "New wheels are in the garage this week!";
                promo.buttonText!.Value = "Take a look";
                promo.msgMenuBtn!.SetActive(true);
            };
            director.taps = new[] { "Canvas/TopBar/MessageButton" };
        });
        registry.Register(DoorsOpen, "Menu: doors open", With("Canvas/BottomMenu/Garage", "Canvas/Door/OpenDoors"));
        registry.Register(DisplayPanel, "Menu: display", With("Canvas/BottomMenu/Settings", "Canvas/SettingsPanel/DisplayButton"));
        registry.Register(ControlsScreen, "Menu: controls", With("Canvas/BottomMenu/Settings", "Canvas/SettingsPanel/ControlsButton", "*focus"));
        registry.Register(Exhausts, "Menu: exhausts", With("Canvas/BottomMenu/Garage", "Canvas/MainGarage/Exhausts"));
        registry.Register(Horns, "Menu: horns", With("Canvas/BottomMenu/Garage", "Canvas/MainGarage/Horns"));
        registry.Register(NotEnough, "Menu: not enough coins", With("Canvas/BottomMenu/Garage", "Canvas/MainGarage/Spoilers", "Canvas/SpoilerPanel/List/4", "Canvas/BuyPanel/Buy"));
    }

    private static SceneBuilder With(params string[] taps) => scene =>
    {
        MenuSceneBuilder.Build(scene);
        new GameObject("Director").AddComponent<TapScript>().taps = taps;
    };

    /// <summary>Presses the listed buttons one after another, a few frames apart.</summary>
    private sealed class TapScript : Behaviour
    {
        public string[] taps = Array.Empty<string>();
        public Action? before;

        protected override void Start()
        {
            before?.Invoke();
            StartCoroutine(Run());
        }

        private IEnumerator Run()
        {
            foreach (var path in taps)
            {
                for (int i = 0; i < 20; i++) yield return null;
                if (path == "*focus") { EventSystem.Current.ShowFocus(); continue; }
                var button = SceneManager.ActiveScene.Find(path)?.GetComponent<Button>();
                if (button is null) Log.Warning($"Menu view: no button at '{path}'.");
                else button.Press();
            }
        }
    }
}
