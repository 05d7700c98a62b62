using System.Globalization;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Menu;

/// <summary>The lock icon of a garage list entry; it goes away for good once the entry is owned.</summary>
public sealed class Lock : Behaviour
{
    public PartType type;

    protected override void OnEnable()
    {
        var button = GetComponentInParent<Button>();
        int index = 0;
        if (button is not null && !int.TryParse(button.Name, NumberStyles.None, CultureInfo.InvariantCulture, out index)) index = 0;
        if (PlayerPrefs.GetInt(PartKeys.Flag(type, index)) != 0) Destroy(GameObject);
    }
}
