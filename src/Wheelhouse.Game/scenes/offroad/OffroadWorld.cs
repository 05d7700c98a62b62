using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Scenes.Common;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Scenes.Offroad;

/// <summary>
/// The off-road world on its terrain: the painted ground with its collider, wheel ruts along
/// the track, the lake's water, the fence round the map, ramps, rocks, logs, trees, bushes,
/// a farm and a camp. Static scenery is merged per material.
/// </summary>
internal static class OffroadWorld
{
    private static readonly Material GroundPaint = new("Ground", Color.White) { MainTexture = ArtKit.Grain("ground grain", new Color32(236, 236, 236, 255), 0.2f, 31, repeat: true) };
    private static readonly Material Ruts = new("Wheel ruts", ArtKit.Rgb(0x5E4630, 0.55f));
    private static readonly Material Water = new("Lake water", ArtKit.Rgb(0x3F7FA8, 0.72f)) { DoubleSided = true };
    private static readonly Material Reeds = new("Reeds", ArtKit.Rgb(0x7C8A3A));
    private static readonly Material FenceWood = new("Fence wood", ArtKit.Rgb(0x8A6440));
    private static readonly Material RampDeck = new("Ramp deck", Color.White) { MainTexture = Planks() };
    private static readonly Material RampFrame = new("Ramp frame", ArtKit.Rgb(0x4E3A26));
    private static readonly Material Rock = new("Rock", ArtKit.Rgb(0x8E877C)) { MainTexture = ArtKit.Grain("rock grain", new Color32(230, 230, 230, 255), 0.25f, 33) };
    private static readonly Material Bark = new("Bark", ArtKit.Rgb(0x5C4330));
    private static readonly Material LogEnd = new("Log end", ArtKit.Rgb(0xC9A36B));
    private static readonly Material Pine = new("Pine needles", ArtKit.Rgb(0x2E5E34));
    private static readonly Material Leaves = new("Leaves", ArtKit.Rgb(0x4F8A3A));
    private static readonly Material Bush = new("Bush", ArtKit.Rgb(0x5C8F3E));
    private static readonly Material BarnRed = new("Barn red", ArtKit.Rgb(0xA3322A));
    private static readonly Material BarnTrim = new("Barn trim", ArtKit.Rgb(0xF1EDE4));
    private static readonly Material Roof = new("Roof", ArtKit.Rgb(0x4A4F57));
    private static readonly Material HouseWall = new("House wall", ArtKit.Rgb(0xE8DCC4));
    private static readonly Material Silo = new("Silo", ArtKit.Rgb(0xB9C0C7));
    private static readonly Material Hay = new("Hay", ArtKit.Rgb(0xD8B857));
    private static readonly Material Tractor = new("Tractor", ArtKit.Rgb(0x3C8D3A));
    private static readonly Material Tyre = new("Tyre", ArtKit.Rgb(0x1E1E20));
    private static readonly Material TentOrange = new("Tent orange", ArtKit.Rgb(0xE87A2E));
    private static readonly Material TentBlue = new("Tent blue", ArtKit.Rgb(0x2F6DB5));
    private static readonly Material Flame = ArtKit.Glow("Flame", ArtKit.Rgb(0xFFB347), ArtKit.Rgb(0xFF7A1A));
    private static readonly Material SignYellow = new("Sign yellow", ArtKit.Rgb(0xF2C230));

    private static readonly Lazy<Mesh> rockMesh = new(() => Lump("rock", 8, 6, 0.35f, 3));
    private static readonly Lazy<Mesh> blobMesh = new(() => Lump("blob", 10, 7, 0.18f, 8));

    /// <summary>Builds the world under a new "World" object, a piece per step; each step yields the share done.</summary>
    public static IEnumerable<float> Steps(OffroadTerrain t)
    {
        var root = new GameObject("World");
        var batch = new SceneryBatch();
        var rng = new Random(17);

        Ground(root.Transform, t);
        yield return 0.3f;
        WheelRuts(batch, t);
        Lake(batch, t, rng);
        Fence(root.Transform, batch, t);
        Ramps(root.Transform, batch, t);
        yield return 0.45f;
        Rocks(root.Transform, batch, t, rng);
        yield return 0.52f;
        Logs(root.Transform, batch, t, rng);
        yield return 0.6f;
        Trees(root.Transform, batch, t, rng);
        yield return 0.75f;
        Farm(root.Transform, batch, t);
        Camp(root.Transform, batch, t);
        Signs(root.Transform, batch, t);
        yield return 0.85f;
        batch.Build(root.Transform);
        yield return 1f;
    }

    /// <summary>A lap of the track (xz) from the start, every 16 m, for the scripted driver.</summary>
    public static List<Vector2> Tour(OffroadTerrain t)
    {
        var points = new List<Vector2>();
        for (int i = 12; i < t.Track.Length; i += 8) points.Add(t.Track[i]);
        return points;
    }

