using System.Collections;
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play.Challenges;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Game.Play;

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
    private readonly Dictionary<Prefab, LevelMarkers> markerSets = new();
    private readonly List<GameObject> moneyObjects = new(8);
    private GameObject? templates;

    /// <summary>The money pickups placed at the start.</summary>
    public IReadOnlyList<GameObject> MoneyObjects => moneyObjects;

    /// <summary>What the challenges place, kept hidden between them.</summary>
    public ChallengePieces Pieces { get; } = new();

    protected override void OnRegistered()
    {
        CreateChallenges();
        CreateMoneys();
        for (int i = 0; i < ChallengeKinds.All.Count; i++) ChallengeKinds.All[i].Prepare(this);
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

    /// <summary>Builds a challenge of <paramref name="kind"/> from a random level; the count it needs, or null to keep the old one.</summary>
    public int? CreateChallenge(IChallengeKind kind) => kind.Build(this);

    /// <summary>Removes what <see cref="CreateChallenge"/> built for <paramref name="kind"/>.</summary>
    public void DestroyChallenge(IChallengeKind kind) => kind.TearDown(this);

    public void CreateBarrelExplodeChallenge() => NeedCount(CreateChallenge(ChallengeKinds.Barrels));

    public void DestroyBarrelExplodeChallenge() => DestroyChallenge(ChallengeKinds.Barrels);

    public void CreateCheckpointChallenge() => NeedCount(CreateChallenge(ChallengeKinds.Checkpoints));

    /// <summary>The i-th checkpoint place of the running checkpoint challenge, or null past the route's end.</summary>
    public Transform? CurrentCpPos(int i) => (uint)i < (uint)cpTransforms.Count ? cpTransforms[i] : null;

    public void DestroyCheckpointChallenge() => DestroyChallenge(ChallengeKinds.Checkpoints);

    public void CreateTaxiChallenge() => NeedCount(CreateChallenge(ChallengeKinds.Taxi));

    public void DestroyTaxiChallenge() => DestroyChallenge(ChallengeKinds.Taxi);

    // The named builders are asked by name, outside a started challenge: the controller learns the count as from its own start.
    private void NeedCount(int? count)
    {
        if (count is { } n) GameManager.InstanceFor(this)?.NeedCount(n);
    }

    /// <summary>Puts the car at the level's start 0.6 s from now, while the black-out covers the screen.</summary>
    public void StartCarMove(LevelMarkers level)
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
        car.Transform.SetPositionAndRotation(position, rotation);
        car.GameObject.SetActive(true);
        // Nothing of the drive before (engine, gear, spinning wheels) carries into the run: a recorded run starts here.
        car.Settle();
    }

    // ---- Reading templates ----

    /// <summary>A random level of <paramref name="levels"/>, read once and kept; null (logged) when there is none.</summary>
    public LevelMarkers? PickLevel(List<Prefab> levels, string kind)
    {
        if (levels.Count == 0)
        {
            Log.Warning($"The city has no {kind} levels; the challenge builds nothing.");
            return null;
        }
        var level = Markers(levels[GameRandom.Range(0, levels.Count)], kind + " level");
        CurrentLevel = level?.Name;
        return level;
    }

    /// <summary>How many places each of <paramref name="levels"/> holds (0 for one that cannot be read), reading each now so a start reads none.</summary>
    public List<int> PlaceCounts(List<Prefab> levels, string kind)
    {
        var counts = new List<int>(levels.Count);
        for (int i = 0; i < levels.Count; i++) counts.Add(Markers(levels[i], kind + " level")?.Places.Count ?? 0);
        return counts;
    }

    /// <summary>The name of the level the last challenge was built from (the records are kept by it).</summary>
    public string? CurrentLevel { get; private set; }

    /// <summary>
    /// The markers of a position set or level, read from one copy of it built once, kept
    /// inactive under the spawner (which stands at the origin) and reused, so repeated
    /// challenges build nothing new.
    /// </summary>
    private LevelMarkers? Markers(Prefab? template, string what)
    {
        if (template is null)
        {
            Log.Warning($"The city has no {what}; nothing is placed from it.");
            return null;
        }
        if (markerSets.TryGetValue(template, out var set)) return set;
        if (!templates.IsAlive())
        {
            templates = new GameObject("LevelTemplates");
            templates.SetActive(false);
            templates.Transform.SetParent(Transform, worldPositionStays: false);
        }
        var copy = Instantiate(template, templates!.Transform);
        set = new LevelMarkers(template.Name, copy);
        markerSets[template] = set;
        return set;
    }

    /// <summary>Which places have ground under them (a ray down finds a solid within a few metres); the rest are named once in the log.</summary>
    private static bool[] Grounded(LevelMarkers places, string kind)
    {
        var grounded = new bool[places.Places.Count];
        int missing = 0;
        for (int i = 0; i < grounded.Length; i++)
        {
            var p = places.Places[i].Position;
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
}
