using System.Numerics;

namespace Wheelhouse.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are
/// derived and cached; a change marks the subtree dirty. Space is left-handed with
/// +X right, +Y up and +Z forward; rotations compose as world = parent * local.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    // Static colliders placed by this transform: told when it moves, so idle scenery costs the physics nothing.
    internal Collider? firstStatic;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parent is not null ? parent.children.IndexOf(this) : GameObject.Scene.RootIndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children ?? GameObject.Scene.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotation3.ToEuler(localRotation);
        set => LocalRotation = Rotation3.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { EnsureWorld(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (Matrix4x4.Invert(LocalToWorldMatrix, out var inv)) return inv;
            // A zero scale (a panel popping in from nothing) folds space flat and has no inverse;
            // undo the move and the turn, and the scale on the axes that have one, rather than
            // hand back NaN that would stick in every child placed through it.
            var s = LossyScale;
            return Matrix4x4.CreateTranslation(-Position)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation))
                * Matrix4x4.CreateScale(SafeDiv(1f, s.X), SafeDiv(1f, s.Y), SafeDiv(1f, s.Z));
        }
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return localToWorld.Translation; }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotation3.ToEuler(Rotation);
        set => Rotation = Rotation3.Euler(value);
    }

    /// <summary>
    /// The overall scale along this object's own axes (a child turned under a stretched parent
    /// is stretched along whichever of its axes lies along the stretch); skew is ignored.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return ScaleAlongAxes(localToWorld, worldRotation);
        }
    }

    /// <summary>The length of each rotated axis in a matrix's rows, signed, skew ignored.</summary>
    private static Vector3 ScaleAlongAxes(in Matrix4x4 m, Quaternion rotation) => new(
        Vector3.Dot(new Vector3(m.M11, m.M12, m.M13), Vector3.Transform(Vector3.UnitX, rotation)),
        Vector3.Dot(new Vector3(m.M21, m.M22, m.M23), Vector3.Transform(Vector3.UnitY, rotation)),
        Vector3.Dot(new Vector3(m.M31, m.M32, m.M33), Vector3.Transform(Vector3.UnitZ, rotation)));

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotation3.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotation3.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Puts back local values read from this transform earlier, bit for bit (no renormalising).</summary>
    internal void RestoreLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale (no translation).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public void Translate(Vector3 delta, Space space = Space.Self)
        => Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles in degrees, in the object's own frame or in world space.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var delta = Rotation3.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        if (space == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving and turning the object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotation3.LookRotation(dir, up);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        // Walks the path's parts in place (no split): a lookup allocates nothing.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = t.children;
            for (int i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].GameObject.Name)) { next = children[i]; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Re-parents; keeps the world pose when asked, else keeps the local values.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("A transform cannot become a child of its own descendant.");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var scene = GameObject.Scene;
        if (parent is not null) parent.children.Remove(this);
        else scene.RemoveRoot(this);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.GameObject.Scene, scene)) MoveToScene(newParent.GameObject.Scene);
        }
        else scene.AddRoot(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = worldPos; localRotation = worldRot; localScale = worldScale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(worldPos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
                // The local scale that rebuilds the old world axes under the new parent's matrix.
                var world = Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRot);
                if (Matrix4x4.Invert(newParent.LocalToWorldMatrix, out var toParent))
                    localScale = ScaleAlongAxes(world * toParent, localRotation);
                else
                {
                    var ps = newParent.LossyScale;
                    localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
                }
            }
        }
        MarkDirty();
        EngineContext.Current?.Lifecycle.RefreshActiveState(GameObject);
        OnParentChanged();
    }

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>Hook for transforms that cache layout relative to their parent.</summary>
    protected virtual void OnParentChanged() { }

    private void MoveToScene(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var c in children) c.MoveToScene(scene);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    protected void MarkDirty()
    {
        Version++;
        worldDirty = true;
        if (firstStatic is not null) Collider.StaticMoved(firstStatic);
        OnChanged();
        MarkChildrenDirty();
    }

    /// <summary>Hook for subclasses that cache derived values.</summary>
    protected virtual void OnChanged() { }

    private void MarkChildrenDirty()
    {
        foreach (var c in children)
        {
            c.Version++;
            c.worldDirty = true;
            if (c.firstStatic is not null) Collider.StaticMoved(c.firstStatic);
            c.OnChanged();
            c.MarkChildrenDirty();
        }
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
