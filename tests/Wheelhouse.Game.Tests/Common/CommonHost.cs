using Wheelhouse.Engine;

namespace Wheelhouse.Game.Tests.Common;

/// <summary>A host with an empty scene and an in-memory store, stepped at 60 frames per second.</summary>
public abstract class CommonHost : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly HeadlessHost host = new(r => r.Register(0, "empty", _ => { }));

    protected CommonHost() => host.LoadScene(0);

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Seconds(float seconds) => host.StepFrames((int)MathF.Round(seconds / Frame));
}
