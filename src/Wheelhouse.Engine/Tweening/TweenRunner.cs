namespace Wheelhouse.Engine;

/// <summary>Placeholder: advances the running tweens once per frame.</summary>
internal sealed class TweenRunner
{
    private readonly EngineContext context;
    public TweenRunner(EngineContext context) => this.context = context;
    public void Update(float scaledDelta, float unscaledDelta) { }
}
