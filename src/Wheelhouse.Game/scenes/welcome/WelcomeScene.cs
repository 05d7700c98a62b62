/*
 * Builds the welcome view in code: a row of spinning wheels in 3D, and over it a canvas with
 * labels, buttons and a sliding panel. The scene only lays things out; behaviour lives in the
 * WelcomeScreen component, which is added to the canvas early so that its methods can serve as
 * button callbacks. Its moneyText, background and panel fields are filled in as those elements are
 * created, and all three must be set before the screen is used, since it does not check them for
 * null.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Scenes.Common;

namespace Wheelhouse.Game.Scenes.Welcome;

/// <summary>
/// A small scene that shows the whole chain working (scene, UI, tweens, store, input,
/// drawing): the title, the stored coins with their pulses, and a panel that slides.
/// </summary>
public static class WelcomeScene
{
    private static readonly Color Night = Color.FromHex("14213D");
    private static readonly Color Accent = Color.FromHex("FCA311");
    private static readonly Color Panel = Color.FromHex("1F2E4D");
    private static readonly Color Ink = Color.FromHex("E5E5E5");

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Night;
        camera.FieldOfView = 40f;
        camera.Transform.Position = new Vector3(0, 0.9f, -5.6f);
        camera.Transform.LookAt(new Vector3(0, 0.35f, 0));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(45, 30, 0);

        // The garage's wheels on a slow spin: the 3D half of the chain.
        var wheels = CarCatalogues.Shared.wheelData.objects;
        for (int i = 0; i < wheels.Count; i++)
        {
            var stand = new GameObject("Wheel stand " + i);
            // Centres the row on x = 0 whatever the count: four wheels stand at -1.425, -0.475,
            // 0.475 and 1.425. An empty catalogue simply gives no stands.
            stand.Transform.Position = new Vector3((i - (wheels.Count - 1) / 2f) * 0.95f, 0.4f, 0);
            // The catalogue object is instantiated under a stand, so the position and the Rotate
            // component belong to the stand and not to the copy.
            EngineObject.Instantiate(wheels[i], stand.Transform);
            stand.AddComponent<Rotate>();
        }

        var canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.RectTransform!;

        var screen = canvasObject.AddComponent<WelcomeScreen>();

        var title = UiKit.Label(root, "Title", Localization.Get("welcomeTitle"), 84, Accent);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 120), new Vector2(0, -60));
        var subtitle = UiKit.Label(root, "Subtitle", Localization.Get("welcomeSubtitle"), 28, Ink);
        subtitle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 50), new Vector2(0, -175));

        // The "0" shows only until WelcomeScreen.Start writes the stored amount.
        var coins = UiKit.Label(root, "Money", "0", 44, Color.White);
        coins.Alignment = TextAnchor.MiddleRight;
        coins.RectTransform.Place(new Vector2(1f, 1f), new Vector2(360, 70), new Vector2(-40, -30));
        screen.moneyText = coins;
        var coinCaption = UiKit.Label(root, "MoneyCaption", Localization.Get("welcomeCoins"), 20, Accent);
        coinCaption.Alignment = TextAnchor.MiddleRight;
        coinCaption.RectTransform.Place(new Vector2(1f, 1f), new Vector2(360, 30), new Vector2(-40, -95));

        var buttons = GameObject.CreateUI("Buttons", root).RectTransform!;
        buttons.Place(new Vector2(0.5f, 0f), new Vector2(1000, 90), new Vector2(0, 60));
        // Buttons are 300 wide by default, so centres 330 apart leave gaps of 30, and the row of
        // 960 fits the 1000-wide holder.
        MakeButton(buttons, "Earn", Localization.Get("welcomeEarn"), new Vector2(-330, 0), screen.Earn);
        MakeButton(buttons, "Spend", Localization.Get("welcomeSpend"), new Vector2(0, 0), screen.Spend);
        MakeButton(buttons, "Notes", Localization.Get("welcomeNotes"), new Vector2(330, 0), screen.TogglePanel);

        var dim = GameObject.CreateUI("Background", root);
        dim.RectTransform!.StretchToParent();
        // The image starts with zero alpha, so a fade has a transparent state to begin from, and
        // it is kept out of raycasts so that it does not take clicks meant for the buttons.
        UiKit.AddImage(dim.RectTransform, new Color(0, 0, 0, 0), raycast: false);
        dim.SetActive(false);
        screen.background = dim.RectTransform;

        var panel = GameObject.CreateUI("Panel", root);
        // The x of 900 is the closed position and must equal the distance
        // WelcomeScreen.TogglePanel passes to MoveXOut; otherwise the first opening would start
        // from a different place than later ones. Opening moves the panel to x = 0.
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 380), new Vector2(900, 0));
        UiKit.AddImage(panel.RectTransform, Panel);
        var heading = UiKit.Label(panel.RectTransform, "Heading", Localization.Get("welcomePanelTitle"), 36, Accent);
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(500, 60), new Vector2(0, -20));
        var body = UiKit.Label(panel.RectTransform, "Body", Localization.Get("welcomePanelText"), 24, Ink);
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(480, 200), new Vector2(0, -10));
        // Close shares the toggle with the Notes button. It closes because PanelOpen is already
        // true whenever the panel has been opened through that toggle.
        MakeButton(panel.RectTransform, "Close", Localization.Get("welcomeClose"), new Vector2(0, -140), screen.TogglePanel, new Vector2(220, 64));
        // Inactive to match PanelOpen, which starts false.
        panel.SetActive(false);
        screen.panel = panel.RectTransform;
    }

    private static void MakeButton(RectTransform parent, string name, string label, Vector2 position, Action onClick, Vector2? size = null)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        // A null size falls back to 300 by 80; only the Close button passes its own.
        rt.Place(new Vector2(0.5f, 0.5f), size ?? new Vector2(300, 80), position);
        UiKit.MakeButton(rt, Accent, sprite: null, sliced: false, onClick, label, 30, Night);
    }
}
