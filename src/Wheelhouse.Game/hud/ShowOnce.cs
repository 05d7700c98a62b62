using Wheelhouse.Engine;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// A panel that shows for one stretch only: when its parent is hidden under it (the controls
/// taken away by a pause or a challenge) it stays hidden instead of coming back with them.
/// </summary>
public sealed class ShowOnce : Behaviour
{
    protected override void OnDisable()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
