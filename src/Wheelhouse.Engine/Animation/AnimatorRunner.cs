namespace Wheelhouse.Engine;

/// <summary>Placeholder: advances animators once per frame.</summary>
internal sealed class AnimatorRunner
{
    private readonly EngineContext context;
    public AnimatorRunner(EngineContext context) => this.context = context;
    public void Update(float deltaTime) { }
}
