using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Character;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Game.Play.Challenges.Taxi;

using Character = Wheelhouse.Game.Character.Character;

/// <summary>
/// Carry a passenger: a figure at the level's first place, the destination zone at its finish,
/// the rules on the controller's object, the boarding set-up on the car and the minimap.
/// No progress count; it completes when the passenger gets out at the destination.
/// </summary>
public sealed class TaxiChallenge : IChallengeKind
{
    /// <summary>Where the minimap picture lies: over the city's middle, 10 m up, flat and facing the sky.</summary>
    public static readonly System.Numerics.Vector3 MinimapPosition = new(12f, 10f, 241f);
    public static readonly System.Numerics.Quaternion MinimapRotation = Rotation3.Euler(90f, 90f, 0f);

    public int GameType => 1;
    public string Name => "taxi";
    public string TitleKey => TextKeys.TaxiChallengeTitle;
    public string DescriptionKey => TextKeys.TaxiChallengeDescription;
    public bool ShowsProgress => false;

    public MarkerLook Look { get; } = new("Taxi marker", new Color(1f, 0.84f, 0.1f), static (t, ink, ground) =>
    {
        // A car in profile with a roof sign.
        t.FillRoundedRect(22, 44, 84, 24, 8, ink);
        t.FillRoundedRect(40, 64, 48, 20, 6, ink);
        t.FillRect(56, 84, 16, 8, ink);
        t.FillCircle(42, 44, 10, ink).FillCircle(86, 44, 10, ink);
        t.FillCircle(42, 44, 4, ground).FillCircle(86, 44, 4, ground);
    });

    public List<Prefab> Levels(FreeData data) => data.taxiLevels;

    public void Prepare(InstantiateManager spawner)
    {
        spawner.PlaceCounts(Levels(spawner.freeData), Name);
        if (spawner.freeData.finishObject is { } finish) spawner.Pieces.Prepare(finish, 1, null);
    }

    public int? Build(InstantiateManager spawner)
    {
        var data = spawner.freeData;
        var level = spawner.PickLevel(Levels(data), Name);
        if (level is null) return null;
        var manager = GameManager.InstanceFor(spawner);
        if (manager is not null && manager.GetComponent<Passenger>() is null) manager.GameObject.AddComponent<Passenger>();

        if (level.Places.Count == 0 || level.Finish is null)
            Log.Warning($"The taxi level '{level.Name}' has no passenger place or no destination; the ride cannot be made.");
        else
        {
            var place = level.Places[0];
            if (data.characters.Count > 0)
            {
                var template = data.characters[GameRandom.Range(0, data.characters.Count)];
                var passenger = EngineObject.Instantiate(template, place.Position, place.Rotation);
                passenger.GetComponentInChildren<Character>(true)?.animator?.SetTrigger(FigureMotion.IdleTrigger);
            }
            else Log.Warning("The city has no passenger templates; the taxi waits for nobody.");
            if (data.finishObject is { } finish) spawner.Pieces.Show(finish, 0, level.Finish.Position, level.Finish.Rotation, null);
        }

        float front = StoredFloat.Read(PartKeys.Selection(PartType.SuspensionFront), StoredKeys.SuspensionDefault);
        float back = StoredFloat.Read(PartKeys.Selection(PartType.SuspensionBack), StoredKeys.SuspensionDefault);
        if (VehicleScene.PlayerVehicle is { } car)
        {
            if (car.GetComponentInChildren<InteractiveObject>(true) is null) Boarding.Build(car.Transform, front, back);
            if (car.GetComponent<CarCollision>() is null) car.GameObject.AddComponent<CarCollision>();
        }
        if (!spawner.miniCam.IsAlive() && data.minicam is { } cam)
            spawner.miniCam = EngineObject.Instantiate(cam, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).GetComponentInChildren<Camera>(true);
        if (!spawner.minimapSprite.IsAlive() && data.minimap is { } map)
            spawner.minimapSprite = EngineObject.Instantiate(map, MinimapPosition, MinimapRotation);
        spawner.StartCarMove(level);
        return null;
    }

    /// <summary>
    /// Takes every piece away, whenever the ride ends: the passenger wherever the ride left it,
    /// the destination (hidden, kept for the next ride), the rules, the car's boarding zone and door point (the door shut
    /// again), the minimap camera and picture.
    /// </summary>
    public void TearDown(InstantiateManager spawner)
    {
        var scene = spawner.GameObject.Scene;
        foreach (var character in scene.FindObjectsOfType<Character>(includeInactive: true)) character.RemoveFigure();
        if (spawner.freeData.finishObject is { } finish) spawner.Pieces.HideAll(finish);
        if (GameManager.InstanceFor(spawner)?.GetComponent<Passenger>() is { } rules) EngineObject.Destroy(rules);
        if (VehicleScene.PlayerVehicle is { } car && car.GetComponentInChildren<InteractiveObject>(true) is { } boarding)
        {
            if (boarding.interactionStartCollider.IsAlive()) EngineObject.Destroy(boarding.interactionStartCollider!.GameObject);
            if (boarding.frontLeftDoor.IsAlive())
            {
                boarding.frontLeftDoor!.Stop();
                boarding.frontLeftDoor.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            }
            EngineObject.Destroy(boarding.GameObject);
        }
        if (spawner.miniCam.IsAlive()) EngineObject.Destroy(spawner.miniCam!.GameObject);
        if (spawner.minimapSprite.IsAlive()) EngineObject.Destroy(spawner.minimapSprite);
        spawner.miniCam = null;
        spawner.minimapSprite = null;
    }

    public string FailTextKey(GameManager manager) => manager.isHitCharacter ? TextKeys.CrushPassenger : TextKeys.TimeUp;

    public DriverGoal AutopilotGoal() => new TaxiGoal(NextPlace(), PassengerBoarding, PassengerSeated, ChallengeKinds.NotRunning);

    /// <summary>
    /// The waiting passenger, then the destination once the passenger sits and the ride to it
    /// has begun (the controls are back).
    /// </summary>
    public Func<System.Numerics.Vector3?> NextPlace()
    {
        Character? figure = null;
        FinishTrigger? finish = null;
        return () =>
        {
            if (PassengerSeated())
            {
                if (!finish.IsAlive()) finish = EngineObject.FindObjectOfType<FinishTrigger>();
                return finish.IsAlive() ? finish!.Transform.Position : null;
            }
            if (!figure.IsAlive()) figure = EngineObject.FindObjectOfType<Character>();
            return figure.IsAlive() ? figure!.Transform.Position : null;
        };
    }

    /// <summary>True while the passenger walks to the car and gets in, and on from then.</summary>
    private static bool PassengerBoarding() => GameManager.instance?.GetComponent<Passenger>() is { isPassengerOn: true };

    private static bool PassengerSeated() => GameManager.instance?.GetComponent<Passenger>() is { isSeated: true };
}
