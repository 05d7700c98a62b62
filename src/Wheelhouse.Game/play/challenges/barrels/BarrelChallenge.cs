/*
 * Runs the barrel challenge from one child group under the spawner, whose barrels are kept and
 * shown again instead of being made for each run. Prepare readies the pieces while the group is
 * hidden, Build shows one per place and returns the number of hits needed, and TearDown hides both
 * barrels and group. Each barrel's ChallengeObject adds its first hit to GameManager's count and
 * clears its once flag. StandingBarrels reads that same flag to give the autopilot's BarrelGoal
 * its targets.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using ZORNEX;

namespace Wheelhouse.Game.Play.Challenges.Barrels;

/// <summary>Knock over barrels: a level's barrels under the spawner's "barrelExplodes", all but two to be hit.</summary>
public sealed class BarrelChallenge : IChallengeKind
{
    public const string GroupName = "barrelExplodes";

    public int GameType => 0;
    public string Name => "barrel";
    public string TitleKey => TextKeys.BarrelChallengeTitle;
    public string DescriptionKey => TextKeys.BarrelChallengeDescription;
    public bool ShowsProgress => true;

    public MarkerLook Look { get; } = new("Barrel marker", new Color(1f, 0.45f, 0.1f), static (t, ink, ground) =>
    {
        // A drum seen from the side, two ribs and a dark band.
        t.FillRoundedRect(40, 26, 48, 76, 10, ink);
        t.FillRect(40, 44, 48, 5, ground);
        t.FillRect(40, 78, 48, 5, ground);
        t.FillRect(46, 56, 36, 14, new Color32(255, 255, 255, 255));
    });

    public List<Prefab> Levels(FreeData data) => data.barrelExplodeLevels;

    public void Prepare(InstantiateManager spawner)
    {
        var group = Group(spawner);
        group.GameObject.SetActive(false);
        var counts = spawner.PlaceCounts(Levels(spawner.freeData), Name);
        // The same two-barrel allowance as in Build, so a level of 12 places readies the texts for
        // a target of 10.
        foreach (int n in counts) GameManager.ProgressTexts(n - 2);
        // Sized for the level with the most places, since Build uses the place's index as the
        // piece's index; with no levels the count is 0.
        if (spawner.freeData.barrelExplodeObject is { } barrel) spawner.Pieces.Prepare(barrel, counts.Count > 0 ? counts.Max() : 0, group);
    }

    public int? Build(InstantiateManager spawner)
    {
        var level = spawner.PickLevel(Levels(spawner.freeData), Name);
        var group = Group(spawner);
        group.GameObject.SetActive(true);
        if (level is null) return null;
        int? needed = null;
        if (level.Places.Count > 0 && spawner.freeData.barrelExplodeObject is { } barrel)
        {
            for (int i = 0; i < level.Places.Count; i++)
            {
                var b = spawner.Pieces.Show(barrel, i, level.Places[i].Position, Quaternion.Identity, group);
                // Standing still where the level puts it, however the last challenge left it.
                if (b.GetComponent<Rigidbody>() is { } body)
                {
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
            }
            // With 12 places, 10 hits are needed. Without places or a barrel prefab this stays
            // null, yet the car move below still starts.
            needed = level.Places.Count - 2;
        }
        spawner.StartCarMove(level);
        return needed;
    }

    public void TearDown(InstantiateManager spawner)
    {
        if (spawner.freeData.barrelExplodeObject is { } barrel) spawner.Pieces.HideAll(barrel);
        // Looks the group up directly instead of through Group, which would create one just to
        // hide it.
        if (spawner.Transform.Find(GroupName) is { } group) group.GameObject.SetActive(false);
    }

    /// <summary>The group the barrels stand in, kept under the spawner (shown while a barrel challenge runs).</summary>
    private static Transform Group(InstantiateManager spawner)
    {
        if (spawner.Transform.Find(GroupName) is { } group && group.IsAlive()) return group;
        var made = new GameObject(GroupName);
        made.Transform.SetParent(spawner.Transform, worldPositionStays: false);
        return made.Transform;
    }

    public string FailTextKey(GameManager manager) => TextKeys.TimeUp;

    /// <summary>None: the barrels stand in view on their ground.</summary>
    public Func<Vector3?>? NextPlace() => null;

    public DriverGoal AutopilotGoal()
    {
        // Both locals are captured by the lambda, so one goal reuses its list and found group at
        // every step.
        var standing = new List<Vector3>(16);
        Transform? group = null;
        return new BarrelGoal(() => StandingBarrels(ref group, standing), ChallengeKinds.NotRunning);
    }

    /// <summary>
    /// Refills and returns the caller's own list, so a result holds only until the next call. It is
    /// empty while the group is missing or hidden.
    /// </summary>
    private static IReadOnlyList<Vector3> StandingBarrels(ref Transform? group, List<Vector3> into)
    {
        into.Clear();
        if (!group.IsAlive()) group = InstantiateManager.instance?.Transform.Find(GroupName);
        if (!group.IsAlive() || !group!.GameObject.ActiveSelf) return into;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i);
            // A barrel leaves the list at its first counted hit, even if it is still upright and
            // visible. Position is read live, so a barrel pushed by something else is listed where
            // it now stands.
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<ChallengeObject>() is { once: true }) into.Add(child.Position);
        }
        return into;
    }
}
