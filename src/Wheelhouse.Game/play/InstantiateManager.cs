/*
 * Places are read through Markers, which copies a template once and hands back the same MarkerSet
 * afterwards, so the Transforms it gives out are shared by later challenges and must not be moved
 * or destroyed. Registration shuffles place numbers and fills the city from them; RandomCarPos and
 * the Create and Destroy pairs wait for a caller. A Create method picks a level, spawns its pieces
 * and ends by starting the delayed car move. challengeIndex has to be set before
 * DeactivateChallenges, which retires that marker, and ActivateChallenges later shows the others
 * again.
 */
using System.Collections;
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Character;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Hud;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Game.Play;

using Character = Wheelhouse.Game.Character.Character;

/// <summary>
/// The city's spawner: scatters 7-9 challenge markers and 4-8 money pickups when the scene
/// starts, puts the car at a random start, builds a challenge from a random level on the
/// controller's request (moving the car to the level's start 0.6 s later), tears it down,
/// and hides and retires markers around a challenge. Content that falls short of what it
/// needs is logged once and placed as far as it goes.
/// </summary>
public sealed class InstantiateManager : SceneController<InstantiateManager>
{
    /// <summary>
    /// The length of the shuffled order of place numbers, so places numbered 22 and up are not
    /// drawn, and numbers the set does not hold are skipped.
    /// </summary>
    public const int ChallengePlaces = 22;
    public const int MoneyPlaces = 19;
    public const float CarMoveDelay = 0.6f;

    public FreeData freeData = new();
    public Vector3 carPos;
    public Quaternion carRot = Quaternion.Identity;
    /// <summary>
    /// An index into challengeObjects, not a place number.
    /// </summary>
    public int challengeIndex;
    public List<int> randomChallenge = new(ChallengePlaces);
    public List<int> randomMoney = new(MoneyPlaces);
    public List<GameObject> challengeObjects = new(9);
    /// <summary>
    /// Indexes into challengeObjects of the markers that stay hidden. They remain valid because
    /// this class only appends to that list.
    /// </summary>
    public List<int> removedChallenges = new(ChallengePlaces);
    /// <summary>
    /// The route of the last checkpoint level built. The transforms belong to the cached level
    /// copy, and the list is refilled when the next route is built.
    /// </summary>
    public List<Transform> cpTransforms = new(16);
    /// <summary>
    /// The number of markers drawn, an upper limit: fewer stand in the city when places are missing
    /// or have no ground.
    /// </summary>
    public int randomChallengeCount;
    public Camera? miniCam;
    public GameObject? minimapSprite;

    private readonly WaitForSeconds carMoveWait = new(CarMoveDelay);
    /// <summary>
    /// Keyed by template, so a position set or level is copied and searched for markers on its
    /// first use only.
    /// </summary>
    private readonly Dictionary<Prefab, MarkerSet> markerSets = new();
    private readonly List<GameObject> moneyObjects = new(8);
    /// <summary>
    /// The inactive parent of the template copies, made on first need by Markers.
    /// </summary>
    private GameObject? templates;

    /// <summary>The money pickups placed at the start.</summary>
    public IReadOnlyList<GameObject> MoneyObjects => moneyObjects;

    protected override void OnRegistered()
    {
        CreateChallenges();
        CreateMoneys();
    }

    // ---- Start-up ----

    public void CreateChallenges()
    {
        randomChallengeCount = GameRandom.RangeInclusive(7, 9);
        GenerateRandomChallenge();
        var places = Markers(freeData.challengePos, "challengePos");
        if (places is null) return;
        // A short set is reported but does not stop the method; the loop below skips the numbers
        // that have no place.
        Expect(places.Places.Count >= ChallengePlaces, $"The city's challenge places hold {places.Places.Count} markers, fewer than {ChallengePlaces}; the markers go where there are places.");
        if (freeData.challenges.Count == 0)
        {
            Log.Warning("The city has no challenge marker templates; no challenges are offered.");
            return;
        }
        var grounded = Grounded(places, "challenge");
        // The loop ends when enough markers stand or the order runs out. With 8 wanted and 20
        // places, the numbers 20 and 21 are passed over and the next ones in the order take their
        // turn.
        for (int i = 0; i < randomChallenge.Count && challengeObjects.Count < randomChallengeCount; i++)
        {
            int place = randomChallenge[i];
            if (place >= places.Places.Count || !grounded[place]) continue;
            var template = freeData.challenges[GameRandom.Range(0, freeData.challenges.Count)];
            var marker = Instantiate(template, places.Places[place].Position, Quaternion.Identity, Transform);
            // The name is taken before the marker is added, so it equals the index the marker is
            // about to get: the first is 0. It is the same numbering that challengeIndex and
            // removedChallenges use.
            marker.Name = DecimalTexts.Get(challengeObjects.Count);
            challengeObjects.Add(marker);
        }
    }