    /// <summary>The lap as a road network (a junction every 16 m, one lane each way), for the autopilot to follow between coins.</summary>
    public static RoadNetwork TrackRoads(OffroadTerrain t)
    {
        var nodes = new List<Vector3>();
        for (int i = 0; i < t.Track.Length; i += 8) nodes.Add(new Vector3(t.Track[i].X, 0f, t.Track[i].Y));
        var segments = new List<RoadSegment>();
        for (int i = 0; i < nodes.Count; i++) segments.Add(new RoadSegment(i, (i + 1) % nodes.Count, 1, OffroadTerrain.TrackWidth * 0.5f));
        return new RoadNetwork(nodes, segments, pavementWidth: 0f, kerbHeight: 0f);
    }

    public const int RampCount = 6;

    /// <summary>Where jumps stand: in each sixth of the lap, the track sample with the straightest stretch round it.</summary>
    public static int[] RampSamples(OffroadTerrain t)
    {
        int n = t.Track.Length;
        var samples = new int[RampCount];
        for (int k = 0; k < RampCount; k++)
        {
            int best = -1;
            float bestTurn = float.MaxValue;
            // Keep clear of the start, and of the ends of each sixth so jumps stay spread out.
            for (int i = k * n / RampCount + 25; i < (k + 1) * n / RampCount - 25; i++)
            {
                float turn = 0f;
                for (int j = -20; j <= 20; j += 5)
                    turn += 1f - Vector2.Dot(t.TrackDirection(i + j), t.TrackDirection(i + j + 5));
                turn += 0.02f * MathF.Abs(t.TrackHeight(i + 10) - t.TrackHeight(i - 10));
                if (turn < bestTurn) { bestTurn = turn; best = i; }
            }
            samples[k] = best;
        }
        return samples;
    }

    /// <summary>How far beside the track's centre the money places off the lap lie, m: just past its edge, a short run off it.</summary>
    public const float BesideTrack = 8f;

    /// <summary>
    /// The money places: along the lap, on the river bed where the track fords it, and beside the
    /// track where it passes nearest the farm yard, the camp, the lake's mud and the open hill.
    /// </summary>
    public static List<Vector3> MoneyPlaces(OffroadTerrain t)
    {
        var places = LapPlaces(t);
        foreach (var (_, place) in Approaches(t))
            if (!places.Contains(place)) places.Add(place);
        return places;
    }

    /// <summary>The money places on the track itself: along the lap and at the fords.</summary>
    private static List<Vector3> LapPlaces(OffroadTerrain t)
    {
        var places = new List<Vector3>();
        int n = t.Track.Length;
        var ramps = RampSamples(t);
        var fords = Fords(t);
        // Nine along the lap, the first and last well clear of the start, none on a jump or at a ford.
        for (int k = 0; k < 9; k++)
        {
            int at = OffroadScene.StartSample + n / 18 + k * n / 9;
            while (ramps.Any(r => Math.Abs(r - at % n) < 12) || fords.Any(f => Math.Abs(f - at % n) < 15)) at += 12;
            var p = t.Track[at % n];
            places.Add(t.OnGround(p.X, p.Y, 0.2f));
        }
        foreach (int f in fords) places.Add(t.OnGround(t.Track[f].X, t.Track[f].Y, 0.2f));
        return places;
    }

    /// <summary>The track samples where the lap crosses the dry river bed (clear of the jumps).</summary>
    public static List<int> Fords(OffroadTerrain t)
    {
        var fords = new List<int>();
        int n = t.Track.Length;
        float D(int i) { var q = t.Track[((i % n) + n) % n]; return OffroadTerrain.RiverDistance(q.X, q.Y); }
        var ramps = RampSamples(t);
        int past = (int)(RampReach / 2f) + 2;
        for (int i = 0; i < n; i++)
        {
            if (!(D(i) < 2f && D(i) <= D(i - 1) && D(i) < D(i + 1))) continue;
            // A jump in the ford: its coin lies just past the jump's foot, still on the sand.
            int at = i;
            while (ramps.Any(r => ((at - r) % n + n) % n < past)) at++;
            fords.Add(at % n);
        }
        return fords;
    }

    /// <summary>What the off-lap money places stand beside.</summary>
    private static readonly Vector2[] Landmarks =
    {
        OffroadTerrain.FarmCentre + new Vector2(-6f, -14f),
        OffroadTerrain.CampCentre + new Vector2(10f, -10f),
        OffroadTerrain.LakeCentre + new Vector2(40f, 10f),
        new(-20f, 60f),
    };

