using System.Numerics;

namespace Wheelhouse.Game.Life.Traffic;

/// <summary>Why a car is slower than it wants to be, for the stuck watch and for tests.</summary>
public enum HoldReason { None, Leader, Signal, Yield, Obstacle, KeepClear, Held, Person }

/// <summary>One car of the traffic, as the simulation keeps it (no scene object).</summary>
public struct TrafficCar
{
    public bool Active;
    public int Piece;
    /// <summary>Metres along the piece, at the car's middle.</summary>
    public float S;
    public float Speed;
    public float DesiredSpeed;
    public float Length;
    /// <summary>The turn chosen at the junction ahead while on a lane (-1 on a turn).</summary>
    public int Next;
    /// <summary>Holds a place in the junction ahead (or the one it is crossing).</summary>
    public bool Granted;
    public float Waiting;
    /// <summary>Seconds standing for anything but a signal.</summary>
    public float Stuck;
    /// <summary>Stopped where it is (hit), until released.</summary>
    public bool Held;
    public HoldReason Reason;
    public int Look;
    public Vector3 Position, Direction;
}

/// <summary>
/// Something on the road the traffic must not drive into: the player's car, a walker, a
/// stopped body. <see cref="Reach"/> is how far it reaches towards a car coming at it,
/// <see cref="HalfWidth"/> how far it stands out to the side.
/// </summary>
public readonly record struct RoadObstacle(Vector3 Position, Vector3 Velocity, float Reach, float HalfWidth, bool Person = false);

/// <summary>A place no car may stand in (a challenge marker, a gate, a passenger's door): they wait before it instead.</summary>
public readonly record struct KeepClear(Vector3 Position, float Radius);

/// <summary>
/// The traffic as plain data: cars on the lane graph following by the Intelligent Driver
/// Model, the car ahead found through a per-lane occupancy list, stopping at red, taking
/// a place in a junction only when no car already in it crosses their way, slowing for
/// obstacles ahead and never standing in a keep-clear place. Allocation-free per step.
/// </summary>
public sealed class TrafficSim
{
    public const float LookAhead = 70f;
    public const float RequestDistance = 9f;
    private const float KeepClearReach = 45f;
    private const int PerJunction = 12;
    private const float HalfLaneWidth = 1.2f;
    private const float CarHalfWidth = 1.1f;
    private const float PriorityWait = 5f;

    private readonly LaneGraph graph;
    private readonly IReadOnlyList<JunctionController>? junctions;
    private readonly TrafficCar[] cars;
    private Random random;
    // Occupancy: car indices sorted by piece, then by distance along it.
    private readonly int[] order;
    private readonly int[] rank;
    private readonly int[] pieceStart;
    private readonly int[] pieceFill;
    // Junction places: per junction the cars holding one.
    private readonly int[] reserved;
    private readonly int[] reservedCount;
    // Keep-clear places, and per piece a bit for each one a car on it could reach.
    private readonly KeepClear[] keepClear = new KeepClear[64];
    private int keepClearCount;
    private readonly ulong[] nearKeepClear;
    private readonly Vector4[] pieceBounds;

    public TrafficSim(LaneGraph graph, IReadOnlyList<JunctionController>? junctions, int capacity, int seed)
    {
        this.graph = graph;
        this.junctions = junctions;
        cars = new TrafficCar[capacity];
        random = new Random(seed);
        order = new int[capacity];
        rank = new int[capacity];
        pieceStart = new int[graph.Pieces.Count + 1];
        pieceFill = new int[graph.Pieces.Count];
        int nodes = graph.Roads.Nodes.Count;
        reserved = new int[nodes * PerJunction];
        reservedCount = new int[nodes];
        nearKeepClear = new ulong[graph.Pieces.Count];
        pieceBounds = new Vector4[graph.Pieces.Count];
        for (int p = 0; p < graph.Pieces.Count; p++)
        {
            var b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            foreach (var q in graph.Pieces[p].Points) b = new Vector4(MathF.Min(b.X, q.X), MathF.Min(b.Y, q.Z), MathF.Max(b.Z, q.X), MathF.Max(b.W, q.Z));
            pieceBounds[p] = b;
        }
    }

    /// <summary>The places set by <see cref="SetKeepClear"/>.</summary>
    public ReadOnlySpan<KeepClear> KeepClearPlaces => keepClear.AsSpan(0, keepClearCount);

