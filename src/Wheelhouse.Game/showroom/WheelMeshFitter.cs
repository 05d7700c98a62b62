/*
 * Moves a wheel collider onto its visible wheel and takes its radius from the combined bounds of
 * the meshes found there. Place and rotation are set before the meshes are looked for, so a wheel
 * without meshes still gets those and keeps its old radius.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Showroom;

/// <summary>The set-up tool that fits a wheel collider to its visible wheel mesh.</summary>
internal static class WheelMeshFitter
{
    public static void AdjustColliderToWheelMesh(WheelCollider wheelCollider, Transform? wheelTransform)
    {
        if (wheelTransform is null || !wheelTransform.IsAlive())
        {
            Log.Error(wheelCollider.GameObject.Name + ": A Wheel transform is required");
            return;
        }
        var t = wheelCollider.Transform;
        // Raised by half the travel so the visible wheel sits mid-stroke: 0.2 of travel lifts the
        // collider 0.1.
        t.Position = wheelTransform.Position + wheelTransform.Up * wheelCollider.SuspensionDistance * 0.5f;
        t.Rotation = wheelTransform.Rotation;

        var meshes = new List<MeshRenderer>();
        foreach (var r in wheelTransform.GameObject.GetComponentsInChildren<MeshRenderer>(false))
            if (r.Mesh is not null) meshes.Add(r);
        if (meshes.Count == 0)
        {
            Log.Warning(wheelTransform.GameObject.Name + ": Couldn't calculate radius. There are no meshes in the Wheel transform or its children");
            return;
        }
        var bounds = GetScaledBounds(meshes[0]);
        for (int i = 1; i < meshes.Count; i++)
        {
            var b = GetScaledBounds(meshes[i]);
            // Adding both corners grows the box to cover the whole of each further mesh.
            bounds = bounds.Encapsulate(b.Min).Encapsulate(b.Max);
        }
        // A round wheel has equal half-sizes in Y and Z, X being the axle. A difference above 0.01
        // only warns, and the Y value is still used.
        if (MathF.Abs(bounds.Extents.Y - bounds.Extents.Z) > 0.01f)
            Log.Warning(wheelTransform.GameObject.Name + ": The Wheel mesh might not be a correct wheel. The calculated radius is different along forward and vertical axis.");
        wheelCollider.Radius = bounds.Extents.Y;
    }

    /// <summary>The mesh's local bounds with both corners scaled by the object's overall scale.</summary>
    public static Bounds GetScaledBounds(MeshRenderer meshFilter)
    {
        var mesh = meshFilter.Mesh!;
        var local = mesh.Bounds;
        // A mesh with zero-size bounds is measured from its vertices, starting at the first so the
        // box never takes in an unrelated origin.
        if (local.Extents == Vector3.Zero && mesh.Vertices.Length > 0)
        {
            var min = mesh.Vertices[0];
            var max = min;
            foreach (var v in mesh.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            local = Bounds.FromMinMax(min, max);
        }
        var scale = meshFilter.Transform.LossyScale;
        // With a scale of -1, a range of -1 to 2 gives a = -2 and b = 1, which the min and max
        // below put in order.
        var a = local.Max * scale;
        var b = local.Min * scale;
        // A mirrored axis swaps the corners; keep the box the right way round.
        return Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
    }
}
