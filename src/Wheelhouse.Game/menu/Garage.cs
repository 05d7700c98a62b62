/*
 * Dresses the showroom car from a catalogue index per part kind. On start the stored selections
 * are read into working fields, and those fields then drive the car's models, colours, textures,
 * texts and wheel settings. Tapping a list entry changes the car at once, but the selection is
 * stored only if the entry is free or owned; otherwise it is remembered as the current offer,
 * which the purchase then writes and charges. Leaving a part panel reads the store again, so an
 * unbought preview disappears. Plate and window texts, camber and suspension involve no offer and
 * are stored as soon as they are set.
 */
using System.Globalization;
using System.Numerics;
using MyUtils;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Showroom;

namespace Wheelhouse.Game.Menu;

/// <summary>
/// Dresses the showroom car: the stored parts when the scene starts, a preview of every list
/// entry tapped, the offer of unowned entries in the buy panel, the purchase, and the way
/// back to the stored car when a part panel is left.
/// </summary>
public sealed class Garage : SceneController<Garage>
{
    public PriceData priceData = new();
    public ColorData carColorData = new(), windowColorData = new(), headlightColorData = new();
    public ObjectData wheelData = new(), spoilerData = new(), scoopData = new(), exhaustData = new();
    public TextureData stickerData = new(), coverData = new();
    public SoundData hornData = new();

    /// <summary>
    /// Suspension treats its wheels 0 and 1 as the front pair and 2 and 3 as the rear pair, so the
    /// order of that array matters.
    /// </summary>
    public Test menuCar = null!;
    /// <summary>Wheel anchors: front right, front left, rear right, rear left.</summary>
    public List<Transform> wheelTransforms = new();
    public Transform spoilerTransform = null!, scoopTransform = null!, exhaustTransform = null!;
    public Material carBody = null!, carWindow = null!, headlightMat = null!;
    public GameObject sticker = null!;
    public TextMesh plateTextFront = null!, plateTextBack = null!, windowTextFront = null!, windowTextBack = null!;

    /// <summary>
    /// What the car shows now, not what is stored: a preview moves these at once, and they differ
    /// from the store until the entry is bought or InitValues reads the store again.
    /// </summary>
    public int wheelIndex, carColorIndex, windowIndex, spoilerIndex, scoopIndex, stickerIndex, exhaustIndex, carCoverIndex, headlightIndex;
    public float camber, suspensionFront, suspensionBack;
    public string carPlate = "", windowFront = "", windowBack = "";

    /// <summary>
    /// One slot per catalogue entry, null until that entry's model has been made. The four wheel
    /// lists share one index, so slot i in each holds the same wheel design at a different corner.
    /// </summary>
    public List<GameObject?> wheelsFR = new(), wheelsFL = new(), wheelsRR = new(), wheelsRL = new();
    public List<GameObject?> spoilers = new(), scoops = new(), exhausts = new();
    public GameObject? soundObject;
    public GameObject? currentLock;
    /// <summary>
    /// Offer sets the kind, index and price together, and BuyPart reads all three, so they must
    /// describe the same entry.
    /// </summary>
    public PartType currentPart;
    public int currentPartIndex;
    public int currentPartPrice;

    // Kinds whose stored index lay past the end of the catalogue: said once, never written back.
    private readonly HashSet<PartType> fellBack = new();
    /// <summary>
    /// True only while SetCurrentCarValues runs the ordinary setters; it makes Store do nothing.
    /// </summary>
    private bool reverting;

    /// <summary>
    /// Null when the scene has no menu. Each use here allows for that, so the car can be dressed
    /// without one.
    /// </summary>
    private static UIManager? UI => UIManager.instance;

    protected override void Start()
    {
        // The stored values must be read first, because InitGarage builds the car from the fields
        // this fills.
        InitValues();
        InitGarage();
    }

