using Wheelhouse.Engine;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// A panel that shows for one stretch only: when its parent is hidden under it (the controls
/// taken away by a pause or a challenge), or when <see cref="endsWith"/> is shown over it, it
/// goes and stays hidden instead of coming back.
/// </summary>
public sealed class ShowOnce : Behaviour
{
    public GameObject? endsWith;

    protected override void Update()
    {
        if (endsWith is not null && endsWith.ActiveSelf) GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
