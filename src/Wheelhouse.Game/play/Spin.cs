using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Play;

/// <summary>Turns its object about its own up axis, one turn per <see cref="turnTime"/> seconds of game time.</summary>
public sealed class Spin : Behaviour
{
    public float turnTime = 2f;

    /// <summary>Turns the art's child named "Spin", if it has one.</summary>
    public static void OnChild(GameObject art, float turnTime)
    {
        if (art.Transform.Find("Spin") is { } spin) spin.GameObject.AddComponent<Spin>().turnTime = turnTime;
    }

    protected override void Update()
    {
        if (turnTime <= 0f) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * Time.DeltaTime / turnTime);
    }
}
