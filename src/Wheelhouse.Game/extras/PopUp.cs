/*
 * Finds a close button among its children when none is set, and on a press slides the panel out
 * and fades the background.
 */
using MyUtils;
using Wheelhouse.Engine;
using Wheelhouse.Game.Menu;

namespace Wheelhouse.Game.Extras;

/// <summary>The not-enough-money pop-up: its close button slides it out and lifts the dimming.</summary>
public sealed class PopUp : Behaviour
{
    public Button? closebBtn;

    private readonly List<Button> buttons = new(2);

    protected override void OnEnable()
    {
        // A button already set, by the scene or an earlier enable, is kept, so Close is not added
        // twice.
        if (closebBtn is not null) return;
        buttons.Clear();
        GameObject.GetComponentsInChildren(includeInactive: false, buttons);
        if (buttons.Count == 0) return;
        closebBtn = buttons[0];
        buttons.Clear();
        closebBtn.RemoveAllListeners();
        closebBtn.AddListener(Close);
    }

    public void Close()
    {
        if (UIManager.instance is not { } ui) return;
        Utils.MoveXOut(ui.notEnough, 700f);
        Utils.FadeOutImage(ui.background);
    }
}
