using MyUtils;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Menu;

/// <summary>The back button of a garage part panel: back to the garage menu, unbought previews dropped.</summary>
public sealed class BackGaragePart : Behaviour
{
    public Button? b;

    protected override void OnEnable()
    {
        if (b is not null) return;
        b = GetComponent<Button>();
        b?.AddListener(BackFunction);
    }

    public void BackFunction()
    {
        if (Transform.Parent is RectTransform panel) Utils.MoveYOut(panel, -100f);
        var ui = UIManager.instance;
        if (ui is not null)
        {
            Utils.MoveY(ui.mainGarage, 0f);
            ui.buyObject.SetActive(false);
        }
        Garage.instance?.SetCurrentCarValues();
    }
}
