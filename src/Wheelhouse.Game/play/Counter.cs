using System.Collections;
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Sound;
using ZORNEX;

namespace Wheelhouse.Game.Play;

/// <summary>
/// The countdown before a challenge: shows sprites 3, 2, 1 and 0 a second apart, each popping
/// in after the last one shrank away; gives the controls back on the last and then has the
/// controller start the timer. Hiding it resets it for the next challenge.
/// </summary>
public sealed class Counter : Behaviour
{
    private const float ShrinkTime = 0.3f;

    public List<Sprite> sprites = new();
    public Image? img;

    private readonly WaitForSeconds wait1 = new(1f);
    private int nextSprite;

    private static readonly Action<object?> EndScale = static o =>
    {
        var c = (Counter)o!;
        if (c.img is null) return;
        c.img.Transform.LocalScale = Vector3.One;
        if ((uint)c.nextSprite < (uint)c.sprites.Count) c.img.Sprite = c.sprites[c.nextSprite];
        // Each number ticks as it pops in; the last image, GO, has its own sound.
        if (c.nextSprite == 0) GameSounds.PlayGo();
        else GameSounds.PlayTick();
    };

    private static readonly Action<object?> EndScaleLast = static o =>
    {
        var c = (Counter)o!;
        c.img?.GameObject.SetActive(false);
        GameManager.instance?.ShowChallengeInfo();
    };

    protected override void OnEnable()
    {
        img ??= GetComponent<Image>();
        StartCoroutine(Countdown());
    }

    protected override void OnDisable()
    {
        if (img is null) return;
        Tween.Kill(img.Transform);
        if (sprites.Count > 3) img.Sprite = sprites[3];
        img.Transform.LocalScale = Vector3.One;
    }

    public IEnumerator Countdown()
    {
        int counter = 4;
        // The first number is up already.
        GameSounds.PlayTick();
        yield return wait1;
        while (true)
        {
            counter--;
            if (counter == 0)
            {
                DriverScreen.Release(ControlHold.Countdown);
                ScaleLast(0);
            }
            else Scale(counter - 1);
            if (counter <= 0) yield break;
            yield return wait1;
        }
    }

    public void Scale(int i)
    {
        if (img is null) return;
        nextSprite = i;
        Tween.Scale(img.Transform, Vector3.Zero, ShrinkTime).OnComplete(EndScale, this);
    }

    public void ScaleLast(int i)
    {
        _ = i;
        if (img is null) return;
        Tween.Scale(img.Transform, Vector3.Zero, ShrinkTime).OnComplete(EndScaleLast, this);
    }
}