    /// <summary>
    /// The money places off the lap, each with the track points it is driven to from: the coin lies
    /// <see cref="BesideTrack"/> m out from the track, square to it, on gentle ground where the track
    /// passes nearest its landmark and clear of the other places; no rock, log or tree stands on
    /// the short runs out to it (one list entry per run).
    /// </summary>
    public static List<(Vector3 From, Vector3 Place)> Approaches(OffroadTerrain t)
    {
        var list = new List<(Vector3, Vector3)>();
        var taken = new List<Vector2>();
        int n = t.Track.Length;
        foreach (var p in LapPlaces(t)) taken.Add(new Vector2(p.X, p.Z));
        var ramps = RampSamples(t);
        // No run out to a coin starts on or crosses a jump (16 m, 8 samples, from its foot).
        int reach = (int)(LeaveTrackBefore / 2f) + 8;
        bool NearJump(int i) => ramps.Any(r => { int g = ((i - r - 4) % n + n) % n; return Math.Min(g, n - g) < reach; });
        foreach (var mark in Landmarks)
        {
            int best = -1;
            Vector2 bestPlace = default;
            float bestD = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                var on = t.Track[i];
                var d = t.TrackDirection(i);
                var side = new Vector2(d.Y, -d.X);
                if (Vector2.Dot(mark - on, side) < 0f) side = -side;
                var place = on + side * BesideTrack;
                float far = Vector2.Distance(place, mark);
                if (far >= bestD || NearJump(i) || taken.Any(q => Vector2.Distance(q, place) < 30f) || !Runs(t, i, place).All(r => Gentle(t, r, place))) continue;
                best = i;
                bestD = far;
                bestPlace = place;
            }
            if (best < 0) continue;
            taken.Add(bestPlace);
            foreach (var from in Runs(t, best, bestPlace)) list.Add((t.OnGround(from.X, from.Y), t.OnGround(bestPlace.X, bestPlace.Y, 0.2f)));
        }
        return list;
    }

    /// <summary>How far along the track, m, a car heading for a place beside it leaves the track.</summary>
    public const float LeaveTrackBefore = 20f;

    /// <summary>
    /// The straight runs out to a place beside track sample i: square off the track, and from the
    /// track <see cref="LeaveTrackBefore"/> m either way, as a car coming along it drives them.
    /// </summary>
    private static IEnumerable<Vector2> Runs(OffroadTerrain t, int i, Vector2 place)
    {
        int n = t.Track.Length, k = (int)(LeaveTrackBefore / 2f);
        yield return t.Track[i];
        yield return t.Track[((i - k) % n + n) % n];
        yield return t.Track[(i + k) % n];
    }

    /// <summary>True when the ground from the track out to a place is no steeper than about 20 degrees.</summary>
    private static bool Gentle(OffroadTerrain t, Vector2 from, Vector2 to)
    {
        for (int k = 0; k <= 8; k++)
        {
            var q = Vector2.Lerp(from, to, k / 8f);
            if (t.NormalAt(q.X, q.Y).Y < 0.94f) return false;
        }
        return true;
    }

    private static void Ground(Transform root, OffroadTerrain t)
    {
        var mesh = new MeshBuilder().Terrain(t.Field, t.PaintAt, uvMetres: 6f).ToMesh("terrain");
        var go = ArtKit.MeshObject("Terrain", mesh, GroundPaint, root, OffroadTerrain.Origin);
        var collider = go.AddComponent<TerrainCollider>();
        collider.Field = t.Field;
        // Wheels ride the field itself; the body only meets a 12 m copy of it tucked just under.
        collider.ContactStride = 3;
    }

    private static void WheelRuts(SceneryBatch batch, OffroadTerrain t)
    {
        var b = batch.For(Ruts);
        int n = t.Track.Length;
        foreach (float offset in new[] { -1.05f, 1.05f })
            for (int i = 0; i < n; i++)
            {
                var a = t.Track[i];
                var c = t.Track[(i + 1) % n];
                var da = t.TrackDirection(i);
                var dc = t.TrackDirection(i + 1);
                var sa = new Vector2(da.Y, -da.X);
                var sc = new Vector2(dc.Y, -dc.X);
                Vector3 P(Vector2 centre, Vector2 side, float o) { var q = centre + side * o; return t.OnGround(q.X, q.Y, 0.05f); }
                b.PlanarQuad(P(a, sa, offset - 0.28f), P(c, sc, offset - 0.28f), P(c, sc, offset + 0.28f), P(a, sa, offset + 0.28f), Vector3.UnitY);
            }
    }

    private static void Lake(SceneryBatch batch, OffroadTerrain t, Random rng)
    {
        var water = batch.For(Water);
        var c = new Vector3(OffroadTerrain.LakeCentre.X, OffroadTerrain.LakeLevel, OffroadTerrain.LakeCentre.Y);
        const int segments = 48;
        float r = OffroadTerrain.LakeRadius + 4f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            water.Triangle(c, c + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * r, c + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * r, Vector3.UnitY);
        }
        // Reeds along the far shore.
        var reeds = batch.For(Reeds);
        for (int i = 0; i < 70; i++)
        {
            float a = MathF.PI * 0.6f + (float)rng.NextDouble() * MathF.PI * 1.1f;
            float rr = OffroadTerrain.LakeRadius - 2f + (float)rng.NextDouble() * 5f;
            var at = new Vector3(c.X + MathF.Cos(a) * rr, 0, c.Z + MathF.Sin(a) * rr);
            at.Y = t.HeightAt(at.X, at.Z);
            float h = 0.9f + (float)rng.NextDouble() * 0.8f;
            reeds.SetTransform(at, Rotation3.Euler(-90, (float)rng.NextDouble() * 360f, 0)).Tube(Vector3.Zero, h, 0.18f, 0.02f, 5);
        }
        reeds.ResetTransform();
    }

    private static void Fence(Transform root, SceneryBatch batch, OffroadTerrain t)
    {
        const float f = OffroadTerrain.FenceHalf;
        var wood = batch.For(FenceWood);
        for (int side = 0; side < 4; side++)
        {
            for (float s = -f; s < f; s += 4f)
            {
                Vector3 At(float u) => side switch
                {
                    0 => new Vector3(u, 0, -f),
                    1 => new Vector3(f, 0, u),
                    2 => new Vector3(-u, 0, f),
                    _ => new Vector3(-f, 0, -u),
                };
                var p0 = At(s);
                var p1 = At(s + 4f);
                p0.Y = t.HeightAt(p0.X, p0.Z);
                p1.Y = t.HeightAt(p1.X, p1.Z);
                wood.PlanarBox(new Vector3(0.22f, 1.6f, 0.22f), p0 + new Vector3(0, 0.7f, 0));
                foreach (float h in new[] { 0.55f, 1.15f })
                {
                    var mid = (p0 + p1) * 0.5f + new Vector3(0, h, 0);
                    var d = p1 - p0;
                    float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
                    float pitch = -MathF.Asin(Math.Clamp(d.Y / d.Length(), -1f, 1f)) * Mathf.Rad2Deg;
                    wood.SetTransform(mid, Rotation3.Euler(pitch, yaw, 0)).PlanarBox(new Vector3(0.08f, 0.16f, d.Length() + 0.1f), Vector3.Zero);
                }
                wood.ResetTransform();
            }
            // A solid wall along the fence, 3 m above the ground wherever it runs, in 20 m pieces.
            for (float s = -f; s < f; s += 20f)
            {
                Vector3 Pt(float u) => side switch
                {
                    0 => new Vector3(u, 0, -f),
                    1 => new Vector3(f, 0, u),
                    2 => new Vector3(-u, 0, f),
                    _ => new Vector3(-f, 0, -u),
                };
                var a = Pt(s);
                var b = Pt(s + 20f);
                float top = float.MinValue, bottom = float.MaxValue;
                for (int k = 0; k <= 10; k++)
                {
                    var q = Vector3.Lerp(a, b, k / 10f);
                    float h = t.HeightAt(q.X, q.Z);
                    top = MathF.Max(top, h);
                    bottom = MathF.Min(bottom, h);
                }
                var centre = (a + b) * 0.5f;
                centre.Y = (top + 3f + bottom - 2f) * 0.5f;
                float yaw = side % 2 == 0 ? 0f : 90f;
                SceneryBatch.Solid(root, "Fence", centre, new Vector3(20.5f, top + 3f - (bottom - 2f), 0.4f), yaw);
            }
        }
    }

    /// <summary>How far along the track a jump reaches, m: the climb, the top and the gentle back slope.</summary>
    private const float RampReach = 16f;

    private static void Ramps(Transform root, SceneryBatch batch, OffroadTerrain t)
    {
        foreach (int i in RampSamples(t))
        {
            var p = t.Track[i % t.Track.Length];
            var d = t.TrackDirection(i);
            float yaw = MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg;
            // Set on the lowest ground under it, so neither end stands proud of the track as a
            // step: a car driving the lap the other way climbs the back slope from the ground.
            float low = float.MaxValue;
            for (float u = 0f; u <= RampReach; u += 1f)
            {
                var q = p + d * u;
                low = MathF.Min(low, t.HeightAt(q.X, q.Y));
            }
            var foot = new Vector3(p.X, low - 0.05f, p.Y);
            FreeProps.Ramp(root, batch, RampDeck, RampFrame, foot, yaw, 5.6f, 1.4f, 7f);
        }
    }

    /// <summary>Open ground kept round each run out to a money place off the lap, m, past each prop's own margin.</summary>
    private const float ApproachClearance = 6f;

    private static (OffroadTerrain? For, List<(Vector3 From, Vector3 Place)> Runs) approaches = (null, new());

    private static bool Clear(OffroadTerrain t, float x, float z, float margin)
    {
        if (MathF.Abs(x) > OffroadTerrain.FenceHalf - 4f || MathF.Abs(z) > OffroadTerrain.FenceHalf - 4f) return false;
        if (t.TrackDistance(x, z, out _) < OffroadTerrain.TrackWidth * 0.5f + margin) return false;
        if (Vector2.Distance(new Vector2(x, z), OffroadTerrain.LakeCentre) < OffroadTerrain.LakeRadius + 3f) return false;
        if (Vector2.Distance(new Vector2(x, z), OffroadTerrain.FarmCentre) < OffroadTerrain.FarmRadius) return false;
        if (Vector2.Distance(new Vector2(x, z), OffroadTerrain.CampCentre) < 22f) return false;
        // The short runs out to the money places beside the track stay open.
        var at = new Vector2(x, z);
        if (!ReferenceEquals(approaches.For, t)) approaches = (t, Approaches(t));
        foreach (var (from, place) in approaches.Runs)
        {
            var a = new Vector2(from.X, from.Z);
            var ab = new Vector2(place.X, place.Z) - a;
            float u = ab.LengthSquared() < 1e-4f ? 0f : Math.Clamp(Vector2.Dot(at - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(at, a + ab * u) < ApproachClearance + margin) return false;
        }
        return true;
    }

    private static void Rocks(Transform root, SceneryBatch batch, OffroadTerrain t, Random rng)
    {
        var rock = batch.For(Rock);
        int placed = 0;
        for (int tries = 0; placed < 70 && tries < 600; tries++)
        {
            float x = -170f + (float)rng.NextDouble() * 340f, z = -170f + (float)rng.NextDouble() * 340f;
            // Rocks gather in the river bed and on the slopes.
            bool river = OffroadTerrain.RiverDistance(x, z) < 10f;
            if (!river && rng.NextDouble() < 0.55) continue;
            if (!Clear(t, x, z, 3f)) continue;
            float s = river ? 0.5f + (float)rng.NextDouble() * 0.9f : 0.8f + (float)rng.NextDouble() * 1.8f;
            var at = t.OnGround(x, z, s * 0.25f);
            var scale = new Vector3(s * (1f + (float)rng.NextDouble() * 0.5f), s * 0.7f, s);
            rock.Append(rockMesh.Value, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY((float)rng.NextDouble() * 6.28f) * Matrix4x4.CreateTranslation(at));
            if (s > 0.9f)
            {
                var go = ArtKit.Empty("Rock", root, at);
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = s * 0.75f;
            }
            placed++;
        }
        // A few large boulders on the hills, worth steering round.
        Vector2[] boulders = { new(-60f, 40f), new(20f, -70f), new(90f, -40f), new(-140f, -140f), new(150f, 150f), new(-20f, 150f) };
        foreach (var b in boulders)
        {
            if (!Clear(t, b.X, b.Y, 4f)) continue;
            var at = t.OnGround(b.X, b.Y, 0.6f);
            rock.Append(rockMesh.Value, Matrix4x4.CreateScale(new Vector3(4.2f, 3f, 3.6f)) * Matrix4x4.CreateRotationY(b.X) * Matrix4x4.CreateTranslation(at));
            ArtKit.Empty("Boulder", root, at).AddComponent<SphereCollider>().Radius = 3.2f;
        }
    }

    private static void Logs(Transform root, SceneryBatch batch, OffroadTerrain t, Random rng)
    {
        var bark = batch.For(Bark);
        var ends = batch.For(LogEnd);
        int placed = 0;
        for (int tries = 0; placed < 24 && tries < 300; tries++)
        {
            float x = -165f + (float)rng.NextDouble() * 330f, z = -165f + (float)rng.NextDouble() * 330f;
            if (!Clear(t, x, z, 2.5f)) continue;
            float len = 3f + (float)rng.NextDouble() * 4f, r = 0.22f + (float)rng.NextDouble() * 0.18f;
            float yaw = (float)rng.NextDouble() * 180f;
            var at = t.OnGround(x, z, r * 0.8f);
            var rot = Rotation3.Euler(0, yaw, 0);
            bark.SetTransform(at, rot).Ring(Vector3.Zero, r, 0f, len, 9, faces: false);
            ends.SetTransform(at, rot).Ring(Vector3.Zero, r * 0.98f, 0f, len + 0.02f, 9);
            SceneryBatch.Solid(root, "Log", at, new Vector3(len, r * 1.6f, r * 1.6f), yaw + 90f);
            placed++;
        }
        bark.ResetTransform();
        ends.ResetTransform();
    }

    private static void Trees(Transform root, SceneryBatch batch, OffroadTerrain t, Random rng)
    {
        var trunk = batch.For(Bark);
        var pine = batch.For(Pine);
        var leaves = batch.For(Leaves);
        var bush = batch.For(Bush);
        int trees = 0, bushes = 0;
        for (int tries = 0; (trees < 150 || bushes < 110) && tries < 3000; tries++)
        {
            // Past the fence too: the hills beyond are wooded.
            float x = -225f + (float)rng.NextDouble() * 450f, z = -225f + (float)rng.NextDouble() * 450f;
            bool inside = MathF.Abs(x) < OffroadTerrain.FenceHalf - 4f && MathF.Abs(z) < OffroadTerrain.FenceHalf - 4f;
            bool nearFence = !inside && MathF.Abs(x) < OffroadTerrain.FenceHalf + 3f && MathF.Abs(z) < OffroadTerrain.FenceHalf + 3f;
            if (nearFence) continue;
            if (inside && !Clear(t, x, z, 4f)) continue;
            if (inside && OffroadTerrain.RiverDistance(x, z) < 9f) continue;
            // Woods thicken on the high ground and along the edges.
            float h = t.HeightAt(x, z);
            if (inside && rng.NextDouble() > 0.35 + h * 0.05) continue;
            var at = new Vector3(x, h, z);
            if (bushes < 110 && inside && rng.NextDouble() < 0.45)
            {
                float s = 0.7f + (float)rng.NextDouble() * 0.9f;
                bush.Append(blobMesh.Value, Matrix4x4.CreateScale(new Vector3(s * 1.3f, s * 0.8f, s * 1.2f)) * Matrix4x4.CreateTranslation(at + new Vector3(0, s * 0.35f, 0)));
                bushes++;
                continue;
            }
            if (trees >= 150) continue;
            float th = 5f + (float)rng.NextDouble() * 6f;
            if (rng.NextDouble() < 0.6)
            {
                trunk.PlanarBox(new Vector3(0.4f, th * 0.4f, 0.4f), at + new Vector3(0, th * 0.2f, 0));
                for (int k = 0; k < 3; k++)
                {
                    float y = th * (0.25f + k * 0.22f), r = th * (0.32f - k * 0.08f);
                    pine.SetTransform(at + new Vector3(0, y, 0), Rotation3.Euler(-90, k * 40f, 0)).Tube(Vector3.Zero, th * 0.42f, r, 0.05f, 8);
                }
                pine.ResetTransform();
            }
            else
            {
                trunk.PlanarBox(new Vector3(0.45f, th * 0.6f, 0.45f), at + new Vector3(0, th * 0.3f, 0));
                float s = th * 0.32f;
                leaves.Append(blobMesh.Value, Matrix4x4.CreateScale(new Vector3(s * 1.1f, s * 0.9f, s)) * Matrix4x4.CreateTranslation(at + new Vector3(0, th * 0.7f, 0)));
                leaves.Append(blobMesh.Value, Matrix4x4.CreateScale(new Vector3(s * 0.7f)) * Matrix4x4.CreateTranslation(at + new Vector3(s * 0.6f, th * 0.55f, s * 0.3f)));
            }
            if (inside) SceneryBatch.Solid(root, "Tree", at + new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f));
            trees++;
        }
    }

    private static void Farm(Transform root, SceneryBatch batch, OffroadTerrain t)
    {
        var c = OffroadTerrain.FarmCentre;
        float y = t.HeightAt(c.X, c.Y);
        var origin = new Vector3(c.X, y, c.Y);
        // The barn, its doors facing the yard.
        var barn = origin + new Vector3(12f, 0, 14f);
        batch.For(BarnRed).PlanarBox(new Vector3(12f, 7f, 18f), barn + new Vector3(0, 3.5f, 0));
        Gable(batch.For(Roof), barn + new Vector3(0, 7f, 0), 12.8f, 4.2f, 18.6f);
        Gable(batch.For(BarnRed), barn + new Vector3(0, 7f, 0), 12f, 3.9f, 18f);
        batch.For(BarnTrim).PlanarBox(new Vector3(0.1f, 4.8f, 5.4f), barn + new Vector3(-6.02f, 2.4f, 0));
        batch.For(Roof).PlanarBox(new Vector3(0.1f, 4.4f, 5f), barn + new Vector3(-6.06f, 2.3f, 0));
        SceneryBatch.Solid(root, "Barn", barn + new Vector3(0, 4f, 0), new Vector3(12f, 8f, 18f));
        // The farmhouse.
        var house = origin + new Vector3(-14f, 0, 16f);
        batch.For(HouseWall).PlanarBox(new Vector3(10f, 5.2f, 8f), house + new Vector3(0, 2.6f, 0));
        Gable(batch.For(Roof), house + new Vector3(0, 5.2f, 0), 8.8f, 3f, 10.6f, alongX: true);
        batch.For(BarnTrim).PlanarBox(new Vector3(1.2f, 2.2f, 0.1f), house + new Vector3(0, 1.1f, -4.02f));
        for (float wx = -3f; wx <= 3f; wx += 6f)
            batch.For(Roof).PlanarBox(new Vector3(1.4f, 1.2f, 0.08f), house + new Vector3(wx, 3f, -4.03f));
        SceneryBatch.Solid(root, "House", house + new Vector3(0, 3f, 0), new Vector3(10f, 6f, 8f));
        // The silo beside the barn.
        var silo = origin + new Vector3(24f, 0, 6f);
        batch.For(Silo).SetTransform(silo, Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, 14f, 3f, 3f, 18);
        batch.For(Silo).SetTransform(silo + new Vector3(0, 14f, 0), Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, 2.2f, 3f, 0.3f, 18);
        batch.For(Silo).ResetTransform();
        SceneryBatch.Solid(root, "Silo", silo + new Vector3(0, 7f, 0), new Vector3(5.6f, 14f, 5.6f));
        // Hay bales, a tractor, a paddock fence.
        var hay = batch.For(Hay);
        Vector3[] bales = { new(-2f, 0, -12f), new(0.2f, 0, -12.4f), new(-1f, 1.6f, -12.2f), new(4f, 0, 4f), new(20f, 0, -8f), new(22f, 0, -6.5f) };
        foreach (var b in bales)
        {
            var at = origin + b + new Vector3(0, 0.8f, 0);
            hay.SetTransform(at, Rotation3.Euler(0, b.X * 20f, 0)).Ring(Vector3.Zero, 0.8f, 0f, 1.3f, 14);
            SceneryBatch.Solid(root, "Hay", at, new Vector3(1.3f, 1.6f, 1.6f), b.X * 20f);
        }
        hay.ResetTransform();
        var tractor = origin + new Vector3(2f, 0, 6f);
        batch.For(Tractor).PlanarBox(new Vector3(1.4f, 1.1f, 2.6f), tractor + new Vector3(0, 1.3f, 0.6f));
        batch.For(Tractor).PlanarBox(new Vector3(1.5f, 1.5f, 1.4f), tractor + new Vector3(0, 2.2f, -0.5f));
        batch.For(Roof).PlanarBox(new Vector3(1.52f, 0.9f, 1.2f), tractor + new Vector3(0, 2.3f, -0.5f));
        var tyre = batch.For(Tyre);
        foreach (var (wx, wz, r) in new[] { (-0.95f, -0.7f, 0.85f), (0.95f, -0.7f, 0.85f), (-0.8f, 1.5f, 0.5f), (0.8f, 1.5f, 0.5f) })
            tyre.Ring(tractor + new Vector3(wx, r, wz), r, 0f, 0.5f, 14);
        SceneryBatch.Solid(root, "Tractor", tractor + new Vector3(0, 1.5f, 0.4f), new Vector3(2.4f, 3f, 3.6f));
        var wood = batch.For(FenceWood);
        var paddock = origin + new Vector3(-16f, 0, -8f);
        for (int i = 0; i < 40; i++)
        {
            float a = i * MathF.Tau / 40f;
            var p = paddock + new Vector3(MathF.Cos(a) * 11f, 0, MathF.Sin(a) * 8f);
            if (i >= 8 && i <= 11) continue;   // the gate, towards the track
            p.Y = t.HeightAt(p.X, p.Z);
            wood.PlanarBox(new Vector3(0.18f, 1.3f, 0.18f), p + new Vector3(0, 0.6f, 0));
            var q = paddock + new Vector3(MathF.Cos(a + MathF.Tau / 40f) * 11f, 0, MathF.Sin(a + MathF.Tau / 40f) * 8f);
            q.Y = t.HeightAt(q.X, q.Z);
            var d = q - p;
            wood.SetTransform((p + q) * 0.5f + new Vector3(0, 0.95f, 0), Rotation3.Euler(0, MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg, 0)).PlanarBox(new Vector3(0.07f, 0.14f, d.Length()), Vector3.Zero);
            wood.ResetTransform();
        }
    }

    /// <summary>A triangular roof over a box of <paramref name="width"/> by <paramref name="depth"/>, ridge along z (or x).</summary>
    private static void Gable(MeshBuilder b, Vector3 eaves, float width, float rise, float depth, bool alongX = false)
    {
        // The profile lies across the ridge and is extruded along it.
        b.SetTransform(eaves, alongX ? Quaternion.Identity : Rotation3.Euler(0, 90, 0))
            .Prism(new Vector2[] { new(-width * 0.5f, 0f), new(0f, rise), new(width * 0.5f, 0f) }, _ => depth * 0.5f);
        b.ResetTransform();
    }

    private static void Camp(Transform root, SceneryBatch batch, OffroadTerrain t)
    {
        var c = OffroadTerrain.CampCentre;
        var centre = t.OnGround(c.X, c.Y);
        (Vector2 at, float yaw, Material m)[] tents =
        {
            (new(-7f, 4f), 30f, TentOrange), (new(-2f, 8f), 5f, TentBlue), (new(5f, 7f), -25f, TentOrange), (new(8f, 0f), -70f, TentBlue),
        };
        foreach (var (at, yaw, m) in tents)
        {
            var p = t.OnGround(c.X + at.X, c.Y + at.Y);
            batch.For(m).SetTransform(p, Rotation3.Euler(0, yaw, 0)).Prism(new Vector2[] { new(-1.4f, 0f), new(0f, 1.7f), new(1.4f, 0f) }, _ => 1.2f);
            batch.For(m).ResetTransform();
            SceneryBatch.Solid(root, "Tent", p + new Vector3(0, 0.8f, 0), new Vector3(2.4f, 1.6f, 2.8f), yaw + 90f);
        }
        // The fire: a stone ring, crossed logs, flames and a warm light.
        var rock = batch.For(Rock);
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9f;
            rock.Append(rockMesh.Value, Matrix4x4.CreateScale(0.32f) * Matrix4x4.CreateTranslation(centre + new Vector3(MathF.Cos(a) * 1.1f, 0.1f, MathF.Sin(a) * 1.1f)));
        }
        batch.For(Bark).SetTransform(centre + new Vector3(0, 0.2f, 0), Rotation3.Euler(0, 30, 0)).Ring(Vector3.Zero, 0.12f, 0f, 1.4f, 7);
        batch.For(Bark).SetTransform(centre + new Vector3(0, 0.25f, 0), Rotation3.Euler(0, -40, 0)).Ring(Vector3.Zero, 0.12f, 0f, 1.4f, 7);
        batch.For(Bark).ResetTransform();
        batch.For(Flame).SetTransform(centre + new Vector3(0, 0.2f, 0), Rotation3.Euler(-90, 0, 0)).Tube(Vector3.Zero, 1.1f, 0.45f, 0.02f, 7);
        batch.For(Flame).ResetTransform();
        var fire = ArtKit.Empty("Campfire light", root, centre + new Vector3(0, 1.2f, 0)).AddComponent<Light>();
        fire.Type = LightType.Point;
        fire.Color = new Color(1f, 0.6f, 0.25f);
        fire.Intensity = 1.6f;
        fire.Range = 12f;
        // Log benches round it.
        for (int i = 0; i < 3; i++)
        {
            float a = 0.4f + i * 2.1f;
            var at = centre + new Vector3(MathF.Cos(a) * 3.2f, 0.28f, MathF.Sin(a) * 3.2f);
            float yaw = -a * Mathf.Rad2Deg;
            batch.For(Bark).SetTransform(at, Rotation3.Euler(0, yaw, 0)).Ring(Vector3.Zero, 0.28f, 0f, 2.2f, 9);
            batch.For(Bark).ResetTransform();
            SceneryBatch.Solid(root, "Bench", at, new Vector3(2.2f, 0.56f, 0.56f), yaw);
        }
    }

    /// <summary>Yellow chevron boards at the outside of the sharpest bends.</summary>
    private static void Signs(Transform root, SceneryBatch batch, OffroadTerrain t)
    {
        int n = t.Track.Length;
        for (int i = 0; i < n; i += 6)
        {
            var d0 = t.TrackDirection(i - 8);
            var d1 = t.TrackDirection(i + 8);
            float turn = d0.X * d1.Y - d0.Y * d1.X;
            if (MathF.Abs(turn) < 0.45f) continue;
            var side = new Vector2(d0.Y, -d0.X) * (turn > 0 ? 1f : -1f);
            var p = t.Track[i] + side * (OffroadTerrain.TrackWidth * 0.5f + 2.5f);
            if (!Clear(t, p.X, p.Y, 2f)) continue;
            var at = t.OnGround(p.X, p.Y);
            float yaw = MathF.Atan2(-side.X, -side.Y) * Mathf.Rad2Deg;
            batch.For(FenceWood).PlanarBox(new Vector3(0.12f, 1.2f, 0.12f), at + new Vector3(0, 0.6f, 0));
            batch.For(SignYellow).SetTransform(at + new Vector3(0, 1.3f, 0), Rotation3.Euler(0, yaw, 0)).PlanarBox(new Vector3(1.2f, 0.6f, 0.06f), Vector3.Zero);
            batch.For(Roof).SetTransform(at + new Vector3(0, 1.3f, 0), Rotation3.Euler(0, yaw, 0)).Prism(new Vector2[] { new(-0.2f, -0.22f), new(0.05f, 0f), new(-0.2f, 0.22f), new(-0.05f, 0f) }, _ => 0.035f);
            batch.For(SignYellow).ResetTransform();
            batch.For(Roof).ResetTransform();
        }
    }

    /// <summary>A lumpy ball: a low sphere pushed in and out by noise, for rocks and greenery.</summary>
    private static Mesh Lump(string name, int longitude, int latitude, float roughness, int seed)
    {
        var mesh = new MeshBuilder().Sphere(1f, longitude, latitude).ToMesh(name);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            float n = TexturePaint.ValueNoise(p.X * 1.7f + 3f, p.Z * 1.7f + p.Y * 1.3f + 3f, seed);
            v[i] = p * (1f - roughness * 0.5f + roughness * n);
        }
        mesh.Vertices = v;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Texture2D Planks()
    {
        var t = new Texture2D(64, 64, "ramp planks").Fill(new Color32(168, 124, 78, 255)).Noise(0.15f, 41, 4f);
        for (int y = 0; y < 64; y += 16) t.FillRect(0, y, 64, 2, new Color32(92, 66, 42, 255));
        t.Apply();
        return t;
    }
}
