using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Game.Hud.Guide;

/// <summary>
/// The map screen: M opens the whole city drawn from its layout, with the car, the offered
/// markers, the coins and, during a challenge, the place to drive to; M again or the back action
/// (Backspace, the pad's B) closes it. While it is open the driving controls are held, as under
/// any panel. Not while paused, counting down or over a result.
/// </summary>
[UpdateOrder(-100)]
public sealed class CityMap : Behaviour
{
    public const KeyCode Key = KeyCode.M;

    /// <summary>The picture and the world square it shows: x right, z up, <see cref="Side"/> metres across.</summary>
    public Vector2 Centre;
    public float Side = 1f;

    public GameObject panel = null!;
    public RectTransform map = null!;
    public RectTransform car = null!;
    public RectTransform goal = null!;
    public readonly List<Image> markers = new();
    public readonly List<Image> coins = new();

    private readonly GuideTarget target = new();

    public bool IsOpen => panel.ActiveSelf;

    protected override void Update()
    {
        if (IsOpen)
        {
            if (Input.GetKeyDown(Key) || EventSystem.Current.TakeCancel() || !MayOpen()) Close();
            else Refresh();
        }
        else if (Input.GetKeyDown(Key) && MayOpen()) Open();
    }

    private static bool MayOpen()
        => Time.TimeScale > 0f && GameManager.instance is { Phase: ChallengePhase.Free or ChallengePhase.Running } && VehicleScene.PlayerVehicle is not null;

    public void Open()
    {
        panel.SetActive(true);
        DriverScreen.Hold(ControlHold.Map);
        Refresh();
    }

    public void Close()
    {
        panel.SetActive(false);
        DriverScreen.Release(ControlHold.Map);
    }

    /// <summary>A world place on the map, in the map's own units from its centre.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        var size = map.Rect.Size;
        return new Vector2((world.X - Centre.X) / Side * size.X, (world.Z - Centre.Y) / Side * size.Y);
    }

    private void Refresh()
    {
        var vehicle = VehicleScene.PlayerVehicle;
        if (vehicle is not null)
        {
            car.AnchoredPosition = ToMap(vehicle.Transform.Position);
            var f = vehicle.Transform.Forward;
            car.LocalRotation = Rotation3.Euler(0f, 0f, -MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg);
        }
        var spawner = InstantiateManager.instance;
        int m = 0, c = 0;
        if (spawner is not null)
        {
            foreach (var marker in spawner.challengeObjects)
            {
                if (m >= markers.Count || !marker.IsAlive() || !marker.ActiveInHierarchy) continue;
                markers[m].Sprite = marker.GetComponent<FreeChallenge>() is { } offer ? GuideArt.KindIcon(offer.gameType) : null;
                markers[m].RectTransform.AnchoredPosition = ToMap(marker.Transform.Position);
                m++;
            }
            var money = spawner.MoneyObjects;
            for (int i = 0; i < money.Count; i++)
            {
                var coin = money[i];
                if (c >= coins.Count || !coin.IsAlive() || !coin.ActiveInHierarchy) continue;
                coins[c].RectTransform.AnchoredPosition = ToMap(coin.Transform.Position);
                c++;
            }
        }
        for (int i = 0; i < markers.Count; i++) markers[i].GameObject.SetActive(i < m);
        for (int i = 0; i < coins.Count; i++) coins[i].GameObject.SetActive(i < c);
        Vector3 place = default;
        bool pointing = GameManager.instance is { } manager && target.Find(manager, out place);
        if (pointing) goal.AnchoredPosition = ToMap(place);
        goal.GameObject.SetActive(pointing);
    }
}
