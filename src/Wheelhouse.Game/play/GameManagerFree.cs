using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content.Sound;

namespace Wheelhouse.Game.Play;

/// <summary>
/// The controller of the driving scenes without challenges: scatters 6 to 11 money pickups
/// over distinct markers of its position set when the scene starts, and applies the sound
/// and frame-rate settings.
/// </summary>
public sealed class GameManagerFree : SceneController<GameManagerFree>
{
    public const int LeastPickups = 6;
    public const int MostPickups = 11;

    /// <summary>A position set: its <see cref="ObjectPos"/> markers, in hierarchy order, are where pickups may go.</summary>
    public GameObject? moneyPositions;
    /// <summary>One money pickup (a <see cref="MoneyAdd"/> with a trigger volume).</summary>
    public Prefab? moneyObject;
    /// <summary>A random order of the marker indexes.</summary>
    public List<int> randomMoney = new(16);

    private readonly List<ObjectPos> markers = new(16);
    private readonly List<GameObject> moneys = new(MostPickups);

    /// <summary>The pickups placed at the start, in the order they were placed.</summary>
    public IReadOnlyList<GameObject> Moneys => moneys;

    protected override void Start()
    {
        CreateMoneys();
        SoundSettings.ApplyForGameScene();
        Application.TargetFrameRate = 30;
    }

    public void CreateMoneys()
    {
        markers.Clear();
        if (moneyPositions.IsAlive()) moneyPositions!.GetComponentsInChildren(true, markers);
        if (markers.Count == 0) return;
        if (moneyObject is null)
        {
            Log.Warning("The free scene has no money pickup template; no pickups are placed.");
            return;
        }
        GenerateRandomMoney(markers.Count);
        int n = GameRandom.RangeInclusive(LeastPickups, MostPickups);
        if (n > markers.Count)
        {
            // The scenes hold enough places; a short set places what it has rather than failing.
            Log.Warning($"The money places hold {markers.Count} markers, fewer than the {n} pickups drawn; {markers.Count} are placed.");
            n = markers.Count;
        }
        for (int i = 0; i < n; i++)
            moneys.Add(Instantiate(moneyObject, markers[randomMoney[i]].Transform.Position, Quaternion.Identity));
    }

    /// <summary>Fills <see cref="randomMoney"/> with a random order of 0 to <paramref name="count"/> − 1.</summary>
    public void GenerateRandomMoney(int count)
    {
        randomMoney.Clear();
        while (randomMoney.Count < count)
        {
            int n = GameRandom.RangeInclusive(0, count - 1);
            if (!randomMoney.Contains(n)) randomMoney.Add(n);
        }
    }
}
