using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges;
using Wheelhouse.Vehicle;
using ZORNEX;

namespace Wheelhouse.Game.Hud.Guide;

/// <summary>
/// Shows the way in the city. While a challenge runs: an arrow over the car turning towards the
/// next gate, the passenger or the destination, with the distance. While driving freely: the
/// offered markers (their kind's icon) and the coins out of view sit on the screen's edge in
/// their direction, and a marker ahead of a moving car is announced before it is reached.
/// </summary>
public sealed class CityGuide : Behaviour
{
    /// <summary>A marker this near, this close to straight ahead, is announced.</summary>
    public const float AheadRange = 70f, AheadAngle = 30f, AheadMinSpeed = 2f;

    private static readonly float AheadCos = MathF.Cos(AheadAngle * MathF.PI / 180f);

    /// <summary>Space kept between an edge icon and the screen's sides, and above the bottom (the dashboard) and under the top (the switches), canvas units.</summary>
    public const float EdgeMargin = 48f, BottomMargin = 140f, TopMargin = 112f;

    /// <summary>Above the bottom while the on-screen pads stand there.</summary>
    public const float PadsMargin = 280f;

    /// <summary>The corners of the edge strip stay empty by this much each way: the largest icon and a gap.</summary>
    public const float CornerSpace = 50f;

    /// <summary>An edge icon pushed this far along the edge from its direction makes the least wanted of its crowd give way.</summary>
    public const float MaxShift = 160f;

    /// <summary>Added to a coin's distance when ranking, so any marker is wanted before any coin.</summary>
    private const float CoinRank = 1e6f;

    public RectTransform root = null!;
    public RectTransform arrow = null!;
    public Text arrowDistance = null!;
    /// <summary>Turned back against the arrow, so the distance under it stays under it and upright.</summary>
    public RectTransform arrowDistanceHolder = null!;
    public readonly List<Image> markerIcons = new();
    public readonly List<Image> coinIcons = new();
    public RectTransform ahead = null!;
    public Image aheadIcon = null!;
    public Text aheadTitle = null!;
    public Text aheadDistance = null!;

    private readonly GuideTarget target = new();
    private Camera? cam;
    private MobileControls? pads;
    private EdgeStrip strip = new(0);
    private float sideAngle;
    private string[] aheadTitles = [];
    private GameObject? announced;

    /// <summary>The marker announced now, or null.</summary>
    public GameObject? Announced => announced;

