namespace Wheelhouse.Engine;

/// <summary>Advances the enabled animators of one host once per frame.</summary>
internal sealed class AnimatorRunner
{
    private readonly List<Animator> animators = new();

    public AnimatorRunner(EngineContext context) { }

    public void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    public void Remove(Animator a) => animators.Remove(a);

    public void Update(float deltaTime)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.IsAlive()) continue;
            try { a.Advance(deltaTime); }
            catch (Exception e) { Log.Error($"Animator on '{a.Name}' failed: {e.Message}"); }
        }
    }
}