    /// <summary>
    /// Reads the store into the working fields without touching the car. SetCurrentCarValues calls
    /// it too, so anything previewed but not stored is overwritten here.
    /// </summary>
    public void InitValues()
    {
        wheelIndex = StoredIndex(PartType.Wheel, wheelData.objects.Count);
        carColorIndex = StoredIndex(PartType.CarColor, carColorData.colors.Count);
        windowIndex = StoredIndex(PartType.WindowColor, windowColorData.colors.Count);
        spoilerIndex = StoredIndex(PartType.Spoiler, spoilerData.objects.Count);
        scoopIndex = StoredIndex(PartType.Scoop, scoopData.objects.Count);
        stickerIndex = StoredIndex(PartType.Sticker, stickerData.textures.Count);
        carPlate = PlayerPrefs.GetString(PartKeys.Selection(PartType.CarPlate));
        exhaustIndex = StoredIndex(PartType.Exhaust, exhaustData.objects.Count);
        camber = StoredFloat.Read(PartKeys.Selection(PartType.Camber), 0f);
        suspensionFront = StoredFloat.Read(PartKeys.Selection(PartType.SuspensionFront), StoredKeys.SuspensionDefault);
        suspensionBack = StoredFloat.Read(PartKeys.Selection(PartType.SuspensionBack), StoredKeys.SuspensionDefault);
        carCoverIndex = StoredIndex(PartType.CarCover, coverData.textures.Count);
        windowFront = PlayerPrefs.GetString(PartKeys.Selection(PartType.WindowTextFront));
        windowBack = PlayerPrefs.GetString(PartKeys.Selection(PartType.WindowTextBack));
        headlightIndex = StoredIndex(PartType.HeadlightColor, headlightColorData.colors.Count);
    }

    /// <summary>The stored selection of a kind, or 0 when it lies outside the catalogue (a catalogue that shrank).</summary>
    private int StoredIndex(PartType kind, int count)
    {
        // With a catalogue of 5, a stored 4 is returned as it is, while 5 or -1 gives 0. An empty
        // catalogue also gives 0, so users of the index must check the range themselves, as Make,
        // MakeWheels, ColorAt and TextureAt do.
        int stored = PlayerPrefs.GetInt(PartKeys.Selection(kind));
        if (stored >= 0 && stored < count) return stored;
        // Add returns false for a kind already in the set, so repeated reverts do not repeat the
        // warning.
        if (fellBack.Add(kind))
            Log.Warning($"Stored {kind} {stored} is outside its catalogue of {count}; showing entry 0.");
        return 0;
    }

    /// <summary>
    /// Builds the car from the working fields. Only the worn model of each kind is made here; the
    /// others wait until a Create method is called for their panel.
    /// </summary>
    public void InitGarage()
    {
        var ui = UI;

        // The slots must exist before MakeWheels assigns into them by index; the same goes for the
        // spoilers, scoops and exhausts below.
        Fill(wheelsFR, wheelData.objects.Count);
        Fill(wheelsFL, wheelData.objects.Count);
        Fill(wheelsRR, wheelData.objects.Count);
        Fill(wheelsRL, wheelData.objects.Count);
        MakeWheels(wheelIndex, active: true);

        carBody.Color = ColorAt(carColorData, carColorIndex);
        carWindow.Color = ColorAt(windowColorData, windowIndex);

        Fill(spoilers, spoilerData.objects.Count);
        Make(spoilers, spoilerData, spoilerIndex, spoilerTransform, active: true);
        Fill(scoops, scoopData.objects.Count);
        Make(scoops, scoopData, scoopIndex, scoopTransform, active: true);

        // Entry 0 means no sticker, so the object is hidden rather than given a texture.
        if (stickerIndex == 0) sticker.SetActive(false);
        else
        {
            sticker.SetActive(true);
            SetStickerTexture(stickerIndex);
        }

        plateTextFront.Text = carPlate;
        plateTextBack.Text = carPlate;
        ShowPlatesIfNeeded();

        Fill(exhausts, exhaustData.objects.Count);
        Make(exhausts, exhaustData, exhaustIndex, exhaustTransform, active: true);

        // Made without an AudioSource, which CreateSound adds later. Until then SetHorn plays
        // nothing but still makes its offer.
        soundObject = new GameObject("hornSound");
        soundObject.Transform.SetParent(Transform, worldPositionStays: false);

        HandleCamber(camber);
        // The slider is moved to the stored value without raising its change event, since nothing
        // has been changed by the player.
        if (ui is not null) ui.camberSlider.SetValueWithoutNotify(camber);

        SetSuspension(0, 1, suspensionFront);
        SetSuspension(2, 3, suspensionBack);
        if (ui is not null)
        {
            ui.suspensionFrontSlider.SetValueWithoutNotify(suspensionFront);
            ui.suspensionBackSlider.SetValueWithoutNotify(suspensionBack);
        }

        // Cover 0 means no cover: the body then has no texture and only its paint colour remains.
        carBody.MainTexture = carCoverIndex == 0 ? null : TextureAt(coverData, carCoverIndex);

        windowTextFront.Text = windowFront;
        if (windowFront.Length > 0 && !windowTextFront.GameObject.ActiveInHierarchy) Show(windowTextFront.GameObject);
        windowTextBack.Text = windowBack;
        if (windowBack.Length > 0 && !windowTextBack.GameObject.ActiveInHierarchy) Show(windowTextBack.GameObject);

        // The text panels open on what the car wears, so typing edits it instead of replacing it.
        if (ui is not null)
        {
            ui.plateInput.SetTextWithoutNotify(carPlate);
            ui.windowFrontInput.SetTextWithoutNotify(windowFront);
            ui.windowBackInput.SetTextWithoutNotify(windowBack);
        }

        headlightMat.SetColor(Material.GlowColorProperty, ColorAt(headlightColorData, headlightIndex));
    }

