namespace Wheelhouse.Engine;

/// <summary>Placeholder: the physics world of a scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal static void StepScene(Scene scene, float dt) => scene.FindService<PhysicsWorld>()?.Step(dt);
    public void Step(float dt) { }
    public void Dispose() { }
}
