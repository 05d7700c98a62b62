/*
 * Builds the menu's whole widget tree in code. Build makes the root canvas and then runs one
 * builder after another; they hang their widgets under that canvas, bind clicks to methods of the
 * menu, garage, settings and promotion objects, and leave references in those objects or in the UI
 * registry so that later code can show, move and refill the widgets. The order of the builders
 * counts: the part panels collect their tiles and the buy panel registers itself before Build
 * links the two, and the records button needs the finished bottom menu. Most panels are filled
 * while active and switched off as the last step.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Extras;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Scenes.Common;
using static Wheelhouse.Game.Scenes.Common.UiKit;
using static Wheelhouse.Game.Scenes.Menu.MenuUiKit;

namespace Wheelhouse.Game.Scenes.Menu;

// Menu shares its namespace's name and Lock a System type's: both are named through aliases.
using Lock = Wheelhouse.Game.Menu.Lock;
using Menu = Wheelhouse.Game.Menu.Menu;

/// <summary>
/// The menu's canvas, laid out for 1280x720: top bar, bottom menu, garage menu and its part
/// panels, buy panel, dimming background, and the mode, settings, gift, message, not-enough,
/// quit and loading panels. Wires every widget to its handler and fills the registry.
/// </summary>
internal sealed class MenuCanvas
{
    private readonly UIManager ui;
    private readonly Menu menu;
    private readonly Garage garage;
    private readonly Settings settings;
    private readonly LinkFromWeb links;
    private readonly CrossPromotion promo;
    private readonly MenuParts parts;
    /// <summary>
    /// Null until Build sets it on its way in. The builders parent their panels to it, so none of
    /// them can run before that.
    /// </summary>
    private RectTransform canvas = null!;
    /// <summary>
    /// ListPanel appends its tiles here and Build reads them once to link them to the buy button.
    /// The list is not cleared, so Build is meant for one call per instance: a second would give
    /// the earlier tiles another NavigationLinks and subscribe to promo.Closed again.
    /// </summary>
    private readonly List<GameObject> listEntries = new();

    /// <summary>
    /// Stores the collaborators and creates no widgets. They must be ready for use by the time
    /// Build runs, because it reads the garage's prices, the icon sets and a component on the
    /// settings object.
    /// </summary>
    public MenuCanvas(UIManager ui, Menu menu, Garage garage, Settings settings, LinkFromWeb links, CrossPromotion promo, MenuParts parts)
    {
        this.ui = ui;
        this.menu = menu;
        this.garage = garage;
        this.settings = settings;
        this.links = links;
        this.promo = promo;
        this.parts = parts;
    }

    /// <summary>
    /// Null until Build has created the drag area.
    /// </summary>
    public MobileDrag Drag { get; private set; } = null!;

    public RectTransform Build()
    {
        var root = GameObject.CreateUI("Canvas");
        // Landscape screens of any shape keep the full width of the layout; taller ones get more room.
        root.AddComponent<Canvas>().MatchWidthOrHeight = 0f;
        canvas = root.RectTransform!;

        // Drags over the car's part of the screen spin the turntable; above it the camera orbits.
        var dragArea = GameObject.CreateUI("DragArea", canvas).RectTransform!;
        // The anchors are fractions of the canvas height, measured from the bottom. At 720 units
        // the area runs from about 101 to 562, and with SizeDelta at zero it follows those
        // fractions exactly on taller screens.
        dragArea.AnchorMin = new Vector2(0f, 0.14f);
        dragArea.AnchorMax = new Vector2(1f, 0.78f);
        dragArea.SizeDelta = Vector2.Zero;
        // The image is invisible but, unlike the decorative ones, is not created with raycast off,
        // so this stretch of screen can still receive the pointer.
        AddImage(dragArea, Color.Clear);
        Drag = dragArea.GameObject.AddComponent<MobileDrag>();

        BuildTopBar();
        BuildBottomMenu();
        BuildGarageMenu();
        BuildDoorPanel();
        BuildPartPanels();
        BuildBuyPanel();
        // Up from any entry reaches the buy button while an unowned entry is on offer.
        var buy = ui.buyObject.Transform.Find("Buy")!.GameObject;
        // Needs both earlier steps: BuildPartPanels has put the tiles of its ten list panels in
        // listEntries, and BuildBuyPanel has set ui.buyObject with a child named exactly "Buy".
        // Moving the loop up or renaming that child breaks the link.
        foreach (var entry in listEntries) entry.AddComponent<NavigationLinks>().Up = buy;
        // Created after the garage bars and part panels but before the mode, settings and pop-up
        // panels, so as a sibling it comes between the two groups: over the first and under the
        // second.
        BuildBackground();
        BuildModePanel();
        BuildSettingsPanel();
        BuildDisplayPanel();
        BuildControlsScreen();
        BuildGiftPanel();
        // Puts its button into ui.bottomMenu, so it has to come after BuildBottomMenu.
        BuildRecordsBoard();
        BuildMessagePanel();
        BuildNotEnough();
        BuildQuitPop();
        // Comes last so that the full-screen loading cover is the canvas's final child, on top of
        // the panels built before it.
        BuildLoading();
        return canvas;
    }

    /// <summary>Stretches a bar across the whole width, keeping its height and vertical place.</summary>
    private static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = rt.AnchorMin with { X = 0f };
        rt.AnchorMax = rt.AnchorMax with { X = 1f };
        // With the anchors at both sides, SizeDelta.X is the difference from the parent's width,
        // so zero means exactly as wide as the parent. The 1280 that callers pass as width is
        // dropped here, while the height and the anchored position stay as given.
        rt.SizeDelta = rt.SizeDelta with { X = 0f };
        return rt;
    }

    /// <summary>
    /// Sets the translated text at once and also leaves its key on a LocalizedLabel, so the object
    /// still knows which text it shows after a language change. The colour is nullable because a
    /// default argument must be a constant; null becomes TextColor.
    /// </summary>
    private static Text Loc(RectTransform rt, string key, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = AddText(rt, Localization.Get(key), size, color ?? TextColor, align);
        rt.GameObject.AddComponent<LocalizedLabel>().key = key;
        return text;
    }

    /// <summary>
    /// The pivot is fixed at the centre, so pos gives the middle of the box even for left-aligned
    /// text. A 360 wide box at x 200 from the left edge therefore starts its text at 20.
    /// </summary>
    internal static Text LocLabel(string name, Transform parent, string key, float size, Vector2 anchor, Vector2 pos, Vector2 box,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
        => Loc(Rect(name, parent, anchor, Center, pos, box), key, size, color, align);

    /// <summary>
    /// TextButton makes the button and its caption, and the caption is then found by the child name
    /// "Label" and given its key and translated text. The method relies on that child existing and
    /// carrying a Text; if the helper named it differently, building the menu would fail here.
    /// </summary>
    internal static Button LocButton(string name, Transform parent, string key, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick,
        Color? color = null, float fontSize = 22f)
    {
        var button = TextButton(name, parent, "", anchor, pos, size, onClick, color, fontSize);
        var label = button.GameObject.Transform.Find("Label")!;
        label.GameObject.AddComponent<LocalizedLabel>().key = key;
        label.GameObject.GetComponent<Text>()!.Value = Localization.Get(key);
        return button;
    }

    /// <summary>
    /// Does for icon buttons what LocButton does for text buttons, with the same reliance on a
    /// child named "Label". The icon is a name looked up in MenuArt, not an image.
    /// </summary>
    private static Button LocIconButton(string name, Transform parent, string icon, string key, Vector2 anchor, Vector2 pos, Vector2 size,
        Action onClick, float fontSize = 13f)
    {
        var button = IconButton(name, parent, MenuArt.Get(icon), "", anchor, pos, size, onClick, fontSize);
        var label = button.GameObject.Transform.Find("Label")!;
        label.GameObject.AddComponent<LocalizedLabel>().key = key;
        label.GameObject.GetComponent<Text>()!.Value = Localization.Get(key);
        return button;
    }

    /// <summary>
    /// The centre sits 30 units in from the panel's top right corner, so the 44 unit square leaves
    /// a margin of 8 on both sides. The name can be changed because the mode panel calls its button
    /// "Back".
    /// </summary>
    internal static Button CloseButton(Transform parent, Action onClick, string name = "Close")
    {
        var rt = Rect(name, parent, TopRight, new Vector2(0.5f, 0.5f), new Vector2(-30, -30), new Vector2(44, 44));
        AddImage(rt, Color.FromBytes(190, 50, 50));
        var button = rt.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        AddImage(Fill("Icon", rt, 8f), Color.White, MenuArt.Get("close"), raycast: false);
        return button;
    }

    private void BuildTopBar()
    {
        var bar = Stretch(Rect("TopBar", canvas, Top, Top, Vector2.Zero, new Vector2(1280, 80)));
        var title = Label("Title", bar, "WHEELHOUSE", 34, TopLeft, new Vector2(190, -40), new Vector2(320, 50), AccentColor, TextAnchor.MiddleLeft);
        title.GameObject.Transform.SetAsLastSibling();

        var moneyBox = Panel("Money", bar, TopRight, TopRight, new Vector2(-16, -14), new Vector2(240, 54));
        AddImage(Rect("Coin", moneyBox, Left, Left, new Vector2(10, 0), new Vector2(38, 38)), Color.White, MenuArt.Get("coin"), raycast: false);
        // White: the coin pulse ends on white.
        ui.moneyText = AddText(Rect("MoneyText", moneyBox, Right, Right, new Vector2(-14, 0), new Vector2(170, 44)), "0", 28, Color.White, TextAnchor.MiddleRight);

        // The message button stays reachable in the garage too: closing the message goes back to
        // whichever level it was opened from.
        bool openedAtTop = false;
        // Both lambdas capture the one openedAtTop variable: the click writes it and the Closed
        // handler reads it back. It has to live outside the click handler for that.
        var msg = IconButton("MessageButton", bar, MenuArt.Get("mail"), "", TopRight, new Vector2(-300, -41), new Vector2(56, 56), () =>
        {
            // Read before isFirstScene is cleared below. Taken afterwards it would be false every
            // time, and closing a message opened from the top level would not restore that level.
            openedAtTop = menu.isFirstScene;
            promo.MessageButtonClick();
            menu.isFirstScene = false;
        });
        // Opened from the top level, the flag goes from true to false and back to true. Opened
        // from the garage, it was false already and stays so.
        promo.Closed += () => menu.isFirstScene = openedAtTop;
        // The button has no caption to make room for, so its icon is set to 40 units inside the 56
        // unit square.
        msg.GameObject.Transform.Find("Icon")!.GameObject.RectTransform!.SizeDelta = new Vector2(40, 40);
        // Starts hidden. Nothing in this class shows it again; promo receives the object on the
        // next line and can switch it on.
        msg.GameObject.SetActive(false);
        promo.msgMenuBtn = msg.GameObject;
    }

    private void BuildBottomMenu()
    {
        var bottom = Stretch(Panel("BottomMenu", canvas, Bottom, Bottom, Vector2.Zero, new Vector2(1280, 110), Color.FromBytes(14, 16, 22, 210)));
        // Kept for the rest of the program and also for BuildRecordsBoard, which later adds a
        // sixth button. Its place is free already: the garage button's left edge is at -460, and
        // the records button takes -600 to -480.
        ui.bottomMenu = bottom;
        LocIconButton("Garage", bottom, "garage", "menu.garage", Center, new Vector2(-400, 0), new Vector2(120, 92), menu.OpenGarage, 16);
        LocIconButton("Gifts", bottom, "gift", "menu.gifts", Center, new Vector2(-260, 0), new Vector2(120, 92), menu.OpenGift, 16);
        // Play doubles as the top level's focus target, so its object is handed to the menu.
        menu.topFocus = LocButton("Play", bottom, "menu.play", Center, new Vector2(0, 0), new Vector2(300, 80), menu.Play, AccentColor, 34).GameObject;
        LocIconButton("Settings", bottom, "settings", "menu.settings", Center, new Vector2(260, 0), new Vector2(120, 92), menu.OpenSettings, 16);
        LocIconButton("Quit", bottom, "close", "menu.quit", Center, new Vector2(400, 0), new Vector2(120, 92), menu.AskQuit, 16);
    }

    /// <summary>
    /// Object name, MenuArt icon name and text key of the garage buttons, from left to right. Entry
    /// i is paired by position with handlers[i] in BuildGarageMenu, so a part must be added,
    /// removed or moved at the same place in both lists.
    /// </summary>
    private static readonly (string name, string icon, string key)[] PartMenus =
    {
        ("Wheels", "wheel", "garage.wheels"), ("CarColor", "paint", "garage.carColor"), ("WindowColor", "tint", "garage.windowColor"),
        ("Spoilers", "spoiler", "garage.spoilers"), ("Scoops", "scoop", "garage.scoops"), ("Stickers", "sticker", "garage.stickers"),
        ("CarPlate", "plate", "garage.carPlate"), ("Exhausts", "exhaust", "garage.exhausts"), ("Horns", "horn", "garage.horns"),
        ("Camber", "camber", "garage.camber"), ("Suspension", "suspension", "garage.suspension"), ("CarCover", "cover", "garage.carCover"),
        ("WindowTextFront", "textFront", "garage.windowTextFront"), ("WindowTextBack", "textBack", "garage.windowTextBack"),
        ("HeadlightColor", "headlight", "garage.headlightColor"),
    };

    private void BuildGarageMenu()
    {
        // Hidden panels wait where their way out leaves them, so the first opening slides in too.
        var g = Stretch(Panel("MainGarage", canvas, Bottom, Bottom, new Vector2(0, -100), new Vector2(1280, 116), Color.FromBytes(14, 16, 22, 215)));
        ui.mainGarage = g;
        var back = IconButton("Back", g, MenuArt.Get("back"), "", Center, new Vector2(-598, 0), new Vector2(64, 92), menu.BackGarage);
        back.GameObject.GetComponent<Image>()!.Color = Color.FromBytes(80, 40, 40);
        // Must hold at least as many handlers as PartMenus has entries, in the same order. A
        // shorter array throws while the menu is built, and a swapped pair opens the wrong panel
        // without any error.
        Action[] handlers =
        {
            menu.Wheels, menu.CarColor, menu.WindowColor, menu.Spoilers, menu.Scoops, menu.Stickers, menu.CarPlate, menu.Exhausts,
            menu.Horns, menu.Camber, menu.Suspension, menu.CarCover, menu.WindowTextFront, menu.WindowTextBack, menu.HeadlightColor,
        };
        for (int i = 0; i < PartMenus.Length; i++)
        {
            var (name, icon, key) = PartMenus[i];
            // Buttons are 74 wide at a step of 77.5, which leaves 3.5 between them. The first is
            // centred at -522 and the fifteenth at -522 + 14 * 77.5 = 563, so the row ends at 600,
            // inside the half width of 640. One more at this step would end at 677.5, outside the
            // 1280 layout.
            var part = LocIconButton(name, g, icon, key, Center, new Vector2(-522 + i * 77.5f, 0), new Vector2(74, 92), handlers[i], 11.5f);
            // The first part button is where focus lands in the garage menu; the menu keeps the
            // reference.
            if (i == 0) menu.garageFocus = part.GameObject;
        }
        g.GameObject.SetActive(false);
    }

    private void BuildDoorPanel()
    {
        // Anchored and pivoted at the left, a 96 wide panel at x -100 covers -100 to -4, so it
        // rests just outside the screen until it is moved in.
        var door = Panel("Door", canvas, Left, Left, new Vector2(-100, 60), new Vector2(96, 212), Color.FromBytes(14, 16, 22, 200));
        ui.door = door;
        LocIconButton("OpenDoors", door, "door", "garage.openDoors", Top, new Vector2(0, -54), new Vector2(80, 92), menu.OpenDoors, 12);
        LocIconButton("CloseDoors", door, "door", "garage.closeDoors", Bottom, new Vector2(0, 54), new Vector2(80, 92), menu.CloseDoors, 12);
        door.GameObject.SetActive(false);
    }

    /// <summary>
    /// The frame shared by list, slider and text panels: a full-width bar with a title and a back
    /// button. It is returned still active; the caller adds its content and then switches it off.
    /// </summary>
    private RectTransform PartPanel(string name, string titleKey)
    {
        var panel = Stretch(Panel(name, canvas, Bottom, Bottom, new Vector2(0, -100), new Vector2(1280, 168), Color.FromBytes(14, 16, 22, 225)));
        LocLabel("Title", panel, titleKey, 20, TopLeft, new Vector2(200, -18), new Vector2(360, 30), AccentColor, TextAnchor.MiddleLeft);
        // The helper needs a click action, but the one given does nothing: the way back is left to
        // the BackGaragePart component added below.
        var back = IconButton("Back", panel, MenuArt.Get("back"), "", Left, new Vector2(44, -10), new Vector2(64, 110), () => { });
        back.GameObject.GetComponent<Image>()!.Color = Color.FromBytes(80, 40, 40);
        back.GameObject.AddComponent<BackGaragePart>();
        return panel;
    }

    private void BuildPartPanels()
    {
        ui.wheel = ListPanel("WheelPanel", "garage.wheels", PartType.Wheel, parts.WheelIcons, garage.SetWheel);
        ui.carColor = ListPanel("CarColorPanel", "garage.carColor", PartType.CarColor, parts.BodyColorIcons, garage.SetCarColor);
        ui.windowColor = ListPanel("WindowColorPanel", "garage.windowColor", PartType.WindowColor, parts.WindowColorIcons, garage.SetWindowColor);
        ui.spoiler = ListPanel("SpoilerPanel", "garage.spoilers", PartType.Spoiler, parts.SpoilerIcons, garage.SetSpoiler);
        ui.scoop = ListPanel("ScoopPanel", "garage.scoops", PartType.Scoop, parts.ScoopIcons, garage.SetScoop);
        ui.sticker = ListPanel("StickerPanel", "garage.stickers", PartType.Sticker, parts.StickerIcons, garage.SetSticker);
        ui.carPlate = TextPanel("CarPlatePanel", "garage.carPlate", TextLimits.Plate, garage.SetCarPlate, out ui.plateInput);
        ui.exhaust = ListPanel("ExhaustPanel", "garage.exhausts", PartType.Exhaust, parts.ExhaustIcons, garage.SetExhaust);
        ui.horn = ListPanel("HornPanel", "garage.horns", PartType.Horn, parts.HornIcons, garage.SetHorn);
        // The camber and suspension setters take no argument, so the slider's value is not passed
        // to them. The sliders are published through ui instead, which is why the out arrays are
        // unpacked right after each call.
        ui.camber = SliderPanel("CamberPanel", "garage.camber", new[] { ("CamberSlider", "garage.camberAngle", -8f, 8f, (Action)garage.SetCamber) }, out var camberSliders);
        ui.camberSlider = camberSliders[0];
        ui.suspension = SliderPanel("SuspensionPanel", "garage.suspension", new[]
        {
            ("FrontSlider", "garage.front", 0.1f, 0.4f, (Action)garage.SetFrontSuspension),
            ("BackSlider", "garage.back", 0.1f, 0.4f, (Action)garage.SetBackSuspension),
        }, out var suspensionSliders);
        // Indices follow the order of the rows passed above: front first, back second. Swapping
        // the rows means swapping these too.
        ui.suspensionFrontSlider = suspensionSliders[0];
        ui.suspensionBackSlider = suspensionSliders[1];
        ui.carCover = ListPanel("CarCoverPanel", "garage.carCover", PartType.CarCover, parts.CoverIcons, garage.SetCarCover);
        // The text setters also take no argument; the out parameter puts the field itself into ui,
        // where its current text can be read.
        ui.windowTextFront = TextPanel("WindowTextFrontPanel", "garage.windowTextFront", TextLimits.WindowText, garage.SetWindowTextFront, out ui.windowFrontInput);
        ui.windowTextBack = TextPanel("WindowTextBackPanel", "garage.windowTextBack", TextLimits.WindowText, garage.SetWindowTextBack, out ui.windowBackInput);
        ui.headlightColor = ListPanel("HeadlightColorPanel", "garage.headlightColor", PartType.HeadlightColor, parts.HeadlightIcons, garage.SetHeadlightColor);
    }

    /// <summary>
    /// A part panel with one button per catalogue entry: named by its index, images in the order
    /// background, icon, lock (no lock on the free entry 0).
    /// </summary>
    private RectTransform ListPanel(string name, string titleKey, PartType kind, IconSet icons, Action<int> select)
    {
        var panel = PartPanel(name, titleKey);
        var list = Rect("List", panel, Center, Center, new Vector2(40, -12), new Vector2(1160, 132));
        // A second layer with the same anchor, place and size as the list. Because the two match,
        // a tile's position and size can be copied straight to its caption, and being added later
        // this layer lies on top.
        var labels = Rect("Labels", panel, Center, Center, new Vector2(40, -12), new Vector2(1160, 132));
        int n = icons.Count;
        // Up to ten tiles are 108 wide; beyond that they shrink to share 1140 units. Twelve give
        // 1140 / 12 - 6 = 89. The floor of 62 applies from seventeen entries, which at a step of
        // 68 take 1150 of the list's 1160 units; past that the tiles shrink no further.
        float width = n <= 10 ? 108f : Math.Max(62f, 1140f / n - 6f);
        const float height = 132f;
        float step = width + 6f;
        // Centres the row on the list. Twelve tiles at a step of 95 run from -522.5 to 522.5, and
        // a single tile sits at 0.
        float start = -(n - 1) * step * 0.5f;
        var prices = PricesOf(kind);
        // Colours and plain swatches read at a glance; pictured parts get most of the tile.
        bool picture = kind is PartType.Wheel or PartType.Spoiler or PartType.Scoop or PartType.Exhaust;
        // Filled with images that have no sprite yet. IconsOnFirstOpen receives this array and the
        // icon set at the end, and slot i in one belongs to entry i in the other.
        var iconImages = new Image[n];
        for (int i = 0; i < n; i++)
        {
            // A for loop has one variable shared by its closures. Without this copy, each button
            // would call select with n, the value left after the loop, instead of its own index.
            int index = i;
            var rt = Rect(i.ToString(System.Globalization.CultureInfo.InvariantCulture), list, Center, Center, new Vector2(start + i * step, 0), new Vector2(width, height));
            AddImage(rt, ButtonColor, MenuArt.RoundedPanel);
            var button = rt.GameObject.AddComponent<Button>();
            button.AddListener(() => select(index));
            // Entry 0 takes the focus when the panel opens. It exists in any panel that has
            // entries.
            if (i == 0) rt.GameObject.AddComponent<AutoFocus>();
            // The icon is square and limited by the narrower of two spaces: the tile's width less
            // a margin, or its height less 46 kept for the name and price. At width 108 both kinds
            // get 86; at width 62 a pictured part gets 58 and a swatch 48.
            float iconSize = MathF.Min(width - (picture ? 4f : 14f), height - 46f);
            iconImages[i] = AddImage(Rect("Icon", rt, Top, Top, new Vector2(0, picture ? -2f : -8f), new Vector2(iconSize, iconSize)), Color.White, null, raycast: false);

            if (i > 0)
            {
                // Locks are 26 units on wide tiles and shrink below a width of about 87, so a 62
                // wide tile gets 18.6 and the lock does not cover its icon.
                float lockSize = MathF.Min(26f, width * 0.3f);
                var lockRect = Rect("Lock", rt, TopRight, TopRight, new Vector2(-3, -3), new Vector2(lockSize, lockSize));
                AddImage(lockRect, Color.White, MenuArt.Get("lock"), raycast: false);
                lockRect.GameObject.AddComponent<Lock>().type = kind;
            }
            // The words and marks lie over the button on a layer of their own, so the button keeps
            // its images as background, icon and lock.
            var over = Rect(rt.GameObject.Name, labels, Center, Center, rt.AnchoredPosition, rt.SizeDelta);
            // The price and equipped mark hang under the labels layer, not under this button, so
            // the tile is given direct references to them below rather than having to search its
            // children.
            var tile = rt.GameObject.AddComponent<GarageTile>();
            tile.type = kind;
            tile.index = i;
            tile.count = n;
            // A price list shorter than the icon set is accepted: entries beyond its end get price
            // 0 instead of an index error.
            tile.price = i < prices.Count ? prices[i] : 0;
            // Narrow tiles get smaller type so that the wrapped name still fits. The switch comes
            // at fourteen entries, where the width falls to about 75; at thirteen it is still
            // about 82.
            var nameText = Loc(Rect("Name", over, Bottom, Bottom, new Vector2(0, 3), new Vector2(width - 4f, 30)), PartNames.Key(kind, i), width < 80f ? 10.5f : 12.5f);
            nameText.Wrap = true;
            var priceRow = Rect("Price", over, Bottom, Bottom, new Vector2(0, 32), new Vector2(width - 6f, 18));
            AddImage(priceRow, Color.FromBytes(10, 12, 16, 200), MenuArt.RoundedPanel, raycast: false);
            AddImage(Rect("Coin", priceRow, Left, Left, new Vector2(2, 0), new Vector2(14, 14)), Color.White, MenuArt.Get("coin"), raycast: false);
            tile.priceText = AddText(Rect("Value", priceRow, Right, Right, new Vector2(-3, 0), new Vector2(width - 24f, 18)), "", 11.5f, AccentColor, TextAnchor.MiddleRight);
            tile.priceRow = priceRow.GameObject;
            // The entry the car wears: a green band along the bottom edge and a tick.
            var mark = Fill("Equipped", over);
            AddImage(Rect("Band", mark, Bottom, Bottom, Vector2.Zero, new Vector2(width, 4)), EquippedColor, raycast: false);
            AddImage(Rect("Tick", mark, TopLeft, TopLeft, new Vector2(3, -3), new Vector2(20, 20)), EquippedColor, MenuArt.Get("check"), raycast: false);
            tile.equippedMark = mark.GameObject;

            rt.GameObject.AddComponent<SetBuyImage>();
            // Remembered so that Build can link the tile to the buy button, which does not exist
            // yet at this point.
            listEntries.Add(rt.GameObject);
        }
        panel.GameObject.SetActive(false);
        // Added once the panel is closed, so that its icons are painted when the player first opens it.
        var paint = panel.GameObject.AddComponent<IconsOnFirstOpen>();
        paint.icons = icons;
        paint.images = iconImages;
        return panel;
    }

    private static readonly Color EquippedColor = Color.FromBytes(64, 220, 90);

    /// <summary>
    /// Picks the price list for a kind of part from the garage's catalogue, which must be loaded
    /// before Build. A kind not listed here gets an empty list, which ListPanel turns into price 0
    /// for its entries.
    /// </summary>
    private List<int> PricesOf(PartType kind)
    {
        var p = garage.priceData;
        return kind switch
        {
            PartType.Wheel => p.wheels,
            PartType.CarColor => p.carColor,
            PartType.WindowColor => p.windowColor,
            PartType.Spoiler => p.spoilers,
            PartType.Scoop => p.scoops,
            PartType.Sticker => p.stickers,
            PartType.Exhaust => p.exhausts,
            PartType.Horn => p.horns,
            PartType.CarCover => p.carCovers,
            PartType.HeadlightColor => p.headlightColors,
            _ => new List<int>(),
        };
    }

    /// <summary>
    /// Builds one labelled slider per row and returns them in row order, so callers pick them out
    /// by index.
    /// </summary>
    private RectTransform SliderPanel(string name, string titleKey, (string name, string key, float min, float max, Action changed)[] rows, out Slider[] sliders)
    {
        var panel = PartPanel(name, titleKey);
        sliders = new Slider[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // The names are declared inside the loop, so the listener below captures this row's
            // own action and not the last row's.
            var (sliderName, key, min, max, changed) = rows[i];
            // A single row sits at -12, in line with the other panels' content. Two rows sit at 22
            // and -42. A third would fall at -106, below the panel's lower edge at -84, so more
            // rows need a new layout.
            float y = rows.Length == 1 ? -12f : 22f - i * 64f;
            LocLabel(sliderName + "Label", panel, key, 18, Center, new Vector2(-330, y), new Vector2(200, 30), MutedText, TextAnchor.MiddleRight);
            var rt = Rect(sliderName, panel, Center, Center, new Vector2(40, y), new Vector2(520, 34));
            AddImage(rt, Color.FromBytes(60, 66, 80));
            var fill = Rect("Fill", rt, Left, Left, Vector2.Zero, new Vector2(0, 34));
            AddImage(fill, AccentColor, raycast: false);
            var handle = Rect("Handle", rt, Left, Center, Vector2.Zero, new Vector2(30, 44));
            AddImage(handle, Color.White, raycast: false);
            var slider = rt.GameObject.AddComponent<Slider>();
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.FillRect = fill;
            slider.HandleRect = handle;
            // Attached after the range has been set, so building the slider cannot trigger the
            // garage's setter. The new value is ignored here, as the setters take none.
            slider.AddListener(_ => changed());
            if (i == 0) rt.GameObject.AddComponent<AutoFocus>();
            sliders[i] = slider;
        }
        panel.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds a panel with one text field and hands the field out for the registry. The limit does
    /// two jobs: it caps the number of characters and it selects the hint.
    /// </summary>
    private RectTransform TextPanel(string name, string titleKey, int limit, Action changed, out InputField field)
    {
        var panel = PartPanel(name, titleKey);
        var rt = Rect("Input", panel, Center, Center, new Vector2(40, -12), new Vector2(520, 64));
        AddImage(rt, Color.FromBytes(235, 238, 244));
        var shown = AddText(Fill("Text", rt, 10f), "", 30, Color.FromBytes(20, 24, 32));
        field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = shown;
        field.CharacterFilter = TextLimits.IsPrintable;
        field.CharacterLimit = limit;
        // Added after the filter and the limit are in place, so changed does not run while the
        // field is being set up.
        field.OnValueChanged.AddListener(_ => changed());
        rt.GameObject.AddComponent<AutoFocus>();
        // The hint is chosen by comparing the limit with TextLimits.Plate. The two limits
        // therefore have to differ, or the window text panels would show the plate hint.
        LocLabel("Hint", panel, limit == TextLimits.Plate ? "garage.plateHint" : "garage.windowHint", 15, Center, new Vector2(40, -62), new Vector2(600, 24), MutedText);
        panel.GameObject.SetActive(false);
        return panel;
    }

    private void BuildBuyPanel()
    {
        var buy = Panel("BuyPanel", canvas, Right, Right, new Vector2(-20, 70), new Vector2(250, 290));
        LocLabel("Title", buy, "garage.buyTitle", 22, Top, new Vector2(0, -26), new Vector2(220, 30), AccentColor);
        var icon = Rect("BuyImage", buy, Center, Center, new Vector2(0, 38), new Vector2(120, 120));
        // Created without a sprite, since the picture depends on the entry on offer; it is filled
        // in later through ui, as is the price below.
        ui.buyImage = AddImage(icon, Color.White, raycast: false);
        var priceRow = Rect("Price", buy, Center, Center, new Vector2(0, -48), new Vector2(220, 40));
        AddImage(Rect("Coin", priceRow, Left, Left, new Vector2(14, 0), new Vector2(30, 30)), Color.White, MenuArt.Get("coin"), raycast: false);
        ui.buyPrice = AddText(Rect("PriceText", priceRow, Right, Right, new Vector2(-14, 0), new Vector2(160, 36)), "0", 26, TextColor, TextAnchor.MiddleRight);
        // Build finds this button by its name "Buy" to link the tiles to it, so the name is part
        // of how the menu works.
        LocButton("Buy", buy, "garage.buy", Bottom, new Vector2(0, 38), new Vector2(200, 54), garage.BuyPart, Color.FromBytes(40, 170, 80), 26);
        ui.buyObject = buy.GameObject;
        buy.GameObject.SetActive(false);
    }

    private void BuildBackground()
    {
        var bg = Fill("Background", canvas);
        // Starts fully transparent, so when the object is switched on the dimming can fade up from
        // nothing.
        AddImage(bg, Color.Black with { A = 0f });
        ui.background = bg;
        bg.GameObject.SetActive(false);
    }

    private void BuildModePanel()
    {
        var mode = Panel("GameMode", canvas, Center, Center, new Vector2(900, 0), new Vector2(1000, 420));
        LocLabel("Title", mode, "mode.title", 30, Top, new Vector2(0, -36), new Vector2(600, 40), AccentColor);
        (string name, string icon, string key, Action click)[] modes =
        {
            ("City", "city", "mode.city", menu.ModeFree), ("Offroad", "offroad", "mode.offroad", menu.ModeOffroad),
            ("Airport", "airport", "mode.airport", menu.ModeAirport), ("Drift", "drift", "mode.drift", menu.ModeDrift),
        };
        for (int i = 0; i < modes.Length; i++)
        {
            // Four buttons of 210 at a step of 230 are centred at -345, -115, 115 and 345. The row
            // ends 50 units short of the 1000 wide panel's edges.
            var b = LocIconButton(modes[i].name, mode, modes[i].icon, modes[i].key, Center, new Vector2(-345 + i * 230, -20), new Vector2(210, 250), modes[i].click, 24);
            if (i == 0) b.GameObject.AddComponent<AutoFocus>();
            b.GameObject.Transform.Find("Icon")!.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, -30);
        }
        CloseButton(mode, menu.BackPlay, "Back");
        ui.gameMode = mode;
        mode.GameObject.SetActive(false);
    }

    private void BuildSettingsPanel()
    {
        var s = Panel("SettingsPanel", canvas, Center, Center, new Vector2(700, 0), new Vector2(780, 620));
        LocLabel("Title", s, "settings.title", 30, Top, new Vector2(0, -36), new Vector2(600, 40), AccentColor);

        // A running position that moves down the panel: language at 190, manual gears at 106,
        // sound at 22, then -78 as the base of the control buttons and volumes. Changing one step
        // shifts everything below it.
        float y = 190f;
        Row(s, "settings.language", y);
        var lang = Rect("Language", s, Center, Center, new Vector2(200, y), new Vector2(96, 64));
        AddImage(lang, ButtonColor);
        lang.GameObject.AddComponent<Button>().AddListener(settings.Language);
        lang.GameObject.AddComponent<AutoFocus>();
        ui.languageImg = AddImage(Fill("Flag", lang, 8f), Color.White, MenuArt.Get("flagEN"), raycast: false);
        ui.spriteEng = MenuArt.Get("flagEN");
        ui.spriteTr = MenuArt.Get("flagTR");

        y -= 84f;
        Row(s, "settings.manual", y);
        // The toggle keeps no state of its own. Its tick image goes into ui so that the code
        // owning the setting can show or hide it; the sound row works the same way.
        ui.gearCheckmark = Toggle(s, "Transmission", y, settings.SetTransmission);

        y -= 84f;
        Row(s, "settings.sound", y);
        ui.soundCheckmark = Toggle(s, "Sound", y, settings.SetSound);

        y -= 100f;
        LocLabel("ControlsLabel", s, "settings.controls", 22, Center, new Vector2(0, y + 34), new Vector2(500, 30), MutedText);
        (string name, string icon, string key, Action click)[] controls =
        {
            ("Touch", "touch", "settings.touch", settings.Touch), ("Gyro", "tilt", "settings.tilt", settings.Gyro),
            ("Steering", "steering", "settings.steering", settings.Steering), ("Joystick", "joystick", "settings.joystick", settings.Joystick),
        };
        // Slots follow the list above: touch, tilt, steering, joystick. Position is the sole mark
        // of which image belongs to which control, so keep this order when editing the list.
        ui.controlImgs = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            var b = LocIconButton(controls[i].name, s, controls[i].icon, controls[i].key, Center, new Vector2(-255 + i * 170, y - 40), new Vector2(150, 110), controls[i].click, 15);
            ui.controlImgs[i] = b.GameObject.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        }
        VolumeRow(s, y - 156f);
        CloseButton(s, menu.CloseSettings);
        // The display rows and the controls list open over the panel from its top left.
        LocButton("DisplayButton", s, DisplayTextKeys.Display, TopLeft, new Vector2(86, -36), new Vector2(140, 44), OpenDisplay, null, 18);
        LocButton("ControlsButton", s, DisplayTextKeys.Controls, TopLeft, new Vector2(236, -36), new Vector2(140, 44), OpenControls, null, 18);
        ui.settings = s;
        s.GameObject.SetActive(false);
    }

    /// <summary>
    /// Both objects are null until BuildDisplayPanel and BuildControlsScreen have run.
    /// </summary>
    private GameObject displayPanel = null!;
    private GameObject controlsScreen = null!;

    private void OpenDisplay() => displayPanel.SetActive(true);

    private void OpenControls() => controlsScreen.SetActive(true);

    /// <summary>
    /// Makes the panel colour opaque, because screens in this style open over the settings panel
    /// and its widgets would otherwise show through.
    /// </summary>
    private static ScreenStyle Style => new(PanelColor with { A = 1f }, ButtonColor, TextColor, AccentColor, MutedText, MenuArt.RoundedPanel, false);

    /// <summary>Window mode, window size and graphics quality, over the settings panel.</summary>
    private void BuildDisplayPanel()
    {
        // DisplaySettings must already sit on the same object as Settings when Build runs; the row
        // handlers below are bound to it.
        var display = settings.GameObject.GetComponent<DisplaySettings>()!;
        // Built at its final place in the centre, unlike the panels that wait off to the side,
        // because OpenDisplay just switches it on and does not move it.
        var p = Panel("DisplayPanel", canvas, Center, Center, Vector2.Zero, new Vector2(800, 640), PanelColor with { A = 1f });
        p.GameObject.AddComponent<CloseOnCancel>();
        ControlsScreenBuilder.Title(p, DisplayTextKeys.Display, Style);
        (string name, string key, Action click)[] rows =
        {
            ("WindowMode", DisplayTextKeys.Window, display.WindowMode),
            ("WindowSize", DisplayTextKeys.Size, display.WindowSize),
            ("Graphics", DisplayTextKeys.Graphics, display.GraphicsQuality),
            ("CameraShake", DisplayTextKeys.Shake, display.CameraShake),
            ("CityLife", DisplayTextKeys.CityLife, display.CityLife),
            ("Ghosts", DisplayTextKeys.Ghosts, display.Ghosts),
        };
        var texts = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Six rows at a step of 72 run from 150 down to -210. With buttons 60 high the last
            // one ends at -240, inside the panel's lower edge at -320.
            float y = 150f - i * 72f;
            LocLabel(rows[i].name + "Label", p, rows[i].key, 24, Center, new Vector2(-150, y), new Vector2(300, 40), TextColor, TextAnchor.MiddleLeft);
            var b = TextButton(rows[i].name, p, "", Center, new Vector2(170, y), new Vector2(300, 60), rows[i].click, null, 22);
            // The buttons show the current choice, so their caption texts are collected here and
            // passed to DisplaySettings, which can then write to them.
            texts[i] = b.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
            if (i == 0) b.GameObject.AddComponent<AutoFocus>();
        }
        // These indices follow the order of the rows array. A row inserted in the middle shifts
        // the ones after it, and the wrong caption would then be updated.
        display.modeText = texts[0];
        display.sizeText = texts[1];
        display.qualityText = texts[2];
        display.shakeText = texts[3];
        display.lifeText = texts[4];
        display.ghostText = texts[5];
        ControlsScreenBuilder.CloseButton(p, () => p.GameObject.SetActive(false), Style);
        displayPanel = p.GameObject;
        displayPanel.SetActive(false);
    }

    private void BuildControlsScreen() => controlsScreen = ControlsScreenBuilder.Build(canvas, Style).GameObject;

    /// <summary>The master, effects and music volumes side by side, each stored and heard as it moves.</summary>
    private static void VolumeRow(RectTransform panel, float y)
    {
        (string name, string key, string stored)[] volumes =
        {
            ("MasterVolume", "settings.master", StoredKeys.MasterVolume),
            ("EffectsVolume", "settings.effects", StoredKeys.EffectsVolume),
            ("MusicVolume", "settings.music", StoredKeys.MusicVolume),
        };
        for (int i = 0; i < volumes.Length; i++)
        {
            // Fresh variables for each pass, so each slider's listener stores under its own key.
            var (name, key, stored) = volumes[i];
            float x = -240f + i * 240f;
            LocLabel(name + "Label", panel, key, 18, Center, new Vector2(x, y + 26), new Vector2(220, 28), MutedText);
            var rt = Rect(name, panel, Center, Center, new Vector2(x, y - 8), new Vector2(200, 28));
            AddImage(rt, Color.FromBytes(60, 66, 80));
            var fill = Rect("Fill", rt, Left, Left, Vector2.Zero, new Vector2(0, 28));
            AddImage(fill, AccentColor, raycast: false);
            var handle = Rect("Handle", rt, Left, Center, Vector2.Zero, new Vector2(24, 38));
            AddImage(handle, Color.White, raycast: false);
            var slider = rt.GameObject.AddComponent<Slider>();
            slider.FillRect = fill;
            slider.HandleRect = handle;
            // Loaded before the listener is attached; the other way round, showing the saved
            // volume could write it straight back to the store. No range is set, so the slider's
            // own default range applies.
            slider.Value = SoundSettings.Read(stored);
            slider.AddListener(v => SoundSettings.Store(stored, v));
        }
    }

    /// <summary>
    /// The text key also serves as the object's name, so a row needs no separate name.
    /// </summary>
    private static void Row(RectTransform panel, string key, float y)
        => LocLabel(key, panel, key, 24, Center, new Vector2(-120, y), new Vector2(420, 40), TextColor, TextAnchor.MiddleLeft);

    /// <summary>
    /// A box that runs click when pressed, with its tick hidden at first. Pressing it does not
    /// change the tick; the returned image lets the caller's side do that.
    /// </summary>
    private static Image Toggle(RectTransform panel, string name, float y, Action click)
    {
        var box = Rect(name, panel, Center, Center, new Vector2(200, y), new Vector2(64, 64));
        AddImage(box, Color.White, MenuArt.Get("box"));
        box.GameObject.AddComponent<Button>().AddListener(click);
        var check = AddImage(Fill("Checkmark", box, 6f), Color.White, MenuArt.Get("check"), raycast: false);
        check.GameObject.SetActive(false);
        return check;
    }

    /// <summary>The challenge board and its button at the left end of the bottom menu, which goes away with the rest of it.</summary>
    private void BuildRecordsBoard()
    {
        // Stored on the menu as well as used here: the button on the next line opens this same
        // board.
        var board = menu.board = RecordsBoardPanel.Build(canvas, menu);
        LocIconButton("Records", ui.bottomMenu, "trophy", Play.Records.RecordTextKeys.Button, Center, new Vector2(-540, 0), new Vector2(120, 92), board.Open, 16);
    }

    private void BuildGiftPanel()
    {
        var g = Panel("GiftPanel", canvas, Center, Center, new Vector2(700, 0), new Vector2(720, 420));
        // The close button comes first: the gift component takes the second and third buttons.
        CloseButton(g, menu.CloseGift);
        LocLabel("Title", g, "gift.title", 30, Top, new Vector2(0, -36), new Vector2(600, 40), AccentColor);
        // The order of these two calls decides which tile is the gift component's second button
        // and which its third, and the focus goes to the first of them.
        GiftButton(g, "Instagram", "camera", "gift.instagram", -170).GameObject.AddComponent<AutoFocus>();
        GiftButton(g, "Youtube", "play", "gift.youtube", 170);
        // Added once the close button and both gift tiles exist, since it picks its buttons by
        // their order in the panel.
        g.GameObject.AddComponent<Gift>();
        menu.gift = g;
        g.GameObject.SetActive(false);
    }

    private static RectTransform GiftButton(RectTransform panel, string name, string icon, string key, float x)
    {
        var rt = Rect(name, panel, Center, Center, new Vector2(x, -30), new Vector2(300, 250));
        AddImage(rt, ButtonColor);
        // Gets no listener here; the gift component takes the button over and supplies what it
        // does.
        rt.GameObject.AddComponent<Button>();
        AddImage(Rect("Icon", rt, Top, Top, new Vector2(0, -20), new Vector2(110, 110)), Color.White, MenuArt.Get(icon), raycast: false);
        var tick = Rect("Tick", rt, Bottom, Bottom, new Vector2(0, 22), new Vector2(64, 64));
        AddImage(tick, Color.White, MenuArt.Get("tick"), raycast: false);
        // The tick is created hidden.
        tick.GameObject.SetActive(false);
        LocLabel("Name", rt, key, 20, Center, new Vector2(0, -40), new Vector2(280, 30));
        // Uses the player's culture for digit grouping: 1234 reads "+ 1,234" in English and "+
        // 1.234" in German. The tile names in ListPanel use the invariant culture instead because
        // they are identifiers, not text to read.
        Label("Reward", rt, "+ " + Gift.Reward.ToString("n0", System.Globalization.CultureInfo.CurrentCulture), 28, Bottom, new Vector2(0, 46), new Vector2(260, 40), AccentColor);
        return rt;
    }

    private void BuildMessagePanel()
    {
        var m = Panel("MessagePanel", canvas, Center, Center, new Vector2(700, 0), new Vector2(700, 380));
        AddImage(Rect("Icon", m, Top, Top, new Vector2(0, -24), new Vector2(64, 64)), Color.White, MenuArt.Get("mail"), raycast: false);
        // The message and the link button's caption have no text key. Promo is given both Text
        // objects and fills them with its own content.
        promo.messageText = Label("MessageText", m, "", 24, Center, new Vector2(0, 10), new Vector2(620, 150));
        var link = TextButton("LinkButton", m, "", Bottom, new Vector2(0, 56), new Vector2(320, 64), promo.OpenLink, AccentColor, 24);
        promo.btn = link;
        link.GameObject.AddComponent<AutoFocus>();
        promo.buttonText = link.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        CloseButton(m, promo.CloseMessage);
        promo.Panel_CrossPromotion = m;
        m.GameObject.SetActive(false);
    }

    private void BuildNotEnough()
    {
        var n = Panel("NotEnough", canvas, Center, Center, new Vector2(700, 0), new Vector2(580, 260));
        // The pop-up wires its first button to close itself.
        CloseButton(n, () => { }).GameObject.AddComponent<AutoFocus>();
        AddImage(Rect("Coin", n, Top, Top, new Vector2(0, -30), new Vector2(56, 56)), Color.White, MenuArt.Get("coin"), raycast: false);
        LocLabel("Text", n, "popup.notEnough", 28, Center, new Vector2(0, -10), new Vector2(520, 40), TextColor);
        LocLabel("Hint", n, "popup.notEnoughHint", 18, Center, new Vector2(0, -60), new Vector2(520, 30), MutedText);
        // Added after the close button exists, because it looks for the panel's first button. A
        // button created ahead of the close button would be wired in its place.
        n.GameObject.AddComponent<PopUp>();
        ui.notEnough = n;
        n.GameObject.SetActive(false);
    }

    private void BuildQuitPop()
    {
        var q = Panel("QuitPop", canvas, Center, Center, new Vector2(700, 0), new Vector2(560, 250));
        LocLabel("Text", q, "quit.question", 30, Center, new Vector2(0, 50), new Vector2(500, 50), TextColor);
        LocButton("Yes", q, "quit.yes", Center, new Vector2(-120, -50), new Vector2(200, 64), menu.QuitGame, Color.FromBytes(190, 50, 50), 26);
        // No holds the focus, so confirming without moving the selection cancels instead of
        // quitting.
        LocButton("No", q, "quit.no", Center, new Vector2(120, -50), new Vector2(200, 64), menu.CancelQuit, Color.FromBytes(40, 170, 80), 26)
            .GameObject.AddComponent<AutoFocus>();
        ui.quitPop = q;
        q.GameObject.SetActive(false);
    }

    private void BuildLoading()
    {
        var l = Fill("Loading", canvas);
        // Full alpha, so the cover hides the menu behind it completely.
        AddImage(l, Color.FromBytes(10, 12, 16, 255));
        Label("Title", l, "WHEELHOUSE", 56, Center, new Vector2(0, 80), new Vector2(800, 80), AccentColor);
        LocLabel("Text", l, "loading.text", 24, Center, new Vector2(0, -10), new Vector2(600, 40), MutedText);
        var bar = Rect("Bar", l, Center, Center, new Vector2(0, -70), new Vector2(640, 24));
        AddImage(bar, Color.FromBytes(40, 44, 54), raycast: false);
        var fill = Fill("Fill", bar, 3f);
        var img = AddImage(fill, AccentColor, raycast: false);
        // The bar grows by its fill amount and keeps its size: 0 shows nothing and 1 shows the
        // full width, from an empty start. Loading progress is shown by setting FillAmount through
        // ui.loadingImg.
        img.Filled = true;
        img.FillMethod = ImageFillMethod.Horizontal;
        img.FillAmount = 0f;
        ui.loadingImg = img;
        ui.loading = l.GameObject;
        l.GameObject.SetActive(false);
    }
}