    /// <summary>
    /// Sets the wheel tilt and stores it, also when called from InitGarage with the value just
    /// read. The value replaces the Z angle instead of being added to it, so dragging the slider
    /// back and forth does not build up an error. With fewer than four wheels it returns before
    /// turning or storing anything.
    /// </summary>
    public void HandleCamber(float value)
    {
        var wheels = menuCar.wheels;
        if (wheels.Length < 4) return;
        // Both angles are read before any rotation is written, because they are used again for
        // wheels 2 and 3.
        var e0 = wheels[0].wheelCollider!.Transform.EulerAngles;
        var e1 = wheels[1].wheelCollider!.Transform.EulerAngles;
        wheels[0].wheelCollider!.Transform.Rotation = Rotation3.Euler(e0.X, e0.Y, value);
        wheels[1].wheelCollider!.Transform.Rotation = Rotation3.Euler(e1.X, e1.Y, value);
        wheels[2].wheelCollider!.Transform.Rotation = Rotation3.Euler(e0.X, e0.Y, value);
        wheels[3].wheelCollider!.Transform.Rotation = Rotation3.Euler(e1.X, e1.Y, value);
        PlayerPrefs.SetFloat(PartKeys.Selection(PartType.Camber), value);
    }

    // ---- list entries ----

    public void SetWheel(int i)
    {
        // The old index is needed to hide the old set, so it is replaced only afterwards. ShowSlot
        // cannot be used once per list here: its first call would move wheelIndex, and the other
        // three lists would then hide the new wheel instead of the old one.
        SetWheelsActive(wheelIndex, false);
        wheelIndex = i;
        SetWheelsActive(i, true);
        Offer(PartType.Wheel, i, priceData.wheels);
    }

    public void SetCarColor(int i)
    {
        carBody.Color = ColorAt(carColorData, i);
        carColorIndex = i;
        Offer(PartType.CarColor, i, priceData.carColor);
    }

    public void SetWindowColor(int i)
    {
        carWindow.Color = ColorAt(windowColorData, i);
        windowIndex = i;
        Offer(PartType.WindowColor, i, priceData.windowColor);
    }

    public void SetSpoiler(int i)
    {
        ShowSlot(spoilers, ref spoilerIndex, i);
        Offer(PartType.Spoiler, i, priceData.spoilers);
    }

    public void SetScoop(int i)
    {
        ShowSlot(scoops, ref scoopIndex, i);
        Offer(PartType.Scoop, i, priceData.scoops);
    }

    public void SetExhaust(int i)
    {
        ShowSlot(exhausts, ref exhaustIndex, i);
        Offer(PartType.Exhaust, i, priceData.exhausts);
    }

    public void SetHorn(int i)
    {
        var source = soundObject?.GetComponent<AudioSource>();
        // An index without a clip is silent but still goes on to the offer. The horn has no
        // working index, as nothing on the car shows it.
        if (source is not null && i >= 0 && i < hornData.audioClips.Count)
        {
            source.Clip = hornData.audioClips[i];
            if (source.IsPlaying) source.Stop();
            source.Play();
        }
        Offer(PartType.Horn, i, priceData.horns);
    }

    public void SetHeadlightColor(int i)
    {
        headlightMat.SetColor(Material.GlowColorProperty, ColorAt(headlightColorData, i));
        headlightIndex = i;
        Offer(PartType.HeadlightColor, i, priceData.headlightColors);
    }

    public void SetSticker(int i)
    {
        stickerIndex = i;
        // Removing the sticker is free: it is stored directly, any open offer is hidden, and no
        // texture is looked up.
        if (i == 0)
        {
            Store(PartType.Sticker, 0);
            HideBuyPanel();
            sticker.SetActive(false);
            return;
        }
        sticker.SetActive(true);
        SetStickerTexture(i);
        Offer(PartType.Sticker, i, priceData.stickers);
    }