    /// <summary>
    /// The places no car may stand in, until set again (at most 64). Each piece notes the ones
    /// near enough for a car on it to see ahead, so a step looks at those only.
    /// </summary>
    public void SetKeepClear(ReadOnlySpan<KeepClear> places)
    {
        keepClearCount = Math.Min(places.Length, keepClear.Length);
        places[..keepClearCount].CopyTo(keepClear);
        for (int p = 0; p < pieceBounds.Length; p++)
        {
            var b = pieceBounds[p];
            ulong near = 0;
            for (int k = 0; k < keepClearCount; k++)
            {
                var z = keepClear[k];
                // A car sees a place within KeepClearReach ahead and the lane's half width and its radius aside.
                float margin = KeepClearReach + HalfLaneWidth + z.Radius + 1f;
                if (z.Position.X >= b.X - margin && z.Position.X <= b.Z + margin && z.Position.Z >= b.Y - margin && z.Position.Z <= b.W + margin) near |= 1UL << k;
            }
            nearKeepClear[p] = near;
        }
    }

    public LaneGraph Graph => graph;

    /// <summary>Starts the turn choices afresh from a seed.</summary>
    public void Reseed(int seed) => random = new Random(seed);
    public int Capacity => cars.Length;
    public int Count { get; private set; }
    public ref TrafficCar this[int i] => ref cars[i];

    /// <summary>Places a car on a piece; -1 when the traffic is full.</summary>
    public int Spawn(int piece, float s, float speed, int look, float desiredSpeed)
    {
        int i = Array.FindIndex(cars, c => !c.Active);
        if (i < 0) return -1;
        var p = graph.Pieces[piece];
        cars[i] = new TrafficCar
        {
            Active = true, Piece = piece, S = Math.Clamp(s, 0f, p.Length), Speed = speed, DesiredSpeed = desiredSpeed,
            Length = 4.3f, Next = p.IsTurn ? -1 : ChooseTurn(piece), Look = look,
        };
        if (p.IsTurn) Reserve(p.Node, i);
        cars[i].Granted = p.IsTurn;
        cars[i].Position = p.PointAt(cars[i].S, out cars[i].Direction);
        Count++;
        return i;
    }

    /// <summary>
    /// Stops a car where it is until <see cref="LetGo"/> (knocked off its lane): it gives up its
    /// place in the junction ahead, so cars crossing its way are not kept waiting for it.
    /// </summary>
    public void Hold(int i)
    {
        ref var c = ref cars[i];
        if (c.Held) return;
        Release(i);
        c.Held = true;
        if (!graph.Pieces[c.Piece].IsTurn) c.Granted = false;
    }

    /// <summary>Lets a held car drive on; one inside a junction takes its place there again.</summary>
    public void LetGo(int i)
    {
        ref var c = ref cars[i];
        if (!c.Held) return;
        c.Held = false;
        var p = graph.Pieces[c.Piece];
        if (p.IsTurn) Reserve(p.Node, i);
    }

    public void Remove(int i)
    {
        if (!cars[i].Active) return;
        Release(i);
        cars[i].Active = false;
        Count--;
    }

    /// <summary>True when a car could stand at <paramref name="s"/> on <paramref name="piece"/> with <paramref name="room"/> metres clear both ways.</summary>
    public bool IsClear(int piece, float s, float room)
    {
        for (int i = 0; i < cars.Length; i++)
        {
            if (!cars[i].Active) continue;
            if (cars[i].Piece == piece && MathF.Abs(cars[i].S - s) < room) return false;
        }
        return true;
    }

    /// <summary>Moves every car on by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt, ReadOnlySpan<RoadObstacle> obstacles)
    {
        if (dt <= 0f) return;
        BuildOccupancy();
        for (int i = 0; i < cars.Length; i++)
        {
            if (!cars[i].Active) continue;
            StepCar(i, dt, obstacles);
        }
    }

