using Wheelhouse.Engine;

namespace Wheelhouse.Game.Play;

/// <summary>
/// A self-hiding panel: grows in when shown, drains its bar over <see cref="time"/> seconds
/// and hides itself; every hide leaves it collapsed with a full bar for the next showing.
/// </summary>
public sealed class WaitDestroy : Behaviour
{
    public const float FullTime = 6f;

    public Image? img;
    public float time = FullTime;

    private readonly List<Image> found = new(4);

    protected override void OnEnable()
    {
        if (img is null)
        {
            found.Clear();
            GameObject.GetComponentsInChildren(true, found);
            if (found.Count > 1) img = found[1];
        }
        ScaleUp(GameObject);
    }

    public void ScaleUp(GameObject up)
    {
        up.SetActive(true);
        Tween.ScaleY(up.Transform, 1f, 0.2f).SetEase(Ease.InOutQuint);
    }

    protected override void Update()
    {
        if (time <= 0f || img is null) return;
        img.FillAmount -= 1f / time * Time.DeltaTime;
        if (img.FillAmount <= 0f)
        {
            time = 0f;
            GameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        Tween.Kill(Transform);
        if (img is not null) img.FillAmount = 1f;
        time = FullTime;
        Transform.LocalScale = new System.Numerics.Vector3(1f, 0f, 1f);
    }
}
