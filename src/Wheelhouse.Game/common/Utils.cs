using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace MyUtils;

/// <summary>
/// The UI motions every screen shares, with fixed timings so all panels move alike; callers
/// pick only the target. None of them cancels an earlier motion on the same element (the money
/// label aside, which restarts). Also
/// the part ownership test.
/// </summary>
public static class Utils
{
    private const float SlideTime = 0.2f;
    private const float FadeTime = 0.3f;
    private const float FadeInAlpha = 0.9f;
    private const float BackgroundAlpha = 0.3f;
    private const float ScaleTime = 0.2f;
    private const float MoveTime = 1.5f;
    private const float MoneyUpTime = 1f;
    private const float MoneyUpHeight = 200f;
    private const float PulseTime = 0.8f;

    private static readonly Color MoneyUpColor = Color.FromBytes(56, 255, 0);
    private static readonly Color GainColor = Color.FromBytes(50, 255, 0);
    private static readonly Color LossColor = Color.FromBytes(255, 0, 0);
    private static readonly Vector3 PulseScale = new(1.1f, 1.1f, 1f);

    // Completion steps get their element back as the tween's state, so no closure is made per call.
    private static readonly Action<object?> Hide = static o => ((GameObject)o!).SetActive(false);
    private static readonly Action<object?> EndMoneyUp = static o =>
    {
        var rect = (RectTransform)o!;
        rect.GameObject.SetActive(false);
        if (rect.GameObject.GetComponent<Text>() is { } text) text.Color = MoneyUpColor;
    };
    private static readonly Action<object?> EndPulse = static o =>
    {
        var text = (Text)o!;
        text.Color = Color.White;
        Tween.Scale(text.Transform, Vector3.One, PulseTime);
    };

    public static void MoveX(RectTransform rect, float to)
    {
        rect.GameObject.SetActive(true);
        Tween.MoveAnchoredX(rect, to, SlideTime);
    }

    /// <summary>Slides out and hides at the end; an inactive element stays inactive.</summary>
    public static void MoveXOut(RectTransform rect, float to)
        => Tween.MoveAnchoredX(rect, to, SlideTime).OnComplete(Hide, rect.GameObject);

    public static void MoveY(RectTransform rect, float to)
    {
        rect.GameObject.SetActive(true);
        Tween.MoveAnchoredY(rect, to, SlideTime);
    }

    public static void MoveYOut(RectTransform rect, float to)
        => Tween.MoveAnchoredY(rect, to, SlideTime).OnComplete(Hide, rect.GameObject);

    public static void FadeInImage(RectTransform rect) => FadeInImageCustom(rect, FadeInAlpha);

    public static void FadeInImageCustom(RectTransform rect, float to)
    {
        rect.GameObject.SetActive(true);
        Tween.FadeImage(rect, to, FadeTime);
    }

    public static void FadeOutImage(RectTransform rect)
        => Tween.FadeImage(rect, 0f, FadeTime).OnComplete(Hide, rect.GameObject);

    /// <summary>Shows the element in <paramref name="color"/> (alpha included) and fades it to alpha 0.3 of that colour.</summary>
    public static void FadeInGameBackground(RectTransform rect, Color color)
    {
        rect.GameObject.SetActive(true);
        if (rect.GameObject.GetComponent<Image>() is { } image) image.Color = color;
        Tween.FadeImage(rect, BackgroundAlpha, FadeTime);
    }

    public static void ScaleUp(GameObject up)
    {
        up.SetActive(true);
        Tween.ScaleY(up.Transform, 1f, ScaleTime).SetEase(Ease.InOutQuint);
    }

    public static void ScaleDown(GameObject down)
        => Tween.ScaleY(down.Transform, 0f, ScaleTime).SetEase(Ease.OutQuint).OnComplete(Hide, down);

    /// <summary>Glides to where <paramref name="to"/> is now.</summary>
    public static void Move(GameObject go, Transform to)
        => Tween.Move(go.Transform, to.Position, MoveTime).SetEase(Ease.InOutSine);

    /// <summary>The floating label of money gained: rises and fades from the centre, then hides, green and opaque again; a restart begins afresh.</summary>
    public static void MoneyUpAnim(RectTransform rect)
    {
        // A restart mid-fade drops the earlier run, whose end would otherwise hide the new one,
        // and starts from the opaque look that run would have left.
        if (Tween.Kill(rect) > 0) EndMoneyUp(rect);
        rect.AnchoredPosition = Vector2.Zero;
        rect.GameObject.SetActive(true);
        Tween.MoveAnchoredY(rect, MoneyUpHeight, MoneyUpTime);
        Tween.FadeText(rect, 0f, MoneyUpTime).OnComplete(EndMoneyUp, rect);
    }

    /// <summary>The money label's green pulse: grows for 0.8 s, turns white and shrinks back for 0.8 s.</summary>
    public static void MoneyTextAnimUp(Text text) => Pulse(text, GainColor);

    /// <summary>The money label's red pulse.</summary>
    public static void MoneyTextAnimDown(Text text) => Pulse(text, LossColor);

    /// <summary>The plain difference of yaws (0 to 360), without wrapping: 359 against 1 is 358.</summary>
    public static float DegreeDifference(Transform car, float finishY) => MathF.Abs(car.EulerAngles.Y - finishY);

    /// <summary>True when entry <paramref name="i"/> of the kind is owned: its flag holds anything but 0.</summary>
    public static bool CheckPartState(PartType type, int i) => PlayerPrefs.GetInt(PartKeys.Flag(type, i)) != 0;

    private static void Pulse(Text text, Color color)
    {
        text.Color = color;
        Tween.Scale(text.Transform, PulseScale, PulseTime).OnComplete(EndPulse, text);
    }
}