    public void SetCarCover(int i)
    {
        carCoverIndex = i;
        // As with the sticker, entry 0 takes the cover off for free and returns before an offer
        // can be made.
        if (i == 0)
        {
            Store(PartType.CarCover, 0);
            HideBuyPanel();
            carBody.MainTexture = null;
            return;
        }
        carBody.MainTexture = TextureAt(coverData, i);
        Offer(PartType.CarCover, i, priceData.carCovers);
    }

    /// <summary>A free or owned entry becomes the selection; any other is offered with its price.</summary>
    private void Offer(PartType kind, int i, List<int> prices)
    {
        // Entry 0 is the free one of each kind, so neither its ownership nor its price is looked
        // up.
        if (i == 0)
        {
            Store(kind, 0);
            HideBuyPanel();
            return;
        }
        if (Utils.CheckPartState(kind, i))
        {
            HideBuyPanel();
            Store(kind, i);
            return;
        }
        // The car already shows the entry, but the store stays unchanged until BuyPart. For
        // example, with wheel 2 stored and an unowned wheel 5 tapped, wheelIndex is 5 and the
        // stored selection is still 2.
        currentPart = kind;
        currentPartIndex = i;
        // An entry past the end of the price list is offered at 0 instead of failing on the index.
        currentPartPrice = i < prices.Count ? prices[i] : 0;
        var ui = UI;
        if (ui is null) return;
        ui.buyObject.SetActive(true);
        // Digits are grouped the way the player's culture does it, so 12500 reads 12,500 in
        // English.
        ui.buyPrice.Value = string.Format(CultureInfo.CurrentCulture, "{0:n0}", currentPartPrice);
    }

    // The revert re-applies stored entries; storing them again would only write back a fallback.
    private void Store(PartType kind, int i)
    {
        if (reverting) return;
        PlayerPrefs.SetInt(PartKeys.Selection(kind), i);
        StoreChanged?.Invoke();
    }

    /// <summary>Raised when a selection is stored or a part bought, so the list tiles show it.</summary>
    public event Action? StoreChanged;

    private static void HideBuyPanel() => UI?.buyObject.SetActive(false);

    // ---- free settings ----

    public void SetCarPlate()
    {
        var ui = UI;
        if (ui is null) return;
        // The cleaned text is used for both plates, the store and the field, so all of them agree.
        // An empty text is stored as well; it blanks the plates but does not hide them.
        string text = TakeText(ui.plateInput, TextLimits.Plate);
        plateTextFront.Text = text;
        plateTextBack.Text = text;
        PlayerPrefs.SetString(PartKeys.Selection(PartType.CarPlate), text);
        carPlate = text;
        ShowPlatesIfNeeded();
    }

    public void SetWindowTextFront()
    {
        var ui = UI;
        if (ui is null) return;
        string text = TakeText(ui.windowFrontInput, TextLimits.WindowText);
        windowTextFront.Text = text;
        PlayerPrefs.SetString(PartKeys.Selection(PartType.WindowTextFront), text);
        windowFront = text;
        if (text.Length > 0 && !windowTextFront.GameObject.ActiveInHierarchy) Show(windowTextFront.GameObject);
    }

    public void SetWindowTextBack()
    {
        var ui = UI;
        if (ui is null) return;
        string text = TakeText(ui.windowBackInput, TextLimits.WindowText);
        windowTextBack.Text = text;
        PlayerPrefs.SetString(PartKeys.Selection(PartType.WindowTextBack), text);
        windowBack = text;
        if (text.Length > 0 && !windowTextBack.GameObject.ActiveInHierarchy) Show(windowTextBack.GameObject);
    }

    // The field shows exactly what is stored: cleaned text goes back into it.
    private static string TakeText(InputField field, int limit)
    {
        string text = TextLimits.Clean(field.Text, limit);
        // Written back only when cleaning changed something; the ordinal comparison counts any
        // difference in characters.
        if (!string.Equals(text, field.Text, StringComparison.Ordinal)) field.Text = text;
        return text;
    }

    public void SetCamber()
    {
        if (UI is { } ui) HandleCamber(ui.camberSlider.Value);
    }

    public void SetFrontSuspension()
    {
        if (UI is not { } ui) return;
        float v = ui.suspensionFrontSlider.Value;
        SetSuspension(0, 1, v);
        suspensionFront = v;
        PlayerPrefs.SetFloat(PartKeys.Selection(PartType.SuspensionFront), v);
    }

