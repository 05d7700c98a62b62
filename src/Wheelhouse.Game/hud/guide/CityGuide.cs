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
    public const float PadsMargin = 270f;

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
    // Where this frame's edge icons stand, so the next one steps aside along the edge.
    private readonly Vector2[] placed = new Vector2[40];
    private int placedCount;
    private string[] aheadTitles = [];
    private GameObject? announced;

    /// <summary>The marker announced now, or null.</summary>
    public GameObject? Announced => announced;

    protected override void Start()
    {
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
        placedCount = 0;
        GameObject? nextAhead = null;
        if (free && spawner is not null)
        {
            var c = cam!;
            for (int i = 0; i < spawner.challengeObjects.Count && markers < markerIcons.Count; i++)
            {
                var m = spawner.challengeObjects[i];
                if (!m.IsAlive() || !m.ActiveInHierarchy) continue;
                var icon = markerIcons[markers];
                if (m.GetComponent<FreeChallenge>() is { } offer) icon.Sprite = GuideArt.KindIcon(offer.gameType);
                if (PlaceOnEdge(c, m.Transform.Position + new Vector3(0f, 1.5f, 0f), icon.RectTransform)) markers++;
            }
            var money = spawner.MoneyObjects;
            for (int i = 0; i < money.Count && coins < coinIcons.Count; i++)
            {
                var coin = money[i];
                if (!coin.IsAlive() || !coin.ActiveInHierarchy) continue;
                if (PlaceOnEdge(c, coin.Transform.Position + new Vector3(0f, 0.8f, 0f), coinIcons[coins].RectTransform)) coins++;
            }
            if (manager!.Offered is null) nextAhead = MarkerAhead(car!, spawner);
        }
        for (int i = 0; i < markerIcons.Count; i++) markerIcons[i].GameObject.SetActive(i < markers);
        for (int i = 0; i < coinIcons.Count; i++) coinIcons[i].GameObject.SetActive(i < coins);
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

    /// <summary>Puts the icon on the screen's edge in the point's direction when the point is out of view; false when it is in view.</summary>
    private bool PlaceOnEdge(Camera c, Vector3 world, RectTransform icon)
    {
        var s = c.WorldToScreenPoint(world);
        var size = c.PixelSize;
        bool inView = s.Z > 0f && s.X >= 0f && s.X <= size.X && s.Y >= 0f && s.Y <= size.Y;
        if (inView) return false;
        var centre = size * 0.5f;
        var d = new Vector2(s.X, s.Y) - centre;
        if (s.Z <= 0f) d = -d;
        if (d.LengthSquared() < 1e-4f) d = new Vector2(0f, -1f);
        // Along the direction from the middle to the band inside the screen's edge, in canvas units.
        var half = root.Rect.Size * 0.5f;
        var dir = Vector2.Normalize(root.ScreenToLocal(centre + d) - root.ScreenToLocal(centre));
        bool padsUp = pads is { IsActiveAndEnabled: true, PadsHidden: false };
        float right = half.X - EdgeMargin, top = half.Y - TopMargin, bottom = half.Y - (padsUp ? PadsMargin : BottomMargin);
        float tx = MathF.Abs(dir.X) > 1e-5f ? right / MathF.Abs(dir.X) : float.MaxValue;
        float ty = dir.Y > 1e-5f ? top / dir.Y : dir.Y < -1e-5f ? bottom / -dir.Y : float.MaxValue;
        var at = dir * MathF.Max(0f, MathF.Min(tx, ty));
        // Icons in about the same direction would cover each other: each steps along the edge.
        var along = tx < ty ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        float step = icon.SizeDelta.X + 4f;
        for (int tries = 0; tries < 8 && Overlaps(at, step); tries++)
            at = Vector2.Clamp(at + along * step, new Vector2(-right, -bottom), new Vector2(right, top));
        if (placedCount < placed.Length) placed[placedCount++] = at;
        icon.AnchoredPosition = at;
        return true;
    }

    private bool Overlaps(Vector2 at, float size)
    {
        for (int i = 0; i < placedCount; i++)
            if (Vector2.DistanceSquared(placed[i], at) < size * size) return true;
        return false;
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
