using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// The best run of the level driving beside the player: the car's model, see-through, with no
/// collider, body, light or shadow, moved along the best run's track from the moment the run
/// starts. It stops where the best run ended and goes with the scene.
/// </summary>
public sealed class GhostCar : Behaviour
{
    private static readonly Color GhostColor = new(0.55f, 0.8f, 1f, 0.35f);

    private IReadOnlyList<GhostPose> track = [];
    private float secondsPerPose = 0.2f;
    private float started;

    /// <summary>The run it shows.</summary>
    public RunRecording? Run { get; private set; }

    /// <summary>Builds the ghost of <paramref name="best"/> at its first pose; null when it has no track.</summary>
    public static GhostCar? Show(RunRecording best)
    {
        if (best.Track.Count == 0) return null;
        var parts = CarModel.Build("GhostCar");
        var root = parts.Root;
        var look = new Material("Ghost", GhostColor) { Blend = BlendMode.Transparent };
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.Material = look;
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }
        foreach (var light in root.GetComponentsInChildren<Light>(includeInactive: true)) light.Enabled = false;
        foreach (var text in root.GetComponentsInChildren<TextMesh>(includeInactive: true)) text.GameObject.SetActive(false);
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true)) Destroy(c);
        var ghost = root.AddComponent<GhostCar>();
        ghost.Run = best;
        ghost.track = best.Track;
        ghost.secondsPerPose = GhostPose.EverySteps * best.StepSeconds;
        ghost.started = Time.GameTime;
        ghost.Place(0f);
        return ghost;
    }

    protected override void Update() => Place((Time.GameTime - started) / secondsPerPose);

    private void Place(float at)
    {
        int i = Math.Clamp((int)at, 0, track.Count - 1);
        int next = Math.Min(i + 1, track.Count - 1);
        var (position, rotation) = track[i].Towards(track[next], Math.Clamp(at - i, 0f, 1f));
        Transform.SetPositionAndRotation(position, rotation);
    }
}