    private void StepCar(int i, float dt, ReadOnlySpan<RoadObstacle> obstacles)
    {
        ref var c = ref cars[i];
        var piece = graph.Pieces[c.Piece];
        if (c.Held)
        {
            c.Speed = 0f;
            c.Reason = HoldReason.Held;
            c.Stuck += dt;
            return;
        }
        var model = new Idm(c.DesiredSpeed);
        float acc = model.Acceleration(c.Speed, float.PositiveInfinity, 0f);
        float hardGap = float.PositiveInfinity;
        var reason = HoldReason.None;
        // Where the car would come to stand: behind the car ahead or at a closed stop line.
        float standGap = Leader(i, out float leaderSpeed, out int leader);
        if (!float.IsPositiveInfinity(standGap)) Consider(model, ref c, standGap, leaderSpeed, HoldReason.Leader, ref acc, ref hardGap, ref reason);
        if (leaderSpeed > 2f) standGap = float.PositiveInfinity;

        // The junction ahead: a place in it, or a stop at the line.
        if (!piece.IsTurn && c.Next >= 0)
        {
            float toLine = piece.Length - c.S - c.Length * 0.5f;
            if (!c.Granted && toLine < MathF.Max(RequestDistance, c.Speed * c.Speed / (2f * 2.5f) + 6f))
            {
                var why = TryGrant(i, toLine);
                if (why == HoldReason.None) c.Granted = true;
                else
                {
                    c.Waiting += dt;
                    // Stop half a metre short of the stop line (behind the people's crossing), not a whole gap.
                    Consider(model, ref c, MathF.Max(toLine - Scenes.Layout.RoadNetwork.StopLineBack, 0f) + model.MinGap - 0.5f, 0f, why, ref acc, ref hardGap, ref reason);
                    standGap = MathF.Min(standGap, toLine);
                }
            }
            // Slow for the turn itself.
            var turn = graph.Pieces[c.Next];
            if (turn.Turn != TurnKind.Straight)
            {
                float vTurn = turn.Turn == TurnKind.Right ? 5f : 6.5f;
                float need = (vTurn * vTurn - c.Speed * c.Speed) / (2f * MathF.Max(toLine + 1f, 1f));
                if (need < acc) acc = MathF.Max(need, -Idm.EmergencyBraking);
            }
        }

        // Anything standing or moving in the way (the player's car, a walker, a knocked body).
        for (int k = 0; k < obstacles.Length; k++)
        {
            var o = obstacles[k];
            if (!InFront(c, o.Position, 40f, CarHalfWidth + o.HalfWidth, out float along)) continue;
            float g = along - c.Length * 0.5f - o.Reach;
            float vo = MathF.Max(0f, o.Velocity.X * c.Direction.X + o.Velocity.Z * c.Direction.Z);
            Consider(model, ref c, g, vo, o.Person ? HoldReason.Person : HoldReason.Obstacle, ref acc, ref hardGap, ref reason);
            if (vo < 2f) standGap = MathF.Min(standGap, g);
        }

        // Never come to stand in a keep-clear place: wait before it unless there is room beyond it.
        for (ulong near = nearKeepClear[c.Piece]; near != 0; near &= near - 1)
        {
            var z = keepClear[System.Numerics.BitOperations.TrailingZeroCount(near)];
            if (!InFront(c, z.Position, KeepClearReach, HalfLaneWidth + z.Radius, out float along)) continue;
            float before = along - z.Radius - c.Length * 0.5f;
            if (before < 0.5f) continue; // already in it: drive on through
            float past = along + z.Radius + c.Length * 0.5f + 1.5f;
            if (standGap < past) Consider(model, ref c, before + model.MinGap - 0.5f, 0f, HoldReason.KeepClear, ref acc, ref hardGap, ref reason);
        }

        c.Speed = MathF.Max(0f, c.Speed + acc * dt);
        // The model only creeps up to a standing thing; a driver just stops.
        if (c.Speed < 0.5f && acc < 0f) c.Speed = 0f;
        float ds = c.Speed * dt;
        if (!float.IsPositiveInfinity(hardGap)) ds = MathF.Min(ds, MathF.Max(0f, hardGap - 0.3f));
        c.S += ds;
        c.Reason = c.Speed < 0.3f ? reason : HoldReason.None;
        // Standing counts as stuck only for what is stuck itself: a queue at a red light is not.
        bool stuck = c.Speed < 0.3f && reason != HoldReason.Signal && (reason != HoldReason.Leader || leader < 0 || cars[leader].Stuck > 0f);
        c.Stuck = stuck ? c.Stuck + dt : 0f;

        while (c.S > graph.Pieces[c.Piece].Length)
        {
            var p = graph.Pieces[c.Piece];
            if (!p.IsTurn)
            {
                if (c.Next < 0 || !c.Granted) { c.S = p.Length; c.Speed = 0f; break; }
                c.S -= p.Length;
                c.Piece = c.Next;
                c.Next = -1;
                c.Waiting = 0f;
            }
            else
            {
                c.S -= p.Length;
                Release(i);
                c.Granted = false;
                c.Piece = p.Next[0];
                c.Next = ChooseTurn(c.Piece);
            }
        }
        c.Position = graph.Pieces[c.Piece].PointAt(c.S, out c.Direction);
    }