    protected override void Start()
    {
        strip = new EdgeStrip(markerIcons.Count + coinIcons.Count);
        var kinds = ChallengeKinds.All;
        aheadTitles = new string[kinds.Count];
        for (int i = 0; i < kinds.Count; i++)
            aheadTitles[i] = string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.Get(GuideTextKeys.Ahead), Localization.Get(kinds[i].TitleKey));
    }

    protected override void LateUpdate()
    {
        var manager = GameManager.instance;
        var car = VehicleScene.PlayerVehicle;
        if (!cam.IsAlive()) cam = Camera.Main;
        if (!pads.IsAlive()) pads = car?.GameObject is not null ? FindObjectOfType<MobileControls>() : null;
        bool free = manager is { Phase: ChallengePhase.Free } && car is not null && cam is not null;
        bool pointing = false;
        if (manager is not null && car is not null && cam is not null && target.Find(manager, out var at))
        {
            pointing = true;
            PointAt(car, at);
        }
        arrow.GameObject.SetActive(pointing);
        var spawner = InstantiateManager.instance;
        int markers = 0, coins = 0;
        GameObject? nextAhead = null;
        if (free && spawner is not null)
        {
            var c = cam!;
            BeginEdge(c);
            for (int i = 0; i < spawner.challengeObjects.Count && markers < markerIcons.Count; i++)
            {
                var m = spawner.challengeObjects[i];
                if (!m.IsAlive() || !m.ActiveInHierarchy) continue;
                var icon = markerIcons[markers];
                if (!OnEdge(c, m.Transform.Position + new Vector3(0f, 1.5f, 0f), icon.RectTransform.SizeDelta.X, 0f)) continue;
                if (m.GetComponent<FreeChallenge>() is { } offer) icon.Sprite = GuideArt.KindIcon(offer.gameType);
                markers++;
            }
            var money = spawner.MoneyObjects;
            for (int i = 0; i < money.Count && coins < coinIcons.Count; i++)
            {
                var coin = money[i];
                if (!coin.IsAlive() || !coin.ActiveInHierarchy) continue;
                var icon = coinIcons[coins];
                // Coins give way to the markers, the challenges being what the city is for.
                if (!OnEdge(c, coin.Transform.Position + new Vector3(0f, 0.8f, 0f), icon.RectTransform.SizeDelta.X, CoinRank)) continue;
                coins++;
            }
            if (manager!.Offered is null) nextAhead = MarkerAhead(car!, spawner);
        }
        // The markers came onto the strip first, then the coins, each in its icons' order.
        if (markers + coins > 0) strip.Solve(MaxShift);
        for (int i = 0; i < markerIcons.Count; i++) Show(markerIcons[i], i < markers, i);
        for (int i = 0; i < coinIcons.Count; i++) Show(coinIcons[i], i < coins, markers + i);
        Announce(car, nextAhead);
    }

    private void PointAt(VehicleController car, Vector3 at)
    {
        var carAt = car.Transform.Position;
        var to = new Vector2(at.X - carAt.X, at.Z - carAt.Z);
        var f = cam!.Transform.Forward;
        var ahead2 = new Vector2(f.X, f.Z);
        float angle = 0f;
        if (to.LengthSquared() > 1e-4f && ahead2.LengthSquared() > 1e-4f)
            // Clockwise from the camera's forward, in degrees (a place to the right is positive).
            angle = MathF.Atan2(to.X * ahead2.Y - to.Y * ahead2.X, to.X * ahead2.X + to.Y * ahead2.Y) * Mathf.Rad2Deg;
        arrow.LocalRotation = Rotation3.Euler(0f, 0f, -angle);
        arrowDistance.Value = DistanceTexts.Get(to.Length());
        // Over the car's roof, where the eye already is; mid-screen when the car is not in view.
        var s = cam.WorldToScreenPoint(carAt + new Vector3(0f, 1.5f, 0f));
        var local = s.Z > 0f ? root.ScreenToLocal(new Vector2(s.X, s.Y)) : new Vector2(0f, 80f);
        var half = root.Rect.Size * 0.5f;
        // Clear of the timer and the progress line at the top.
        local = Vector2.Clamp(local + new Vector2(0f, 56f), -half + new Vector2(80f), half - new Vector2(80f, 200f));
        arrow.AnchoredPosition = local;
        // The distance stays upright under the arrow.
        arrowDistanceHolder.LocalRotation = Rotation3.Euler(0f, 0f, angle);
    }

    private void Show(Image icon, bool onStrip, int place)
    {
        bool shown = onStrip && strip.Kept(place);
        if (shown) icon.RectTransform.AnchoredPosition = strip.Position(place);
        icon.GameObject.SetActive(shown);
    }

    private void BeginEdge(Camera c)
    {
        var half = root.Rect.Size * 0.5f;
        bool padsUp = pads is { IsActiveAndEnabled: true, PadsHidden: false };
        float right = half.X - EdgeMargin, top = half.Y - TopMargin, bottom = -(half.Y - (padsUp ? PadsMargin : BottomMargin));
        strip.Begin(-right, right, bottom, top, CornerSpace);
        float tan = MathF.Tan(c.FieldOfView * Mathf.Deg2Rad * 0.5f) * c.Aspect;
        sideAngle = MathF.Atan(tan) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Out of view, the point gets a place on the edge strip in its direction: ahead and above,
    /// on the top; ahead and to a side, on that side at the height its direction meets it;
    /// behind or below, on the side it lies to, the further behind the lower. False when in view.
    /// </summary>
    private bool OnEdge(Camera c, Vector3 world, float iconSize, float rankBase)
    {
        var s = c.WorldToScreenPoint(world);
        var size = c.PixelSize;
        if (s.Z > 0f && s.X >= 0f && s.X <= size.X && s.Y >= 0f && s.Y <= size.Y) return false;
        var t = c.Transform;
        var to = world - t.Position;
        float x = Vector3.Dot(to, t.Right), z = Vector3.Dot(to, t.Forward);
        bool rightSide = x >= 0f;
        float place;
        var d = s.Z > 0f ? root.ScreenToLocal(new Vector2(s.X, s.Y)) - root.ScreenToLocal(size * 0.5f) : Vector2.Zero;
        float sideX = strip.SideRight;
        if (s.Z > 0f && d.Y > 0f && MathF.Abs(d.X) * strip.Top <= sideX * d.Y)
            place = strip.OnTop(d.X * strip.Top / d.Y);
        else if (s.Z > 0f && MathF.Abs(d.X) > 1e-3f && d.Y * sideX / MathF.Abs(d.X) >= strip.SideBottom)
            place = strip.OnSide(rightSide, d.Y * sideX / MathF.Abs(d.X));
        else
        {
            float bearing = MathF.Atan2(MathF.Abs(x), z) * Mathf.Rad2Deg;
            float low = Math.Clamp((bearing - sideAngle) / MathF.Max(1f, 180f - sideAngle), 0f, 1f);
            float middle = Math.Clamp(0f, strip.SideBottom, strip.SideTop);
            place = strip.OnSide(rightSide, middle + (strip.SideBottom - middle) * low);
        }
        return strip.Add(place, iconSize, rankBase + to.Length()) >= 0;
    }

    private static GameObject? MarkerAhead(VehicleController car, InstantiateManager spawner)
    {
        if (car.Rigidbody is not { } body || body.Velocity.Length() < AheadMinSpeed) return null;
        var at = car.Transform.Position;
        var forward = car.Transform.Forward;
        var heading = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        GameObject? best = null;
        float bestDistance = AheadRange;
        foreach (var m in spawner.challengeObjects)
        {
            if (!m.IsAlive() || !m.ActiveInHierarchy) continue;
            var to = new Vector2(m.Transform.Position.X - at.X, m.Transform.Position.Z - at.Z);
            float d = to.Length();
            if (d >= bestDistance || d < 1f) continue;
            if (Vector2.Dot(to / d, heading) < AheadCos) continue;
            best = m;
            bestDistance = d;
        }
        return best;
    }

    private void Announce(VehicleController? car, GameObject? marker)
    {
        if (marker is null || car is null)
        {
            announced = null;
            ahead.GameObject.SetActive(false);
            return;
        }
        if (!ReferenceEquals(marker, announced))
        {
            announced = marker;
            int type = marker.GetComponent<FreeChallenge>()?.gameType ?? -1;
            aheadIcon.Sprite = GuideArt.KindIcon(type);
            int k = ChallengeKinds.IndexOf(type);
            aheadTitle.Value = k >= 0 ? aheadTitles[k] : "";
        }
        var to = marker.Transform.Position - car.Transform.Position;
        aheadDistance.Value = DistanceTexts.Get(new Vector2(to.X, to.Z).Length());
        ahead.GameObject.SetActive(true);
    }
}
