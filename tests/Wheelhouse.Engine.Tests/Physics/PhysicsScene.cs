/*
 * Builds small physics worlds for tests and records what happens in them. A test creates a
 * PhysicsScene, adds objects through Ground and Box or by hand, then moves time on with Steps or
 * Seconds and reads the results. CallbackProbe is attached to an object and stores the events it
 * hears, in order of arrival. Disposing the scene disposes its host.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Physics;

/// <summary>A headless host with an empty scene, stepped one physics step per frame.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost();
        // Log entries from before this scene are dropped, so a later Log.Contains answers for this
        // test alone.
        Log.ClearRecent();
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World => Host.ActiveScene.FindService<PhysicsWorld>()!;

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(GameClock.DefaultFixedDeltaTime);
    }

    /// <summary>
    /// Rounds to whole steps: at 0.02 s a step, 1 s gives 50.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / GameClock.DefaultFixedDeltaTime));

    public static GameObject Ground(float size = 40f, int layer = 0)
    {
        var go = new GameObject("Ground") { Layer = layer };
        // Half the 1 m thickness below zero puts the top face at y = 0, which expected heights
        // rely on.
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return go;
    }

    public static Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the physics callbacks an object hears.</summary>
internal sealed class CallbackProbe : Behaviour
{
    public readonly List<string> Entered = new();
    public readonly List<string> Exited = new();
    public int Stays;
    public readonly List<Collision> CollisionsEntered = new();
    public readonly List<Collision> CollisionsExited = new();

    public override void OnTriggerEnter(Collider other) => Entered.Add(other.Name);
    public override void OnTriggerStay(Collider other) => Stays++;
    public override void OnTriggerExit(Collider other) => Exited.Add(other.Name);
    public override void OnCollisionEnter(Collision collision) => CollisionsEntered.Add(collision);
    public override void OnCollisionExit(Collision collision) => CollisionsExited.Add(collision);
}
