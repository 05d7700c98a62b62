/*
 * Play resolves the clip's curve paths to transforms once and poses them at time zero; Update then
 * advances the shared time and poses them again until a non-looping clip reaches its length.
 */
namespace Wheelhouse.Engine;

/// <summary>Plays clips by name on its object (child curves and events, no state machine).</summary>
public sealed class Animation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly List<(Transform bone, BoneCurve curve)> bones = new();
    private AnimationClip? playing;
    private float time;

    public void AddClip(AnimationClip clip) => clips[clip.Name] = clip;

    public bool IsPlaying => playing is not null;

    public string? PlayingClipName => playing?.Name;

    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"Animation on '{Name}' has no clip '{name}'.");
            return false;
        }
        playing = clip;
        time = 0f;
        bones.Clear();
        foreach (var curve in clip.Curves)
        {
            // An empty path drives this object itself; a curve whose path finds nothing is
            // skipped.
            var bone = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
            if (bone is not null) bones.Add((bone, curve));
        }
        Apply();
        return true;
    }

    /// <summary>
    /// The bones keep the last pose written to them.
    /// </summary>
    public void Stop() => playing = null;

    protected internal override void Update()
    {
        if (playing is null) return;
        time += Time.DeltaTime;
        Apply();
        // Tested after Apply, so a one-shot clip ends posed at phase 1.
        if (!playing.Loop && time >= playing.Length) playing = null;
    }

    private void Apply()
    {
        if (playing is null) return;
        // At 2.5 s into a 2 s clip, looping gives 0.25 and a one-shot gives 1.
        float phase = playing.Loop ? time / playing.Length % 1f : Mathf.Clamp01(time / playing.Length);
        foreach (var (bone, curve) in bones) bone.LocalRotation = curve.LocalRotation(phase);
    }
}