    public void CreateMoneys()
    {
        GenerateRandomMoney();
        var places = Markers(freeData.moneyPos, "moneyPos");
        if (places is null) return;
        Expect(places.Places.Count >= MoneyPlaces, $"The city's money places hold {places.Places.Count} markers, fewer than {MoneyPlaces}; the pickups go where there are places.");
        if (freeData.moneyObject is null)
        {
            Log.Warning("The city has no money pickup template; no pickups are placed.");
            return;
        }
        int count = GameRandom.RangeInclusive(4, 8);
        var grounded = Grounded(places, "money");
        for (int i = 0; i < randomMoney.Count && moneyObjects.Count < count; i++)
        {
            // Skipped numbers do not count towards the total, so a bad place costs a pickup only
            // when the order runs out of good ones.
            int place = randomMoney[i];
            if (place >= places.Places.Count || !grounded[place]) continue;
            // Unlike the challenge markers, pickups are not made children of the spawner.
            moneyObjects.Add(Instantiate(freeData.moneyObject, places.Places[place].Position, Quaternion.Identity));
        }
    }

    public void GenerateRandomChallenge() => RandomOrder(randomChallenge, ChallengePlaces);

    public void GenerateRandomMoney() => RandomOrder(randomMoney, MoneyPlaces);

    /// <summary>A random order of 0 to <paramref name="count"/> − 1: draw, and draw again while the number is taken.</summary>
    private static void RandomOrder(List<int> order, int count)
    {
        // Ends because exactly count different numbers exist in the range; a count of 0 leaves the
        // list empty. Redrawing gets slower towards the end: with even odds, 22 places take about
        // 81 draws on average, which is small enough for start-up.
        order.Clear();
        while (order.Count < count)
        {
            int n = GameRandom.RangeInclusive(0, count - 1);
            if (!order.Contains(n)) order.Add(n);
        }
    }

    public void RandomCarPos()
    {
        var car = VehicleScene.PlayerVehicle;
        if (car is null) return;
        // The car is hidden while it is moved, so both ways out below must show it again: the
        // early return does it itself, the normal path through PlaceCar.
        car.GameObject.SetActive(false);
        var starts = Markers(freeData.carPos, "carPos");
        if (starts is null || starts.Places.Count == 0)
        {
            // Better a car where the scene put it than no car at all.
            Log.Warning("The city has no car start places; the car stays where it stands.");
            car.GameObject.SetActive(true);
            return;
        }
        var start = starts.Places[GameRandom.Range(0, starts.Places.Count)];
        // These fields keep the start that was drawn. The later move to a level's start does not
        // change them.
        carPos = start.Position;
        carRot = start.Rotation;
        PlaceCar(car, carPos, carRot);
    }

    // ---- Markers around a challenge ----

    public void DeactivateChallenges()
    {
        for (int i = 0; i < challengeObjects.Count; i++) challengeObjects[i].SetActive(false);
        // The unsigned comparison rejects negative indexes too: -1 becomes 4294967295, which is
        // above any list size. An index out of range hides the markers but retires none.
        if ((uint)challengeIndex < (uint)challengeObjects.Count) removedChallenges.Add(challengeIndex);
    }

    public void ActivateChallenges()
    {
        // Everything is shown first and the retired markers are hidden afterwards; the other way
        // round would bring the retired ones back.
        for (int i = 0; i < challengeObjects.Count; i++) challengeObjects[i].SetActive(true);
        for (int i = 0; i < removedChallenges.Count; i++)
        {
            int r = removedChallenges[i];
            if ((uint)r < (uint)challengeObjects.Count) challengeObjects[r].SetActive(false);
        }
    }

