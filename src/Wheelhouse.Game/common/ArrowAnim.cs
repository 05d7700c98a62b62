using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>A pointer that rises, sinks back and rises again (2 s each way), then vanishes at the top.</summary>
public sealed class ArrowAnim : Behaviour
{
    private const float Height = 7f;
    private const float PassTime = 2f;
    private const int Passes = 3;

    private static readonly Action<object?> Hide = static o => ((GameObject)o!).SetActive(false);

    protected override void Start()
        => Tween.MoveLocalY(Transform, Height, PassTime).SetLoops(Passes, LoopType.Yoyo).OnComplete(Hide, GameObject);
}
