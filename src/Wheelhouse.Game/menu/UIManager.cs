/*
 * Holds references to the menu's widgets for other code to use, and keeps the coin figure on
 * screen in step with the stored purse. Start loads the stored amount through the Money setter,
 * which then handles each later change. The setter writes to moneyText unconditionally, so that
 * field must be assigned before Start runs.
 */
using System.Globalization;
using MyUtils;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Menu;

/// <summary>
/// The menu scene's registry of panels and widgets, and the owner of the coin count shown
/// there. Every money change in the menu goes through <see cref="Money"/>.
/// </summary>
public sealed class UIManager : SceneController<UIManager>
{
    public Text moneyText = null!;
    public RectTransform bottomMenu = null!;
    public RectTransform gameMode = null!;
    public RectTransform mainGarage = null!;
    public RectTransform settings = null!;
    public RectTransform notEnough = null!;
    public RectTransform background = null!;

    public RectTransform wheel = null!, carColor = null!, windowColor = null!, spoiler = null!, scoop = null!, sticker = null!,
        carPlate = null!, exhaust = null!, horn = null!, camber = null!, suspension = null!, carCover = null!,
        windowTextFront = null!, windowTextBack = null!, headlightColor = null!;

    public RectTransform quitPop = null!;
    public RectTransform door = null!;
    public GameObject buyObject = null!;
    public Image buyImage = null!;
    public Text buyPrice = null!;
    public InputField plateInput = null!, windowFrontInput = null!, windowBackInput = null!;
    public Slider suspensionFrontSlider = null!, suspensionBackSlider = null!, camberSlider = null!;
    public GameObject loading = null!;
    public Image loadingImg = null!;

    public Image[] controlImgs = Array.Empty<Image>();
    public Image languageImg = null!;
    public Image gearCheckmark = null!;
    public Image soundCheckmark = null!;
    public Sprite? spriteEng, spriteTr;

    /// <summary>
    /// Writing this field directly skips the label, the animation and the purse; assign Money
    /// instead.
    /// </summary>
    public int money;

    public int Money
    {
        get => money;
        set
        {
            // Compared with the purse, not the field, which is still 0 at Start: loading a stored
            // 5000 therefore plays no animation, while setting 3000 afterwards plays the downward
            // one.
            int previous = Purse.Stored;
            money = value;
            moneyText.Value = string.Format(CultureInfo.CurrentCulture, "{0:n0}", value);
            if (previous < value) Utils.MoneyTextAnimUp(moneyText);
            else if (value < previous) Utils.MoneyTextAnimDown(moneyText);
            Purse.Store(value);
        }
    }

    protected override void OnRegistered()
    {
        // The driving controllers set this static rate to 30, so the menu must raise it again.
        Application.TargetFrameRate = 60;
    }

    protected override void Start() => Money = Purse.Stored;
}