    /// <summary>True when a point lies ahead of the car within <paramref name="reach"/> and <paramref name="halfWidth"/> of its line.</summary>
    private static bool InFront(in TrafficCar c, Vector3 p, float reach, float halfWidth, out float along)
    {
        var d = p - c.Position;
        along = d.X * c.Direction.X + d.Z * c.Direction.Z;
        return along > 0f && along <= reach && MathF.Abs(d.X * c.Direction.Z - d.Z * c.Direction.X) <= halfWidth;
    }

    /// <summary>Takes the harder of the braking asked so far and the one this thing ahead asks for.</summary>
    private static void Consider(in Idm model, ref TrafficCar c, float gap, float leaderSpeed, HoldReason why, ref float acc, ref float hardGap, ref HoldReason reason)
    {
        float a = model.Acceleration(c.Speed, gap, leaderSpeed);
        if (gap < hardGap) hardGap = gap;
        if (a < acc) { acc = a; reason = why; }
    }

    /// <summary>Bumper-to-bumper gap to the car ahead along the way this car will drive, and its speed.</summary>
    private float Leader(int i, out float leaderSpeed, out int leader)
    {
        leader = -1;
        ref var c = ref cars[i];
        int piece = c.Piece;
        var here = graph.Pieces[piece];
        float best = float.PositiveInfinity;
        leaderSpeed = 0f;
        int r = rank[i] + 1;
        if (r < pieceStart[piece] + pieceFill[piece])
        {
            ref var l = ref cars[order[r]];
            best = l.S - c.S - (l.Length + c.Length) * 0.5f;
            leaderSpeed = l.Held ? 0f : l.Speed;
            leader = order[r];
        }
        // Turns out of one lane share their first metres: a car on a sibling turn is ahead too.
        if (here.IsTurn)
            foreach (int t in graph.Pieces[here.FromLane].Next)
            {
                if (t == piece) continue;
                var run = CarsOn(t);
                for (int k = 0; k < run.Length; k++)
                {
                    ref var l = ref cars[run[k]];
                    if (l.S <= c.S || l.S > c.S + 10f) continue;
                    float g = l.S - c.S - (l.Length + c.Length) * 0.5f;
                    if (g < best) { best = g; leaderSpeed = l.Held ? 0f : l.Speed; leader = run[k]; }
                    break;
                }
            }
        if (!float.IsPositiveInfinity(best)) return best;

        float ahead = here.Length - c.S;
        int next = here.IsTurn ? here.Next[0] : c.Next;
        if (!here.IsTurn && next >= 0)
        {
            // Into the junction: the nearest car on any turn out of this lane.
            foreach (int t in here.Next)
            {
                if (pieceFill[t] == 0) continue;
                ref var l = ref cars[order[pieceStart[t]]];
                float g = ahead + l.S - (l.Length + c.Length) * 0.5f;
                if (g < best && (t == next || l.S < 10f)) { best = g; leaderSpeed = l.Held ? 0f : l.Speed; leader = order[pieceStart[t]]; }
            }
            if (!float.IsPositiveInfinity(best)) return best;
            ahead += graph.Pieces[next].Length;
            next = graph.Pieces[next].Next[0];
        }
        while (next >= 0 && ahead < LookAhead)
        {
            if (pieceFill[next] > 0)
            {
                leader = order[pieceStart[next]];
                ref var l = ref cars[leader];
                leaderSpeed = l.Held ? 0f : l.Speed;
                return ahead + l.S - (l.Length + c.Length) * 0.5f;
            }
            var p = graph.Pieces[next];
            ahead += p.Length;
            next = p.IsTurn ? p.Next[0] : -1;
        }
        return float.PositiveInfinity;
    }

    private HoldReason TryGrant(int i, float toLine)
    {
        ref var c = ref cars[i];
        var turn = graph.Pieces[c.Next];
        int node = turn.Node;
        bool signalled = junctions is not null && junctions[node].Signalled;
        if (signalled)
        {
            var phase = junctions![node].PhaseFor(turn.Segment);
            bool cannotStop = phase == SignalPhase.Amber && c.Speed > 3f && toLine < c.Speed * c.Speed / (2f * 3.5f);
            if (phase != SignalPhase.Green && !cannotStop) return HoldReason.Signal;
        }
        // Room on the lane it turns into.
        int exit = turn.Next[0];
        if (pieceFill[exit] > 0)
        {
            ref var last = ref cars[order[pieceStart[exit]]];
            if (last.S - last.Length * 0.5f < c.Length + 2.5f && last.Speed < 1f) return HoldReason.Yield;
        }
        int n = reservedCount[node];
        for (int k = 0; k < n; k++)
        {
            int o = reserved[node * PerJunction + k];
            if (o == i) return HoldReason.None;
            int theirs = cars[o].Piece;
            if (!graph.Pieces[theirs].IsTurn) theirs = cars[o].Next;
            if (theirs >= 0 && Conflicts(turn, graph.Pieces[theirs])) return HoldReason.Yield;
        }
        // A car that has waited long at an unsignalled junction goes before newcomers that cross it.
        for (int k = 0; k < cars.Length && !signalled; k++)
        {
            if (k == i || !cars[k].Active || cars[k].Held || cars[k].Granted || cars[k].Waiting < PriorityWait || cars[k].Waiting <= c.Waiting) continue;
            if (cars[k].Next < 0 || graph.Pieces[cars[k].Next].Node != node) continue;
            if (Conflicts(turn, graph.Pieces[cars[k].Next])) return HoldReason.Yield;
        }
        if (n >= PerJunction) return HoldReason.Yield;
        Reserve(node, i);
        return HoldReason.None;
    }

