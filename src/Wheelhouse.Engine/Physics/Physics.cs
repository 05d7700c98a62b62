using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// Scene queries and global settings of the physics of the running game: gravity, the
/// layer collision matrix and ray casts against the active scene. Layer 2 is left out of
/// ray casts unless a mask asks for it.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = ~0;

    public static Vector3 Gravity
    {
        get => PhysicsSettings.Current.Gravity;
        set
        {
            if (!Mathf.IsFinite(value)) { Log.Error("Physics.Gravity: refused a value that is not a finite number."); return; }
            PhysicsSettings.Current.Gravity = value;
        }
    }

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> hit trigger volumes (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsSettings.Current.QueriesHitTriggers;
        set => PhysicsSettings.Current.QueriesHitTriggers = value;
    }

    /// <summary>The active scene's <see cref="PhysicsWorld.StateHash"/>; 0 when it has no physics.</summary>
    public static ulong StateHash(Vector3 around = default, float radius = 0f)
        => EngineContext.Current?.Scenes.ActiveScene?.FindService<PhysicsWorld>()?.StateHash(around, radius) ?? 0UL;

    /// <summary>Casts a ray against the active scene's colliders; the nearest hit within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var scene = EngineContext.Current?.Scenes.ActiveScene;
        var world = scene?.FindService<PhysicsWorld>();
        if (world is null) return false;
        bool hitTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => PhysicsSettings.Current.QueriesHitTriggers,
        };
        return world.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>, passing through one body's colliders (a camera's own car); triggers are never hit.</summary>
    public static bool RaycastIgnoring(Rigidbody? ignore, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var world = EngineContext.Current?.Scenes.ActiveScene?.FindService<PhysicsWorld>();
        return world is not null && world.Raycast(origin, direction, maxDistance, layerMask, false, out hit, ignore);
    }

    /// <summary>Makes colliders on two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            Log.Error($"Physics.IgnoreLayerCollision: layers are 0 to 31, got {layerA} and {layerB}.");
            return;
        }
        PhysicsSettings.Current.SetIgnore(layerA, layerB, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (uint)layerA <= 31 && (uint)layerB <= 31 && PhysicsSettings.Current.Ignores(layerA, layerB);
}
