/*
 * Keeps no balance of its own: start-up, earning and spending each read Purse and hand a new total
 * to SetMoney, which updates the label, picks the pulse and stores it. The panel toggle is
 * independent of the money.
 */
using System.Globalization;
using MyUtils;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Scenes.Welcome;

/// <summary>
/// The welcome screen's buttons: earn and spend coins (the label pulses green or red) and
/// slide the notes panel in and out.
/// </summary>
public sealed class WelcomeScreen : Behaviour
{
    public const int EarnAmount = 1000;
    public const int SpendAmount = 500;

    public Text moneyText = null!;
    public RectTransform panel = null!;
    public RectTransform background = null!;

    public bool PanelOpen { get; private set; }

    protected override void Start() => SetMoney(Purse.Stored);

    public void Earn() => SetMoney(Purse.Add(Purse.Stored, EarnAmount));

    /// <summary>
    /// Floors at zero, so 300 stored becomes 0 and still pulses down, while 0 stays 0 without a
    /// pulse.
    /// </summary>
    public void Spend() => SetMoney(Math.Max(0, Purse.Stored - SpendAmount));

    public void TogglePanel()
    {
        PanelOpen = !PanelOpen;
        if (PanelOpen)
        {
            Utils.FadeInImageCustom(background, 0.6f);
            Utils.MoveX(panel, 0f);
        }
        else
        {
            Utils.FadeOutImage(background);
            Utils.MoveXOut(panel, 900f);
        }
    }

    private void SetMoney(int value)
    {
        // Must be read before Purse.Store below, or the comparison would see no change. Equal
        // values, as Start passes, play neither pulse.
        int previous = Purse.Stored;
        moneyText.Value = value.ToString("n0", CultureInfo.CurrentCulture);
        if (previous < value) Utils.MoneyTextAnimUp(moneyText);
        else if (value < previous) Utils.MoneyTextAnimDown(moneyText);
        Purse.Store(value);
    }
}