    // ---- Challenges ----

    public void CreateBarrelExplodeChallenge()
    {
        var level = PickLevel(freeData.barrelExplodeLevels, "barrel");
        // The group is made even when no level was found. Its name and its place directly under
        // the spawner are what DestroyBarrelExplodeChallenge searches for, so change them
        // together.
        var group = new GameObject("barrelExplodes");
        group.Transform.SetParent(Transform, worldPositionStays: false);
        if (level is null) return;
        if (level.Places.Count > 0 && freeData.barrelExplodeObject is { } barrel)
        {
            for (int i = 0; i < level.Places.Count; i++)
            {
                var b = Instantiate(barrel, level.Places[i].Position, Quaternion.Identity);
                b.Transform.SetParent(group.Transform, worldPositionStays: true);
            }
            // The total is two below the number of barrels placed: a level with 12 places gives
            // 10.
            if (GameManager.instance is { } manager) manager.totalCount = level.Places.Count - 2;
        }
        StartCarMove(level);
    }

    public void DestroyBarrelExplodeChallenge()
    {
        // Find gives null when no group stands, so a call without a running barrel challenge does
        // nothing. Destroying the group takes its child barrels along.
        var group = Transform.Find("barrelExplodes");
        if (group is not null) Destroy(group.GameObject);
    }

    public void CreateCheckpointChallenge()
    {
        var level = PickLevel(freeData.checkpointLevels, "checkpoint");
        if (level is null) return;
        // Without places or a checkpoint template the route and the total stay untouched, but the
        // car is still moved.
        if (level.Places.Count > 0 && freeData.checkpointObject is { } checkpoint)
        {
            cpTransforms.Clear();
            cpTransforms.AddRange(level.Places);
            // One checkpoint is spawned, at the first place. The rest of the route is handed out
            // by index through CurrentCpPos.
            Instantiate(checkpoint, cpTransforms[0].Position, Quaternion.Identity);
            if (GameManager.instance is { } manager) manager.totalCount = cpTransforms.Count;
        }
        StartCarMove(level);
    }

    /// <summary>The i-th checkpoint place of the running checkpoint challenge, or null past the route's end.</summary>
    public Transform? CurrentCpPos(int i) => (uint)i < (uint)cpTransforms.Count ? cpTransforms[i] : null;

    public void DestroyCheckpointChallenge()
    {
        // Inactive objects are searched as well, so a checkpoint that is hidden at the time is
        // still removed.
        var checkpoint = FindObjectOfType<CheckpointManager>(includeInactive: true);
        if (checkpoint is not null) Destroy(checkpoint.GameObject);
    }

    /// <summary>Where the minimap picture lies: over the city's middle, 10 m up, flat and facing the sky.</summary>
    public static readonly Vector3 MinimapPosition = new(12f, 10f, 241f);
    public static readonly Quaternion MinimapRotation = Rotation3.Euler(90f, 90f, 0f);