    /// <summary>Whether two turns through the same junction cross each other's way.</summary>
    public static bool Conflicts(TrackPiece a, TrackPiece b)
    {
        if (a.Segment == b.Segment) return false;
        if (a.ExitSegment == b.ExitSegment) return true;
        var da = a.Points[1] - a.Points[0];
        var db = b.Points[1] - b.Points[0];
        bool opposite = Vector3.Dot(Vector3.Normalize(da), Vector3.Normalize(db)) < -0.7f;
        // Facing each other only a left turn crosses (two lefts meet in the middle of a small junction).
        if (opposite) return a.Turn == TurnKind.Left || b.Turn == TurnKind.Left;
        return !(a.Turn == TurnKind.Right && b.Turn == TurnKind.Right);
    }

    private void Reserve(int node, int i)
    {
        int n = reservedCount[node];
        for (int k = 0; k < n; k++) if (reserved[node * PerJunction + k] == i) return;
        if (n >= PerJunction) return;
        reserved[node * PerJunction + n] = i;
        reservedCount[node] = n + 1;
    }

    private void Release(int i)
    {
        ref var c = ref cars[i];
        if (!c.Granted && !graph.Pieces[c.Piece].IsTurn) return;
        int node = graph.Pieces[c.Piece].IsTurn ? graph.Pieces[c.Piece].Node : (c.Next >= 0 ? graph.Pieces[c.Next].Node : -1);
        if (node < 0) return;
        int n = reservedCount[node];
        for (int k = 0; k < n; k++)
        {
            if (reserved[node * PerJunction + k] != i) continue;
            reserved[node * PerJunction + k] = reserved[node * PerJunction + n - 1];
            reservedCount[node] = n - 1;
            return;
        }
    }

    /// <summary>Straight on twice as often as either turn.</summary>
    private int ChooseTurn(int lane)
    {
        var next = graph.Pieces[lane].Next;
        if (next.Length == 0) return -1;
        int total = 0;
        foreach (int t in next) total += graph.Pieces[t].Turn == TurnKind.Straight ? 2 : 1;
        int pick = random.Next(total);
        foreach (int t in next)
        {
            pick -= graph.Pieces[t].Turn == TurnKind.Straight ? 2 : 1;
            if (pick < 0) return t;
        }
        return next[^1];
    }

    /// <summary>Sorts the cars into their pieces, nearest the start first.</summary>
    private void BuildOccupancy()
    {
        Array.Clear(pieceFill);
        for (int i = 0; i < cars.Length; i++) if (cars[i].Active) pieceFill[cars[i].Piece]++;
        int at = 0;
        for (int p = 0; p < pieceFill.Length; p++) { pieceStart[p] = at; at += pieceFill[p]; pieceFill[p] = 0; }
        pieceStart[^1] = at;
        for (int i = 0; i < cars.Length; i++)
        {
            if (!cars[i].Active) continue;
            int p = cars[i].Piece;
            int slot = pieceStart[p] + pieceFill[p]++;
            // Insertion into the piece's run, kept sorted by distance along it.
            while (slot > pieceStart[p] && cars[order[slot - 1]].S > cars[i].S)
            {
                order[slot] = order[slot - 1];
                rank[order[slot]] = slot;
                slot--;
            }
            order[slot] = i;
            rank[i] = slot;
        }
    }

    /// <summary>The cars holding a place in a junction.</summary>
    public ReadOnlySpan<int> ReservedAt(int node) => reserved.AsSpan(node * PerJunction, reservedCount[node]);

    /// <summary>The cars on a piece, nearest its start first (valid after a step).</summary>
    public ReadOnlySpan<int> CarsOn(int piece) => order.AsSpan(pieceStart[piece], pieceFill[piece]);
}