    public void SetBackSuspension()
    {
        if (UI is not { } ui) return;
        float v = ui.suspensionBackSlider.Value;
        SetSuspension(2, 3, v);
        suspensionBack = v;
        PlayerPrefs.SetFloat(PartKeys.Selection(PartType.SuspensionBack), v);
    }

    /// <summary>
    /// Takes two wheel indices and skips an index beyond the array or a wheel without a collider,
    /// so a car with fewer wheels is still accepted.
    /// </summary>
    private void SetSuspension(int a, int b, float distance)
    {
        var wheels = menuCar.wheels;
        if (wheels.Length > a && wheels[a].wheelCollider is { } ca) ca.SuspensionDistance = distance;
        if (wheels.Length > b && wheels[b].wheelCollider is { } cb) cb.SuspensionDistance = distance;
    }

    private void ShowPlatesIfNeeded()
    {
        // Both plates carry the same text, so the front text and the back plate's visibility
        // decide for the pair.
        if (plateTextFront.Text.Length > 0 && !plateTextBack.GameObject.ActiveInHierarchy)
        {
            Show(plateTextFront.GameObject);
            Show(plateTextBack.GameObject);
        }
    }

    // A text may sit on a board (the plates): showing it shows the board too, up to the car.
    private void Show(GameObject go)
    {
        // Climbs from the text and switches on each parent until the text is really visible. With
        // a text on a hidden board under a visible car, the first turn enables the text, the
        // second enables the board, and the loop ends.
        for (var t = go.Transform; t is not null && !go.ActiveInHierarchy; t = t.Parent)
        {
            // The car itself is never switched on from here, so a hidden car stays hidden.
            if (ReferenceEquals(t, menuCar.Transform)) break;
            t.GameObject.SetActive(true);
        }
    }

    // ---- preparing panels ----

    public void CreateWheels()
    {
        // InitGarage makes at most one wheel set, so slots 0 and 1 both being filled means this
        // has already run. If wheel 1 is worn, slot 0 is still null and the loop makes all the
        // others, hidden, leaving slot 1 alone.
        if (wheelsFR.Count > 1 && wheelsFR[0] is not null && wheelsFR[1] is not null) return;
        for (int i = 0; i < wheelData.objects.Count; i++)
            if (wheelsFR[i] is null) MakeWheels(i, active: false);
    }

    public void CreateSpoilers() => CreateAll(spoilers, spoilerData, spoilerTransform);
    public void CreateScoops() => CreateAll(scoops, scoopData, scoopTransform);
    public void CreateExhausts() => CreateAll(exhausts, exhaustData, exhaustTransform);

    public void CreateSound()
    {
        // Adding the source only when it is missing lets the horn panel be opened repeatedly
        // without stacking sources.
        if (soundObject is not null && soundObject.GetComponent<AudioSource>() is null) soundObject.AddComponent<AudioSource>();
    }

    private static void CreateAll(List<GameObject?> slots, ObjectData data, Transform anchor)
    {
        // The same test as in CreateWheels: two filled slots at the start prove an earlier pass. A
        // catalogue of one entry never passes it, but the loop then finds its slot filled or fills
        // it.
        if (slots.Count > 1 && slots[0] is not null && slots[1] is not null) return;
        for (int i = 0; i < data.objects.Count; i++)
            if (slots[i] is null) Make(slots, data, i, anchor, active: false);
    }

    // ---- revert ----

    public void SetCurrentCarValues()
    {
        // The previewed models must be hidden while the working fields still point at them;
        // InitValues overwrites those indices. With wheel 2 stored and wheel 5 previewed, set 5 is
        // hidden here, the index becomes 2, and set 2 is shown below. A bought wheel 5 is read
        // back as 5 and simply stays.
        SetWheelsActive(wheelIndex, false);
        SetSlotActive(spoilers, spoilerIndex, false);
        SetSlotActive(scoops, scoopIndex, false);
        SetSlotActive(exhausts, exhaustIndex, false);

        InitValues();

        SetWheelsActive(wheelIndex, true);
        SetSlotActive(spoilers, spoilerIndex, true);
        SetSlotActive(scoops, scoopIndex, true);
        SetSlotActive(exhausts, exhaustIndex, true);

        // The setters below are reused for their effect on the car and the buy panel, not for
        // storing. The finally clears the flag even if one of them throws; left set, it would keep
        // later selections from being stored.
        reverting = true;
        try
        {
            SetCarColor(carColorIndex);
            SetWindowColor(windowIndex);
            SetSticker(stickerIndex);
            SetCarCover(carCoverIndex);
            SetHeadlightColor(headlightIndex);
        }
        finally { reverting = false; }
    }

