using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using ZORNEX;

namespace Wheelhouse.Game.Play.Challenges.Checkpoints;

/// <summary>
/// The checkpoint of the checkpoint challenge: the player's car passing it counts one and
/// moves it on to the next place of the route; after the last place it stays and counts no more.
/// </summary>
public sealed class CheckpointManager : Behaviour
{
    public int currentPoint;

    // The physics step the last pass was counted in: the car's other colliders entering in the same step are the same pass.
    private int step;
    private int countedStep = -1;

    // Each showing starts the route afresh: the gate is kept for the next challenge.
    protected override void OnEnable() => currentPoint = 0;

    protected override void FixedUpdate() => step++;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || countedStep == step) return;
        var manager = GameManager.instance;
        var spawner = InstantiateManager.instance;
        if (manager is null) return;
        int total = manager.totalCount;
        // Entered again after the last place (a second collider, reversing through it): nothing is left to count.
        if (currentPoint >= total) return;
        countedStep = step;
        currentPoint++;
        manager.CurrentCount = manager.CurrentCount + 1;
        if (currentPoint != total && spawner is not null && spawner.CurrentCpPos(currentPoint) is { } next)
            Transform.Position = next.Position;
    }
}
