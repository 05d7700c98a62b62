namespace Wheelhouse.Engine;

/// <summary>
/// Advances the enabled animators of one host: those in <see cref="AnimatorUpdateMode.Normal"/>
/// once per frame, those in <see cref="AnimatorUpdateMode.AnimatePhysics"/> once per fixed step. Animators that leave during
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

    /// <summary>The frame's pass, for animators that step with the frame.</summary>
    public void Update(float deltaTime) => Run(deltaTime, AnimatorUpdateMode.Normal);

    /// <summary>A fixed step's pass, before the physics, for animators in step with it.</summary>
    public void FixedStep(float deltaTime) => Run(deltaTime, AnimatorUpdateMode.AnimatePhysics);

    private void Run(float deltaTime, AnimatorUpdateMode mode)
    {
        if (animators.Count == 0) return;
        updating = true;
        try
        {
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a is null || !a.IsAlive() || a.UpdateMode != mode) continue;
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