    public void CreateTaxiChallenge()
    {
        var level = PickLevel(freeData.taxiLevels, "taxi");
        if (level is null) return;
        var manager = GameManager.InstanceFor(this);
        // The ride's rules are a component on the manager, added only when absent so that a second
        // taxi challenge does not run them twice.
        if (manager is not null && manager.GetComponent<Passenger>() is null) manager.GameObject.AddComponent<Passenger>();

        if (level.Places.Count == 0 || level.Finish is null)
            Log.Warning($"The taxi level '{level.Name}' has no passenger place or no destination; the ride cannot be made.");
        else
        {
            // A taxi level uses its first place alone, for both the position and the facing of the
            // passenger.
            var place = level.Places[0];
            if (freeData.characters.Count > 0)
            {
                var template = freeData.characters[GameRandom.Range(0, freeData.characters.Count)];
                var passenger = Instantiate(template, place.Position, place.Rotation);
                passenger.GetComponentInChildren<Character>(true)?.animator?.SetTrigger(FigureMotion.IdleTrigger);
            }
            else Log.Warning("The city has no passenger templates; the taxi waits for nobody.");
            if (freeData.finishObject is { } finish) Instantiate(finish, level.Finish.Position, level.Finish.Rotation);
        }

        // The stored suspension settings of both axles are passed to Boarding.Build along with the
        // car's transform.
        float front = StoredFloat.Read(PartKeys.Selection(PartType.SuspensionFront), StoredKeys.SuspensionDefault);
        float back = StoredFloat.Read(PartKeys.Selection(PartType.SuspensionBack), StoredKeys.SuspensionDefault);
        if (VehicleScene.PlayerVehicle is { } car)
        {
            // The boarding parts are built only when the car has none. DestroyTaxiChallenge
            // removes them, so the next ride builds them again with the settings stored by then.
            if (car.GetComponentInChildren<InteractiveObject>(true) is null) Boarding.Build(car.Transform, front, back);
            if (car.GetComponent<CarCollision>() is null) car.GameObject.AddComponent<CarCollision>();
        }
        // The camera and the picture are made only if none is alive, so a repeated call does not
        // stack a second one.
        if (!miniCam.IsAlive() && freeData.minicam is { } cam)
            miniCam = Instantiate(cam, Vector3.Zero, Quaternion.Identity).GetComponentInChildren<Camera>(true);
        if (!minimapSprite.IsAlive() && freeData.minimap is { } map)
            minimapSprite = Instantiate(map, MinimapPosition, MinimapRotation);
        StartCarMove(level);
    }

    /// <summary>
    /// Takes every piece of a taxi challenge away, whenever it ends: the passenger wherever the
    /// ride left it, the destination, the rules, the car's boarding zone and door point (the door
    /// shut again), the minimap camera, picture and display.
    /// </summary>
    public void DestroyTaxiChallenge()
    {
        foreach (var character in ActiveSceneObjects<Character>()) character.RemoveFigure();
        // When the trigger has a parent, that parent is destroyed with everything under it; a
        // trigger without one is destroyed itself.
        foreach (var finish in ActiveSceneObjects<FinishTrigger>())
            Destroy(finish.Transform.Parent is { } root ? root.GameObject : finish.GameObject);
        var manager = GameManager.InstanceFor(this);
        if (manager?.GetComponent<Passenger>() is { } rules) Destroy(rules);
        if (VehicleScene.PlayerVehicle is { } car && car.GetComponentInChildren<InteractiveObject>(true) is { } boarding)
        {
            // The zone and the door are reached through the boarding component, so they are dealt
            // with before its own object is destroyed.
            if (boarding.interactionStartCollider.IsAlive()) Destroy(boarding.interactionStartCollider!.GameObject);
            if (boarding.frontLeftDoor.IsAlive())
            {
                // The door is stopped before it is turned back, or a movement still running could
                // turn it again. Identity is its shut pose.
                boarding.frontLeftDoor!.Stop();
                boarding.frontLeftDoor.Transform.LocalRotation = Quaternion.Identity;
            }
            Destroy(boarding.GameObject);
        }
        if (manager is not null)
        {
            // The zones these flags tell about are being removed, so the flags are cleared by hand
            // and do not carry over into the next ride.
            manager.isInsideFinish = false;
            manager.isInsideTrigger = false;
        }
        if (miniCam.IsAlive()) Destroy(miniCam!.GameObject);
        if (minimapSprite.IsAlive()) Destroy(minimapSprite);
        // With the fields emptied, the next taxi challenge makes a new camera and picture whatever
        // state the destroyed ones are in.
        miniCam = null;
        minimapSprite = null;
        GameUI.InstanceFor(this)?.minimapUI?.SetActive(false);
    }

    private void StartCarMove(MarkerSet level)
    {
        if (level.Car is null)
        {
            Log.Warning($"The level '{level.Name}' has no car position; the car stays where it is.");
            return;
        }
        StartCoroutine(LateCarPos(level.Car));
    }

    public IEnumerator LateCarPos(Transform trans)
    {
        // The car is looked up after the wait, not before, because it or the level's marker may be
        // gone by then; in that case nothing is moved.
        yield return carMoveWait;
        var car = VehicleScene.PlayerVehicle;
        if (car is null || !trans.IsAlive()) yield break;
        car.GameObject.SetActive(false);
        PlaceCar(car, trans.Position, trans.Rotation);
    }

