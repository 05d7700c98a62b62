using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Hud;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Vehicle;
using ZORNEX;
using Wheelhouse.Game.Play.Challenges.Barrels;
using Wheelhouse.Game.Play.Challenges.Checkpoints;

namespace Wheelhouse.Game.Tests.City;

/// <summary>The real city scene on a headless host, with the moves a player makes: driving, tapping, keys.</summary>
public abstract class CitySceneHost : IDisposable
{
    protected readonly HeadlessHost host;

    protected CitySceneHost(int seed = 12345, IAudioBackend? audio = null) => host = new HeadlessHost(GameScenes.Register, seed: seed, audio: audio);

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static GameManager Manager => GameManager.instance!;
    protected static InstantiateManager Spawner => InstantiateManager.instance!;
    protected static GameUI Hud => GameUI.instance!;
    protected static VehicleController Car => VehicleScene.PlayerVehicle!;

    /// <summary>Loads the city and steps until the HUD has found the car (and so put it at a start).</summary>
    protected VehicleController LoadCity()
    {
        host.LoadScene(GameScenes.City);
        Assert.True(host.StepUntil(() => GameUI.instance is { IsInitialised: true }, 3f), "the HUD never found the car");
        host.StepFrames(2);
        return Car;
    }

    /// <summary>Puts the car at rest on a place, facing along <paramref name="yaw"/>.</summary>
    protected void PlaceCar(Vector3 position, float yaw)
    {
        var car = Car;
        car.Transform.SetPositionAndRotation(position + new Vector3(0f, 0.1f, 0f), Rotation3.Euler(0f, yaw, 0f));
        car.Rigidbody!.Velocity = Vector3.Zero;
        car.Rigidbody.AngularVelocity = Vector3.Zero;
        host.StepFrames(2);
    }

    /// <summary>Puts the car <paramref name="back"/> metres before a point, facing it along the yaw, and drives on with the throttle key until the condition holds.</summary>
    protected bool DriveInto(Vector3 target, float yaw, Func<bool> arrived, float back = 9f, float maxSeconds = 6f)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation3.Euler(0f, yaw, 0f));
        PlaceCar(target - forward * back, yaw);
        host.InputDriver.Hold(KeyCode.W);
        bool ok = host.StepUntil(arrived, maxSeconds);
        host.InputDriver.Release(KeyCode.W);
        return ok;
    }

    /// <summary>Holds the brake until the car stands.</summary>
    protected void Stop()
    {
        host.InputDriver.Hold(KeyCode.S);
        host.StepUntil(() => Car.Rigidbody!.Velocity.Length() < 0.05f, 5f);
        host.InputDriver.Release(KeyCode.S);
        host.StepFrames(1);
    }

    /// <summary>Taps a button where it is on screen, through the pointer and the event system.</summary>
    protected void Tap(string path)
    {
        // A player taps what has finished moving in.
        host.StepSeconds(0.25f);
        var go = host.Get(path);
        Assert.True(go.ActiveInHierarchy, $"'{path}' is not shown");
        host.Tap(go.RectTransform!.ScreenRect.Center);
    }

    /// <summary>A placed marker of the kind, made of that kind from the kind's own template if none was drawn.</summary>
    protected static GameObject MarkerOfKind(int gameType)
    {
        foreach (var m in Spawner.challengeObjects)
            if (m.ActiveSelf && m.GetComponent<FreeChallenge>()!.gameType == gameType) return m;
        var marker = Spawner.challengeObjects.First(m => m.ActiveSelf);
        var offer = marker.GetComponent<FreeChallenge>()!;
        var template = Spawner.freeData.challenges.Select(p => p.Instantiate()).First(g => g.GetComponent<FreeChallenge>()!.gameType == gameType);
        var kind = template.GetComponent<FreeChallenge>()!;
        offer.gameType = kind.gameType;
        offer.title = kind.title;
        offer.description = kind.description;
        EngineObject.Destroy(template);
        return marker;
    }

    /// <summary>The layout's yaw for a marker's place, so the car comes along the road.</summary>
    protected static float YawAt(Vector3 position, IReadOnlyList<Placement> places)
        => places.OrderBy(p => Vector3.DistanceSquared(p.Position, position)).First().Yaw;

    /// <summary>Drives into a marker of the kind and stops there with the offer open.</summary>
    protected GameObject OpenOffer(int gameType, bool stop = true)
    {
        var marker = MarkerOfKind(gameType);
        float yaw = YawAt(marker.Transform.Position, CityLayout.Default.ChallengePlaces);
        Assert.True(DriveInto(marker.Transform.Position, yaw, () => Hud.challenge.ActiveSelf), "the offer never opened");
        if (stop) Stop();
        Assert.True(Hud.challenge.ActiveInHierarchy);
        host.StepSeconds(0.25f);
        return marker;
    }

    /// <summary>Drives into a marker of the kind, taps Start and steps until the timer runs.</summary>
    protected GameObject StartChallenge(int gameType)
    {
        var marker = OpenOffer(gameType);
        Tap("Canvas/ChallengePanel/StartButton");
        Assert.True(host.StepUntil(() => Manager.isTimeStarted, 10f), "the timer never started");
        return marker;
    }

    /// <summary>The barrels a barrel challenge shows now (none once it is over: they are kept hidden for the next one).</summary>
    protected static List<Transform> ShownBarrels()
        => Spawner.Transform.Find("barrelExplodes") is { } group && group.IsAlive() && group.GameObject.ActiveSelf
            ? group.Children.Where(b => b.GameObject.ActiveSelf).ToList()
            : [];

    /// <summary>Knocks the barrels over one by one with the car until the count is reached; true when some barrel was seen lying tipped.</summary>
    protected bool KnockBarrels()
    {
        var barrels = ShownBarrels();
        bool tipped = false;
        for (int attempt = 0; attempt < 40 && Manager.Phase == ChallengePhase.Running; attempt++)
        {
            var barrel = barrels.Select(t => t.GetComponent<ChallengeObject>()!).FirstOrDefault(b => b.once);
            if (barrel is null) break;
            var at = barrel.Transform.Position;
            var from = Car.Transform.Position - at;
            from.Y = 0f;
            float yaw = from.LengthSquared() > 0.01f ? MathF.Atan2(-from.X, -from.Z) * 180f / MathF.PI : 0f;
            DriveInto(at, yaw, () => !barrel.once, back: 7f, maxSeconds: 3f);
            host.StepSeconds(0.3f);
            tipped |= barrels.Any(b => b.GameObject.ActiveSelf && Vector3.Dot(b.Up, Vector3.UnitY) < 0.7f);
            Stop();
        }
        return tipped;
    }

    /// <summary>The way the route runs through the checkpoint's place now (the level marker's yaw).</summary>
    protected static float RouteYaw(CheckpointManager checkpoint)
        => Spawner.cpTransforms[Math.Min(checkpoint.currentPoint, Spawner.cpTransforms.Count - 1)].EulerAngles.Y;

    /// <summary>Drives through the checkpoint wherever it stands until the count is reached.</summary>
    protected void PassCheckpoints()
    {
        var checkpoint = EngineObject.FindObjectOfType<CheckpointManager>()!;
        for (int attempt = 0; attempt < 30 && Manager.Phase == ChallengePhase.Running; attempt++)
        {
            int before = checkpoint.currentPoint;
            var t = checkpoint.Transform;
            DriveInto(t.Position, RouteYaw(checkpoint), () => checkpoint.currentPoint != before, back: 10f, maxSeconds: 4f);
        }
        Stop();
    }
}
