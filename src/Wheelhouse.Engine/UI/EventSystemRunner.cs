namespace Wheelhouse.Engine;

/// <summary>Placeholder: turns pointer input into UI events once per frame.</summary>
internal sealed class EventSystemRunner
{
    private readonly EngineContext context;
    public EventSystemRunner(EngineContext context) => this.context = context;
    public void Process() { }
}
