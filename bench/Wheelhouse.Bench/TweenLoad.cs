/*
 * Start gives each new GameObject its own endless tween, so the number running does not fall as
 * frames pass, and returns the moved transforms in creation order.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Bench;

/// <summary>200 looping position tweens for the frame-loop bench.</summary>
internal static class TweenLoad
{
    public const int Count = 200;

    public static Transform[] Start(HeadlessHost host)
    {
        var targets = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            targets[i] = new GameObject("tween" + i).Transform;
            Tween.MoveLocalY(targets[i], 5f, 2f).SetEase(Ease.InOutSine).SetLoopsInfinite(LoopType.Restart);
        }
        return targets;
    }
}
