using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Menu;

/// <summary>
/// A plate or window text of the driven car: shows the stored text, or hides itself when
/// none was ever stored (a stored empty text still shows, empty).
/// </summary>
public sealed class CarPlate : Behaviour
{
    public PartType type = PartType.CarPlate;
    public TextMesh? txt;

    protected override void Start()
    {
        var key = PartKeys.Selection(type);
        if (!PlayerPrefs.HasKey(key))
        {
            GameObject.SetActive(false);
            return;
        }
        txt = GetComponent<TextMesh>();
        if (txt is not null) txt.Text = PlayerPrefs.GetString(key);
    }
}