    /// <summary>Puts the car at a pose standing still, whatever it was doing, and shows it.</summary>
    private static void PlaceCar(VehicleController car, Vector3 position, Quaternion rotation)
    {
        // Both callers hide the car first. Pose and speeds are set before it is shown, so it does
        // not appear at the old spot or carry its old motion into the new one.
        car.Transform.SetPositionAndRotation(position, rotation);
        if (car.Rigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        car.GameObject.SetActive(true);
    }

    // ---- Reading templates ----

    private MarkerSet? PickLevel(List<Prefab> levels, string kind)
    {
        if (levels.Count == 0)
        {
            Log.Warning($"The city has no {kind} levels; the challenge builds nothing.");
            return null;
        }
        // Draws are independent, so the same level can come up twice running; the second time it
        // is served from the cache.
        return Markers(levels[GameRandom.Range(0, levels.Count)], kind + " level");
    }

    /// <summary>
    /// The markers of a position set or level, read from one copy of it built once, kept
    /// inactive under the spawner (which stands at the origin) and reused, so repeated
    /// challenges build nothing new.
    /// </summary>
    private MarkerSet? Markers(Prefab? template, string what)
    {
        if (template is null)
        {
            Log.Warning($"The city has no {what}; nothing is placed from it.");
            return null;
        }
        // The set is shared, not copied, on a repeated request.
        if (markerSets.TryGetValue(template, out var set)) return set;
        if (!templates.IsAlive())
        {
            templates = new GameObject("LevelTemplates");
            // The holder is switched off before any copy goes under it, so the copies never become
            // active in the scene. It sits at the spawner's origin, which keeps marker positions
            // equal to those in the template.
            templates.SetActive(false);
            templates.Transform.SetParent(Transform, worldPositionStays: false);
        }
        var copy = Instantiate(template, templates!.Transform);
        set = new MarkerSet(template.Name, copy);
        markerSets[template] = set;
        return set;
    }

    /// <summary>
    /// Searches the spawner's own scene, hidden objects included.
    /// </summary>
    private List<T> ActiveSceneObjects<T>() where T : class => GameObject.Scene.FindObjectsOfType<T>(includeInactive: true);

    /// <summary>Which places have ground under them (a ray down finds a solid within a few metres); the rest are named once in the log.</summary>
    private static bool[] Grounded(MarkerSet places, string kind)
    {
        var grounded = new bool[places.Places.Count];
        int missing = 0;
        for (int i = 0; i < grounded.Length; i++)
        {
            var p = places.Places[i].Position;
            // The ray starts 3 m above the marker and is 8 m long, so it reaches 5 m below: for a
            // marker at height 2 it runs from 5 down to -3. Starting above finds ground that lies
            // slightly over the marker, and trigger volumes do not count as ground.
            grounded[i] = Physics.Raycast(p + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 8f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            if (!grounded[i]) missing++;
        }
        Expect(missing == 0, $"{missing} of the city's {kind} places stand over nothing; nothing is placed there.");
        return grounded;
    }

    /// <summary>
    /// Only logs; the caller carries on either way. The warning text is built at the call even when
    /// the condition holds.
    /// </summary>
    private static void Expect(bool holds, string warning)
    {
        if (!holds) Log.Warning(warning);
    }

    /// <summary>The marker places of one template copy, in hierarchy order.</summary>
    private sealed class MarkerSet
    {
        public MarkerSet(string name, GameObject copy)
        {
            Name = name;
            var found = new List<ObjectPos>();
            // The copy stands under an inactive holder, so inactive children must be included here
            // and below or no marker would be found.
            copy.GetComponentsInChildren(true, found);
            foreach (var p in found) Places.Add(p.Transform);
            // Car and Finish stay null when the template has no such marker; StartCarMove and
            // CreateTaxiChallenge check for that.
            Car = copy.GetComponentInChildren<CarPosition>(true)?.Transform;
            Finish = copy.GetComponentInChildren<FinishPos>(true)?.Transform;
        }

        public string Name { get; }
        public List<Transform> Places { get; } = new();
        public Transform? Car { get; }
        public Transform? Finish { get; }
    }
}
