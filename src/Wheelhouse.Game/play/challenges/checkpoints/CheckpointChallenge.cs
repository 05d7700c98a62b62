/*
 * Runs the checkpoint challenge with a single gate piece instead of one per place. Build copies
 * the level's places into the spawner's cpTransforms, shows the gate at the first and returns the
 * number of places as the passes needed. From there CheckpointManager, on the gate, counts each
 * pass and moves the gate on. The autopilot's CheckpointGoal follows by asking NextPlace for the
 * gate's current position.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using ZORNEX;

namespace Wheelhouse.Game.Play.Challenges.Checkpoints;

/// <summary>Run the checkpoints: one gate that moves along the level's places, each passed in order.</summary>
public sealed class CheckpointChallenge : IChallengeKind
{
    public int GameType => 2;
    public string Name => "checkpoint";
    public string TitleKey => TextKeys.CheckpointChallengeTitle;
    public string DescriptionKey => TextKeys.CheckpointChallengeDescription;
    public bool ShowsProgress => true;

    public MarkerLook Look { get; } = new("Checkpoint marker", new Color(0.15f, 0.85f, 1f), static (t, ink, ground) =>
    {
        // A chequered flag on a pole.
        var white = new Color32(255, 255, 255, 255);
        t.FillRect(34, 22, 6, 84, ink);
        // Five by four squares of 11 make a flag 55 wide and 44 high, ending level with the pole
        // at y = 106.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 5; x++)
                t.FillRect(40 + x * 11, 62 + y * 11, 11, 11, (x + y) % 2 == 0 ? ink : white);
    });

    public List<Prefab> Levels(FreeData data) => data.checkpointLevels;

    public void Prepare(InstantiateManager spawner)
    {
        var counts = spawner.PlaceCounts(Levels(spawner.freeData), Name);
        foreach (int n in counts) GameManager.ProgressTexts(n);
        int most = counts.Count > 0 ? counts.Max() : 0;
        // Grows the shared route list to the longest level up front, so AddRange in Build need not
        // reallocate it.
        if (spawner.cpTransforms.Capacity < most) spawner.cpTransforms.Capacity = most;
        if (spawner.freeData.checkpointObject is { } checkpoint) spawner.Pieces.Prepare(checkpoint, 1, null);
    }

    public int? Build(InstantiateManager spawner)
    {
        var level = spawner.PickLevel(Levels(spawner.freeData), Name);
        if (level is null) return null;
        int? needed = null;
        if (level.Places.Count > 0 && spawner.freeData.checkpointObject is { } checkpoint)
        {
            var route = spawner.cpTransforms;
            // The list outlives a run, so without this the previous route would stay in front of
            // the new one. Clear keeps the capacity.
            route.Clear();
            route.AddRange(level.Places);
            // Index 0 matches CheckpointManager, which restarts currentPoint at 0 when enabled and
            // asks for place 1 after the first pass.
            spawner.Pieces.Show(checkpoint, 0, route[0].Position, Quaternion.Identity, null);
            needed = route.Count;
        }
        spawner.StartCarMove(level);
        return needed;
    }

    public void TearDown(InstantiateManager spawner)
    {
        if (spawner.freeData.checkpointObject is { } checkpoint) spawner.Pieces.HideAll(checkpoint);
    }

    public string FailTextKey(GameManager manager) => TextKeys.TimeUp;

    public DriverGoal AutopilotGoal() => new CheckpointGoal(NextPlace(), ChallengeKinds.NotRunning);

    /// <summary>The gate shown now.</summary>
    public Func<Vector3?> NextPlace()
    {
        // Kept between calls of the returned function, so the scene is searched again only when no
        // live gate is held.
        CheckpointManager? gate = null;
        return () =>
        {
            if (!gate.IsAlive()) gate = EngineObject.FindObjectOfType<CheckpointManager>();
            return gate.IsAlive() ? gate!.Transform.Position : null;
        };
    }
}
