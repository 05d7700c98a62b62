using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges;
using ZORNEX;

namespace Wheelhouse.Game.Autopilot;

/// <summary>
/// The city played by itself: drive by the roads to the nearest offered challenge, stop in its
/// marker, take the offer, play the challenge with the goal for its kind, close the result
/// panel after a moment to look at it, and on to the next marker.
/// </summary>
public sealed class CityAutopilotPlan : IAutopilotPlan
{
    /// <summary>How long a result panel stays up before the autopilot closes it, seconds.</summary>
    public const float ResultPause = 2.5f;

    private GameObject? marker;
    private GameObject? skipped;
    private float resultTime;
    private ChallengePhase lastPhase = ChallengePhase.Free;

    public void Update(ScriptedDriver driver)
    {
        var manager = GameManager.instance;
        var spawner = InstantiateManager.instance;
        var ui = GameUI.instance;
        if (manager is null || spawner is null || ui is null) return;
        var phase = manager.Phase;
        if (phase != lastPhase)
        {
            lastPhase = phase;
            resultTime = 0f;
            if (phase == ChallengePhase.Running) driver.SetGoal(manager.Running?.AutopilotGoal());
            else driver.SetGoal(null);
        }
        switch (phase)
        {
            case ChallengePhase.Free:
                if (ui.challenge.ActiveInHierarchy && driver.Speed < 0.3f)
                {
                    driver.SetGoal(null);
                    PressStart(ui);
                    return;
                }
                if (!marker.IsAlive() || !marker!.ActiveInHierarchy || driver.Goal is null || driver.GoalReached)
                {
                    // Stopped on a marker that offered nothing: try the others first.
                    if (driver.GoalReached && marker.IsAlive()) skipped = marker;
                    marker = NearestMarker(spawner, driver.Position, skipped);
                    if (marker is not null) driver.SetGoal(MarkerGoal(marker.Transform.Position));
                }
                break;
            case ChallengePhase.Ended:
                resultTime += Time.DeltaTime;
                if (resultTime < ResultPause) break;
                if (ui.completed.ActiveSelf) ui.ContinueChallenge();
                else if (ui.failed.ActiveSelf) ui.FailedChallenge();
                break;
        }
    }

    /// <summary>Into the marker by the roads, stopping on it (the offer opens as the car drives in).</summary>
    public static DriverGoal MarkerGoal(Vector3 place) => new RouteGoal(new[] { new Waypoint(place, 4f, Stop: true) });

    /// <summary>The goal that plays a running challenge of the kind <paramref name="gameType"/> names, or null for none.</summary>
    public static DriverGoal? ChallengeGoal(int gameType) => ChallengeKinds.For(gameType)?.AutopilotGoal();

    private static GameObject? NearestMarker(InstantiateManager spawner, Vector3 from, GameObject? skip)
    {
        GameObject? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var m in spawner.challengeObjects)
        {
            if (!m.ActiveInHierarchy || ReferenceEquals(m, skip) || m.GetComponent<FreeChallenge>() is not { } offer || ChallengeKinds.For(offer.gameType) is null) continue;
            float d = Vector3.DistanceSquared(m.Transform.Position, from);
            if (d < bestD) { bestD = d; best = m; }
        }
        return best;
    }

    private static void PressStart(GameUI ui)
    {
        var start = ui.challenge.Transform.Find("StartButton")?.GameObject.GetComponent<Button>();
        start?.Press();
    }
}
