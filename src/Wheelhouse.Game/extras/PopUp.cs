using MyUtils;
using Wheelhouse.Engine;
using Wheelhouse.Game.MainMenu;

namespace Wheelhouse.Game.Extras;

/// <summary>The not-enough-money pop-up: its close button slides it out and lifts the dimming.</summary>
public sealed class PopUp : Behaviour
{
    public Button? closebBtn;

    protected override void OnEnable()
    {
        if (closebBtn is not null) return;
        closebBtn = GetComponentInChildren<Button>();
        if (closebBtn is null) return;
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