    // ---- purchase ----

    public void BuyPart()
    {
        var ui = UI;
        int money = Purse.Stored;
        int price = currentPartPrice;
        // Having exactly the price is enough and leaves 0. With too little money nothing is stored
        // or charged, and the offer stays open behind the notice.
        if (money < price)
        {
            if (ui is null) return;
            Utils.FadeInImageCustom(ui.background, 0.5f);
            Utils.MoveX(ui.notEnough, 0f);
            return;
        }
        // Buying also selects: one key records the entry as worn, the other marks that entry of
        // that kind as owned.
        PlayerPrefs.SetInt(PartKeys.Selection(currentPart), currentPartIndex);
        PlayerPrefs.SetInt(PartKeys.Flag(currentPart, currentPartIndex), 1);
        // Charged either way: through the coin display when the menu has one, else in the store alone.
        if (ui is not null)
        {
            ui.buyObject.SetActive(false);
            ui.Money = money - price;
        }
        else Purse.Store(money - price);
        if (currentLock is not null) Destroy(currentLock);
        // Raised last, so listeners that read the store find the new selection, the ownership and
        // the charge already made.
        StoreChanged?.Invoke();
    }

    // ---- helpers ----

    private static void Fill(List<GameObject?> slots, int count)
    {
        // Clearing drops the references only; it does not destroy models the slots held.
        slots.Clear();
        for (int i = 0; i < count; i++) slots.Add(null);
    }

    private void MakeWheels(int i, bool active)
    {
        // Without all four anchors no wheel is made, so the four lists stay filled or empty
        // together at each index.
        if (i < 0 || i >= wheelData.objects.Count || wheelTransforms.Count < 4) return;
        var template = wheelData.objects[i];
        wheelsFR[i] = Place(template, wheelTransforms[0], active);
        wheelsFL[i] = Place(template, wheelTransforms[1], active);
        wheelsRR[i] = Place(template, wheelTransforms[2], active);
        wheelsRL[i] = Place(template, wheelTransforms[3], active);
    }

    private static void Make(List<GameObject?> slots, ObjectData data, int i, Transform anchor, bool active)
    {
        if (i < 0 || i >= data.objects.Count) return;
        slots[i] = Place(data.objects[i], anchor, active);
    }

    private static GameObject Place(Prefab template, Transform anchor, bool active)
    {
        var go = Instantiate(template, anchor);
        if (!active) go.SetActive(false);
        return go;
    }

    private void SetWheelsActive(int i, bool active)
    {
        SetSlotActive(wheelsFR, i, active);
        SetSlotActive(wheelsFL, i, active);
        SetSlotActive(wheelsRR, i, active);
        SetSlotActive(wheelsRL, i, active);
    }

    /// <summary>Hides the part in the working slot and shows the one in slot <paramref name="i"/>, which becomes the working slot.</summary>
    private static void ShowSlot(List<GameObject?> slots, ref int working, int i)
    {
        // Hiding comes before showing, so tapping the entry already worn leaves it visible.
        SetSlotActive(slots, working, false);
        working = i;
        SetSlotActive(slots, i, true);
    }

    private static void SetSlotActive(List<GameObject?> slots, int i, bool active)
    {
        // Does nothing for an index out of range, a model not yet made or one already destroyed,
        // so callers can pass a working index unchecked.
        if (i >= 0 && i < slots.Count && slots[i] is { } go && go.IsAlive()) go.SetActive(active);
    }

    private void SetStickerTexture(int i)
    {
        var renderer = sticker.GetComponent<MeshRenderer>();
        // The texture goes on the sticker's own renderer material; without a renderer or material
        // the call has no effect.
        if (renderer?.Material is { } m) m.MainTexture = TextureAt(stickerData, i);
    }

    /// <summary>
    /// White stands in for an index outside the palette, which also covers an empty one.
    /// </summary>
    private static Color ColorAt(ColorData data, int i) => i >= 0 && i < data.colors.Count ? data.colors[i] : Color.White;

    private static Texture2D? TextureAt(TextureData data, int i) => i >= 0 && i < data.textures.Count ? data.textures[i] : null;
}
