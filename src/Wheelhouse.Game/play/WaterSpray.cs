using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Play;

/// <summary>Keeps a spray of water moving while it is shown: its jets pulse in length and sway a little, each out of step.</summary>
public sealed class WaterSpray : Behaviour
{
    public float rate = 9f;

    private float phase;

    protected override void OnEnable() => phase = GameRandom.Range(0f, 6f);

    protected override void Update()
    {
        phase += Time.DeltaTime * rate;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            float k = phase + i * 1.7f;
            float length = 0.85f + 0.15f * MathF.Sin(k) + 0.05f * MathF.Sin(k * 2.3f);
            float width = 1f + 0.12f * MathF.Sin(k * 1.3f + 1f);
            t.GetChild(i).LocalScale = new Vector3(width, length, width);
        }
    }
}
