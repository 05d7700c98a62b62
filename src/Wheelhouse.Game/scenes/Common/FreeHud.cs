/*
 * Creates the canvas with its GameUIFree first, because the buttons take that component's methods
 * as click handlers and its fields receive the widgets. Switches, pause button and driving
 * controls share one Controls object, while the money label, pause panel and dashboard hang
 * directly on the canvas. Sibling order decides what covers what, so the dashboard, built last, is
 * moved back to just after Controls. The switch icons are painted pixel by pixel from shape tests
 * when first asked for.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Hud;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Common;

/// <summary>
/// The HUD of the free-driving scenes: the pause button, the indicator, hazard, headlight and
/// horn switches along the top right, the floating money label, the pause panel over a dimming
/// background, and the car package's controls and dashboard. Laid out for 1280x720.
/// </summary>
internal static class FreeHud
{
    private static readonly Color Ink = Color.FromHex("F4F4F4");
    private static readonly Color Accent = Color.FromHex("FCA311");
    private static readonly Color Panel = Color.FromHex("14213DE6");
    private static readonly Color Dark = Color.FromHex("0B1220B3");
    private static readonly Color ButtonBlue = Color.FromHex("2D6FD2");
    private static readonly Color ButtonGrey = Color.FromHex("3A4558");
    private static readonly Color Lit = Color.FromHex("FCA311E6");

    public static GameUIFree Build()
    {
        var canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.RectTransform!;
        var ui = canvasObject.AddComponent<GameUIFree>();

        var controls = GameObject.CreateUI("Controls", root);
        controls.RectTransform!.StretchToParent();
        // Everything under this object can be hidden with one call; the dashboard is not part of
        // it.
        ui.controlCanvas = controls;
        var crt = controls.RectTransform;

        // Driver switches, right to left from the top-right corner.
        ui.hornData = CarCatalogues.Shared.hornData;
        // The slots count leftwards from the corner, so on screen the left and right signals stand
        // either side of the hazard switch. The horn's button is not stored, as its click handler
        // is all it needs here.
        ui.blinkRightButton = Switch(crt, "SignalRight", Icons.Right, 0, ui.SignalRight);
        ui.blinkAllButton = Switch(crt, "SignalAll", Icons.Hazard, 1, ui.SignalAll);
        ui.blinkLeftButton = Switch(crt, "SignalLeft", Icons.Left, 2, ui.SignalLeft);
        ui.headlightButton = Switch(crt, "Headlight", Icons.Headlight, 3, ui.Headlight);
        Switch(crt, "Horn", Icons.Horn, 4, ui.PlayHorn);

        // Pause, top left.
        var pauseButton = GameObject.CreateUI("PauseButton", crt).RectTransform!;
        pauseButton.Place(new Vector2(0f, 1f), new Vector2(72, 72), new Vector2(56, -52));
        UiKit.MakeButton(pauseButton, Dark, HudArt.Rounded, sliced: true, ui.Pause, "II", 34, Ink);

        // The money label rises and fades from here when a pickup is collected.
        var moneyHome = GameObject.CreateUI("MoneyAnchor", root).RectTransform!;
        moneyHome.Place(new Vector2(0.5f, 0.7f), new Vector2(400, 80));
        // Built from the pickup's own constant, so label and payment agree; with English
        // formatting it reads "+1,000".
        ui.moneyAnim = UiKit.Label(moneyHome, "MoneyAnim", "+" + string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0:n0}", Play.MoneyAdd.Amount), 52, Accent);
        ui.moneyAnim.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 80));
        // Hidden until a pickup is collected: MoneyAdd finds the label through GameUIFree.instance
        // and passes its rectangle to the animation.
        ui.moneyAnim.GameObject.SetActive(false);

        var background = GameObject.CreateUI("Background", root);
        background.RectTransform!.StretchToParent();
        UiKit.AddImage(background.RectTransform, Color.FromBytes(0, 0, 0, 130));
        ui.pause = BuildPausePanel(root, ui, background);

        // The dashboard is added as the canvas's last child, above the pause panel. Moving it to
        // the index after Controls gives the order Controls, Dashboard, MoneyAnchor, PausePanel.
        var driver = DriverUi.Build(crt, root);
        // The dashboard sits under the pause panel.
        driver.Dashboard.Transform.SetSiblingIndex(controls.Transform.GetSiblingIndex() + 1);
        return ui;
    }

    /// <summary>
    /// Returns the background object it was given, renamed and filled, so ui.pause refers to the
    /// dimming layer with the panel inside it.
    /// </summary>
    private static GameObject BuildPausePanel(RectTransform root, GameUIFree ui, GameObject background)
    {
        // The panel's own object dims the screen, so showing it shows both.
        var holder = background;
        holder.Name = "PausePanel";
        var panel = GameObject.CreateUI("Panel", holder.RectTransform);
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 400), new Vector2(0, 30));
        UiKit.AddImage(panel.RectTransform, Panel, HudArt.Rounded, raycast: true, sliced: true);
        UiKit.Label(panel.RectTransform, "Title", Localization.Get(DriftTextKeys.Paused), 44, Accent)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420, 70), new Vector2(0, -20));
        MakeButton(panel.RectTransform, "Continue", Localization.Get(DriftTextKeys.Continue), new Vector2(0, 40), ui.Continue, Accent, Color.FromHex("14213D"));
        MakeButton(panel.RectTransform, "Restart", Localization.Get(DriftTextKeys.Restart), new Vector2(0, -50), ui.Restart, ButtonBlue, Ink);
        MakeButton(panel.RectTransform, "Menu", Localization.Get(DriftTextKeys.Menu), new Vector2(0, -130), ui.Menu, ButtonGrey, Ink);
        // Hidden only once its children are in place; the HUD starts unpaused.
        holder.SetActive(false);
        return holder;
    }

    private static void MakeButton(RectTransform parent, string name, string label, Vector2 position, Action onClick, Color color, Color ink)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(320, 66), position);
        UiKit.MakeButton(rt, color, HudArt.Rounded, sliced: true, onClick, label, 30, ink);
    }

    /// <summary>A round switch: its background, the icon, and the lit overlay (third image) shown while on.</summary>
    private static Button Switch(RectTransform parent, string name, Sprite icon, int slot, Action onClick)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        // A step of 88 with a width of 76 leaves 12 units between switches: slot 0 is at -58 and
        // slot 4 at -410.
        rt.Place(new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(-58 - slot * 88, -52));
        UiKit.AddImage(rt, Dark, HudArt.Disc);
        var button = rt.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        var iconRect = UiKit.Fill("Icon", rt, 14f);
        UiKit.AddImage(iconRect, Ink, icon, raycast: false);
        // Must stay the third image, after background and icon, as the lit state is found by that
        // position. It starts inactive, and like the icon it lets clicks through to the disc.
        var lit = UiKit.Fill("Lit", rt, 0f);
        UiKit.AddImage(lit, Lit, HudArt.Ring, raycast: false);
        lit.GameObject.SetActive(false);
        return button;
    }

    /// <summary>The switches' pictures, painted once per process, white on clear.</summary>
    private static class Icons
    {
        public static Sprite Left => left.Value;
        public static Sprite Right => right.Value;
        public static Sprite Hazard => hazard.Value;
        public static Sprite Headlight => headlight.Value;
        public static Sprite Horn => horn.Value;

        /// <summary>
        /// The shapes below use fixed coordinates on a 64 by 64 grid, so a new size would not scale
        /// them.
        /// </summary>
        private const int Size = 64;
        private static readonly Color32 White = new(255, 255, 255, 255);
        /// <summary>
        /// White with zero alpha, so blending at an icon's edge fades it without darkening it.
        /// </summary>
        private static readonly Color32 Clear = new(255, 255, 255, 0);

        private static readonly Lazy<Sprite> right = new(() => Make("icon right", (x, y) => Arrow(x, y)));
        /// <summary>
        /// Mirrors the right arrow by reading column 63 - x: the tip near x = 58 lands near x = 5.
        /// </summary>
        private static readonly Lazy<Sprite> left = new(() => Make("icon left", (x, y) => Arrow(Size - 1 - x, y)));
        private static readonly Lazy<Sprite> hazard = new(() => Make("icon hazard", (x, y) =>
        {
            // The smaller triangle is cut out of the larger one, leaving a hollow warning sign.
            bool outer = InTriangle(x, y, new(32, 58), new(4, 8), new(60, 8));
            bool inner = InTriangle(x, y, new(32, 46), new(14, 14), new(50, 14));
            return outer && !inner;
        }));
        private static readonly Lazy<Sprite> headlight = new(() => Make("icon headlight", (x, y) =>
        {
            float dx = x - 22f, dy = y - 32f;
            // A half disc of radius 18 facing left, closed by a narrow upright strip on its flat
            // side.
            bool lamp = dx <= 0f && dx * dx + dy * dy < 18f * 18f || dx > 0f && dx < 4f && MathF.Abs(dy) < 18f;
            // y % 12 < 5 cuts the beam into bars five rows high; the limits on y leave four,
            // starting at rows 12, 24, 36 and 48.
            bool beam = x > 32 && x < 60 && (y % 12) < 5 && y > 10 && y < 56;
            return lamp || beam;
        }));
        private static readonly Lazy<Sprite> horn = new(() => Make("icon horn", (x, y) =>
        {
            bool body = x >= 8 && x < 22 && y > 24 && y < 40;
            // The half height grows from 8 at x = 22 to about 27 at x = 43, which flares the bell.
            bool bell = x >= 22 && x < 44 && MathF.Abs(y - 32f) < 8f + (x - 22) * 0.9f;
            float dx = x - 44f, dy = y - 32f, r = MathF.Sqrt(dx * dx + dy * dy);
            // Two rings around the bell's mouth, cut by |dy| < dx to a wedge of 45 degrees either
            // side of straight ahead.
            bool wave = x > 46 && (r > 12f && r < 16f || r > 20f && r < 24f) && MathF.Abs(dy) < dx;
            return body || bell || wave;
        }));

        /// <summary>
        /// Shaft and head overlap from x = 30 to 33, so no gap shows between them.
        /// </summary>
        private static bool Arrow(int x, int y)
            => x >= 8 && x < 34 && y > 24 && y < 40 || InTriangle(x, y, new(58, 32), new(30, 6), new(30, 58));

        private static Sprite Make(string name, Func<int, int, bool> inside)
        {
            var t = TexturePaint.Paint(Size, Size, (x, y) => inside(x, y) ? White : Clear, name);
            return new Sprite(t, name);
        }

        private static bool InTriangle(int px, int py, Vector2 a, Vector2 b, Vector2 c)
        {
            // Tests the pixel's centre against the three edges. Only mixed signs mean outside, so
            // the corners may be given in either winding and a point on an edge counts as inside.
            // For the outer hazard triangle, pixel (32, 30) gives 795, 1260 and 745, inside; pixel
            // (0, 0) gives 35 and -420, outside.
            var p = new Vector2(px + 0.5f, py + 0.5f);
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            return !(neg && pos);
        }

        /// <summary>
        /// The sign tells on which side of the line through a and b the point lies; zero means on
        /// it.
        /// </summary>
        private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
    }
}
