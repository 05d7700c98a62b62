using Wheelhouse.Engine;

namespace Wheelhouse.Game.Play;

/// <summary>Removes its own object 5 s (game time) after it starts.</summary>
public sealed class Projectile : Behaviour
{
    public float timer;

    protected override void Start() => timer = 5f;

    protected override void Update()
    {
        if (timer > 0f) timer -= Time.DeltaTime;
        else Destroy(GameObject);
    }
}
