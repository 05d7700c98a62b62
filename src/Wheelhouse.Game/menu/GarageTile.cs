using System.Globalization;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Menu;

/// <summary>
/// The state shown on a garage list entry (its name is a localized label beside it): its price
/// while it is not owned, and a mark on the entry the car wears (the stored choice; one outside the catalogue
/// counts as entry 0, as the garage shows it).
/// </summary>
public sealed class GarageTile : Behaviour
{
    public PartType type;
    public int index;
    public int count = 1;
    public int price;
    public Text? priceText;
    public GameObject? priceRow;
    public GameObject? equippedMark;

    private Garage? garage;
    private readonly Action refresh;

    public GarageTile() => refresh = Refresh;

    protected override void OnEnable()
    {
        garage = Garage.InstanceFor(this);
        if (garage is not null) garage.StoreChanged += refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (garage is not null) garage.StoreChanged -= refresh;
        garage = null;
    }

    public bool Owned => index == 0 || PlayerPrefs.GetInt(PartKeys.Flag(type, index)) != 0;

    public bool Equipped
    {
        get
        {
            int stored = PlayerPrefs.GetInt(PartKeys.Selection(type), 0);
            if (stored < 0 || stored >= count) stored = 0;
            return stored == index;
        }
    }

    public void Refresh()
    {
        bool owned = Owned;
        priceRow?.SetActive(!owned);
        if (!owned && priceText is not null) priceText.Value = string.Format(CultureInfo.CurrentCulture, "{0:n0}", price);
        equippedMark?.SetActive(Equipped);
    }
}
