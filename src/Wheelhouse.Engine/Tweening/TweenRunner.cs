using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// Advances the running tweens of one host once per frame, after the animators and before
/// LateUpdate. Tweens run in the order they were started, so when two write the same
/// property the later one wins the frame. Finished tweens go back to a pool; the update
/// allocates nothing.
/// </summary>
internal sealed class TweenRunner
{
    // Float frame times summed over a pass fall a hair short of the duration.
    private const float EndTolerance = 1e-5f;

    private readonly List<TweenState> active = new(256);
    private readonly Stack<TweenState> pool = new(256);
    private int nextId = 1;

    // Enough for the usual panel motions, so the first ones of a scene allocate nothing.
    private const int PrewarmedTweens = 32;

    public TweenRunner(EngineContext context)
    {
        context.SceneUnloaded += OnSceneUnloaded;
        for (int i = 0; i < PrewarmedTweens; i++) pool.Push(new TweenState());
    }

    /// <summary>Tweens started and not yet finished or removed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
                if (active[i].Running && !active[i].Killed) n++;
            return n;
        }
    }

    public TweenState Create(TweenKind kind, Component? target, float duration)
    {
        var s = pool.Count > 0 ? pool.Pop() : new TweenState();
        s.Reset();
        s.Id = nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        s.Kind = kind;
        s.Target = target;
        s.Owner = target?.GameObject;
        s.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        s.Running = true;
        active.Add(s);
        return s;
    }

    /// <summary>Captures the start value now; a tween without delay starts at once.</summary>
    public void Begin(TweenState s)
    {
        s.Begun = true;
        var t = s.Target;
        switch (s.Kind)
        {
            case TweenKind.Position: s.From = V4(((Transform)t!).Position); break;
            case TweenKind.LocalPosition: s.From = V4(((Transform)t!).LocalPosition); break;
            case TweenKind.LocalPositionX: s.From.X = ((Transform)t!).LocalPosition.X; break;
            case TweenKind.LocalPositionY: s.From.X = ((Transform)t!).LocalPosition.Y; break;
            case TweenKind.LocalPositionZ: s.From.X = ((Transform)t!).LocalPosition.Z; break;
            case TweenKind.Anchored:
                var a = ((RectTransform)t!).AnchoredPosition;
                s.From = new Vector4(a.X, a.Y, 0f, 0f);
                break;
            case TweenKind.AnchoredX: s.From.X = ((RectTransform)t!).AnchoredPosition.X; break;
            case TweenKind.AnchoredY: s.From.X = ((RectTransform)t!).AnchoredPosition.Y; break;
            case TweenKind.ImageAlpha: s.From.X = StartAlpha(((Transform)t!), images: true); break;
            case TweenKind.TextAlpha: s.From.X = StartAlpha(((Transform)t!), images: false); break;
            case TweenKind.GraphicColor: s.From = ((Graphic)t!).Color.ToVector4(); break;
            case TweenKind.Scale: s.From = V4(((Transform)t!).LocalScale); break;
            case TweenKind.ScaleY: s.From.X = ((Transform)t!).LocalScale.Y; break;
            case TweenKind.LocalRotation: s.RotationFrom = ((Transform)t!).LocalRotation; break;
            case TweenKind.RotateAround: s.RotationFrom = ((Transform)t!).LocalRotation; break;
            case TweenKind.Yaw:
                var tr = (Transform)t!;
                s.RotationFrom = tr.Rotation;
                s.Angle = Mathf.DeltaAngle(tr.EulerAngles.Y, s.To.X);
                break;
            case TweenKind.Value: break;
        }
    }

    public void Update(float scaledDelta, float unscaledDelta)
    {
        int n = active.Count;
        if (n == 0) return;
        int write = 0;
        for (int read = 0; read < n; read++)
        {
            var s = active[read];
            if (Advance(s, s.Unscaled ? unscaledDelta : scaledDelta)) active[write++] = s;
            else Recycle(s);
        }
        // Tweens started by completion callbacks were appended; they advance from next frame.
        for (int read = n; read < active.Count; read++) active[write++] = active[read];
        active.RemoveRange(write, active.Count - write);
    }

    /// <summary>Kills every running tween that writes to or watches <paramref name="target"/>.</summary>
    public int Kill(EngineObject target)
    {
        int killed = 0;
        foreach (var s in active)
        {
            if (!s.Running || s.Killed) continue;
            if (ReferenceEquals(s.Target, target) || ReferenceEquals(s.Owner, target)) { s.Killed = true; killed++; }
        }
        return killed;
    }

    public bool IsTweening(EngineObject target)
    {
        foreach (var s in active)
            if (s.Running && !s.Killed && (ReferenceEquals(s.Target, target) || ReferenceEquals(s.Owner, target))) return true;
        return false;
    }

    /// <summary>True while a position tween is carrying <paramref name="transform"/> (a panel sliding in).</summary>
    public bool IsMoving(Transform transform)
    {
        foreach (var s in active)
            if (s.Running && !s.Killed && s.Kind <= TweenKind.AnchoredY && ReferenceEquals(s.Target, transform)) return true;
        return false;
    }

    public void KillAll()
    {
        foreach (var s in active) s.Killed = true;
    }

    /// <summary>False when the tween is over and leaves the list.</summary>
    private bool Advance(TweenState s, float dt)
    {
        if (s.Killed || !s.Running) return false;
        if (s.Owner is not null && (!s.Owner.IsAlive() || (s.Target is not null && !s.Target.IsAlive())))
        {
            // The object is gone: stop without a word and without the callback.
            s.Running = false;
            return false;
        }

        try
        {
            if (!s.Begun)
            {
                s.DelayLeft -= dt;
                if (s.DelayLeft > 0f) return true;
                dt = -s.DelayLeft;
                s.DelayLeft = 0f;
                Begin(s);
            }

            s.Elapsed += dt;
            while (true)
            {
                if (s.Elapsed < s.Duration - EndTolerance)
                {
                    float p = s.Elapsed / s.Duration;
                    Apply(s, Easing.Evaluate(s.Ease, s.Forward ? p : 1f - p));
                    return true;
                }

                // A pass is over.
                if (s.PassesLeft > 0) s.PassesLeft--;
                if (s.PassesLeft == 0)
                {
                    Apply(s, s.Forward ? 1f : 0f);
                    Complete(s);
                    return false;
                }
                if (s.LoopType == LoopType.Yoyo) s.Forward = !s.Forward;
                if (s.Duration <= 0f)
                {
                    // An endless zero-length loop would never leave this frame.
                    Apply(s, s.Forward ? 0f : 1f);
                    s.Elapsed = 0f;
                    return true;
                }
                s.Elapsed = MathF.Max(0f, s.Elapsed - s.Duration);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Tween on '{s.Owner?.Name ?? "value"}' failed and was stopped: {e.Message}");
            s.Running = false;
            return false;
        }
    }

    private static void Complete(TweenState s)
    {
        s.Running = false;
        try
        {
            if (s.CompletedWithState is not null) s.CompletedWithState(s.CompletedState);
            else s.Completed?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Tween completion on '{s.Owner?.Name ?? "value"}' failed: {e.Message}");
        }
    }

    private void Recycle(TweenState s)
    {
        s.Reset();
        // Stale handles compare ids; bump it now so none of them reaches the next user.
        s.Id = 0;
        pool.Push(s);
    }

    private static void Apply(TweenState s, float e)
    {
        var t = s.Target;
        switch (s.Kind)
        {
            case TweenKind.Position:
                ((Transform)t!).Position = Lerp3(s.From, s.To, e);
                break;
            case TweenKind.LocalPosition:
                ((Transform)t!).LocalPosition = Lerp3(s.From, s.To, e);
                break;
            case TweenKind.LocalPositionX:
            {
                var tr = (Transform)t!;
                var p = tr.LocalPosition;
                tr.LocalPosition = new Vector3(Lerp(s.From.X, s.To.X, e), p.Y, p.Z);
                break;
            }
            case TweenKind.LocalPositionY:
            {
                var tr = (Transform)t!;
                var p = tr.LocalPosition;
                tr.LocalPosition = new Vector3(p.X, Lerp(s.From.X, s.To.X, e), p.Z);
                break;
            }
            case TweenKind.LocalPositionZ:
            {
                var tr = (Transform)t!;
                var p = tr.LocalPosition;
                tr.LocalPosition = new Vector3(p.X, p.Y, Lerp(s.From.X, s.To.X, e));
                break;
            }
            case TweenKind.Anchored:
                ((RectTransform)t!).AnchoredPosition = new Vector2(Lerp(s.From.X, s.To.X, e), Lerp(s.From.Y, s.To.Y, e));
                break;
            case TweenKind.AnchoredX:
            {
                var rt = (RectTransform)t!;
                rt.AnchoredPosition = new Vector2(Lerp(s.From.X, s.To.X, e), rt.AnchoredPosition.Y);
                break;
            }
            case TweenKind.AnchoredY:
            {
                var rt = (RectTransform)t!;
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, Lerp(s.From.X, s.To.X, e));
                break;
            }
            case TweenKind.ImageAlpha:
                SetAlpha((Transform)t!, Lerp(s.From.X, s.To.X, e), images: true, isRoot: true);
                break;
            case TweenKind.TextAlpha:
                SetAlpha((Transform)t!, Lerp(s.From.X, s.To.X, e), images: false, isRoot: true);
                break;
            case TweenKind.GraphicColor:
            {
                var c = e == 1f ? s.To : s.From + (s.To - s.From) * e;
                ((Graphic)t!).Color = new Color(c.X, c.Y, c.Z, c.W);
                break;
            }
            case TweenKind.Scale:
                ((Transform)t!).LocalScale = Lerp3(s.From, s.To, e);
                break;
            case TweenKind.ScaleY:
            {
                var tr = (Transform)t!;
                var sc = tr.LocalScale;
                tr.LocalScale = new Vector3(sc.X, Lerp(s.From.X, s.To.X, e), sc.Z);
                break;
            }
            case TweenKind.LocalRotation:
                ((Transform)t!).LocalRotation = e == 1f ? s.RotationTo : Quaternion.Slerp(s.RotationFrom, s.RotationTo, e);
                break;
            case TweenKind.RotateAround:
                ((Transform)t!).LocalRotation = s.RotationFrom * Quaternion.CreateFromAxisAngle(s.Axis, s.Angle * e * Mathf.Deg2Rad);
                break;
            case TweenKind.Yaw:
                ((Transform)t!).Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Angle * e * Mathf.Deg2Rad) * s.RotationFrom;
                break;
            case TweenKind.Value:
                s.Setter!(Lerp(s.From.X, s.To.X, e));
                break;
        }
    }

    /// <summary>
    /// Sets one alpha on the element's own image (or text) and on every image and text
    /// (or every text) below it, inactive ones included, leaving the other channels alone.
    /// </summary>
    private static void SetAlpha(Transform t, float alpha, bool images, bool isRoot)
    {
        var components = t.GameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || g.IsDestroyed) continue;
            bool hit = g is Text ? (!images || !isRoot) : g is Image && images;
            if (hit) g.Color = g.Color with { A = alpha };
        }
        for (int i = 0; i < t.ChildCount; i++) SetAlpha(t.GetChild(i), alpha, images, isRoot: false);
    }

    /// <summary>The alpha a fade starts from: the element's own graphic, else the first one below it.</summary>
    private static float StartAlpha(Transform root, bool images)
    {
        var own = images ? (Graphic?)root.GameObject.GetComponent<Image>() : root.GameObject.GetComponent<Text>();
        if (own is not null) return own.Color.A;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).GameObject;
            var below = images ? child.GetComponentInChildren<Graphic>(includeInactive: true) : child.GetComponentInChildren<Text>(includeInactive: true);
            if (below is not null) return below.Color.A;
        }
        return 1f;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        // Tweens die with their scene; bare value tweens have no scene to outlive either.
        foreach (var s in active)
            if (s.Owner is null || ReferenceEquals(s.Owner.Scene, scene)) s.Killed = true;
    }

    private static float Lerp(float a, float b, float e) => e == 1f ? b : a + (b - a) * e;

    private static Vector3 Lerp3(Vector4 a, Vector4 b, float e)
        => e == 1f ? new Vector3(b.X, b.Y, b.Z) : new Vector3(a.X + (b.X - a.X) * e, a.Y + (b.Y - a.Y) * e, a.Z + (b.Z - a.Z) * e);

    private static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
}
