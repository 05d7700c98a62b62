namespace Wheelhouse.Engine;

/// <summary>
/// Advances the enabled animators of one host once per frame. Animators that leave during
/// the pass (an animation event or move hook hiding one) leave a hole that is closed after
/// it, so the others keep their step; those that join wait for the next frame.
/// </summary>
internal sealed class AnimatorRunner
{
    private readonly List<Animator?> animators = new();
    private bool updating;
    private bool holes;

    public AnimatorRunner(EngineContext context) { }

    public void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    public void Remove(Animator a)
    {
        int i = animators.IndexOf(a);
        if (i < 0) return;
        if (updating) { animators[i] = null; holes = true; }
        else animators.RemoveAt(i);
    }

    public void Update(float deltaTime)
    {
        updating = true;
        try
        {
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a is null || !a.IsAlive()) continue;
                try { a.Advance(deltaTime); }
                catch (Exception e) { Log.Error($"Animator on '{a.Name}' failed: {e.Message}"); }
            }
        }
        finally
        {
            updating = false;
            if (holes) { animators.RemoveAll(static a => a is null); holes = false; }
        }
    }
}
