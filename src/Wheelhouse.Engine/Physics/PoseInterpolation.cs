using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>
/// Smooths the drawn pose of the bodies of one world that have interpolation on. After a
/// frame's fixed steps each such transform shows the pose blended between the start and the
/// end of the last physics step, by the share of a step the clock still owes (Extrapolate:
/// the last pose pushed ahead by the body's velocities for that time instead; kinematic
/// bodies are blended either way). Before the next step the exact physics pose is put back,
/// bit for bit, so FixedUpdate, forces and the simulation never see a blended value. The blended pose's transform version is kept: a
/// transform whose version moved since was moved by game code, and that pose wins; the next
/// step starts from it, so the blend never smears across a teleport.
/// </summary>
internal sealed class PoseInterpolation
{
    private readonly List<Rigidbody> bodies = new();
    private float stepLength = GameClock.DefaultFixedDeltaTime;

    public int Count => bodies.Count;

    public void Add(Rigidbody rb)
    {
        if (rb.smoothed) return;
        rb.smoothed = true;
        rb.hasStepStart = false;
        bodies.Add(rb);
    }

    /// <summary>Stops smoothing a body; its transform goes back to the physics pose.</summary>
    public void Remove(Rigidbody rb)
    {
        if (!rb.smoothed) return;
        Restore(rb);
        rb.smoothed = false;
        rb.hasStepStart = false;
        bodies.Remove(rb);
    }

    public void Clear()
    {
        foreach (var rb in bodies) { rb.smoothed = false; rb.showsBlend = false; rb.hasStepStart = false; }
        bodies.Clear();
    }

    /// <summary>Puts the physics pose back on every smoothed transform that game code left alone.</summary>
    public void RestoreAll()
    {
        for (int i = 0; i < bodies.Count; i++) Restore(bodies[i]);
    }

    public static void Restore(Rigidbody rb)
    {
        if (!rb.showsBlend) return;
        rb.showsBlend = false;
        var t = rb.Transform;
        if (t.Version != rb.blendVersion) return;   // game code moved it: its pose wins
        t.RestoreLocalPose(rb.trueLocalPosition, rb.trueLocalRotation);
        rb.syncedVersion = t.Version;
    }

    /// <summary>Notes where each body starts the step, after the moves game code made were taken in.</summary>
    public void BeginStep(float dt)
    {
        stepLength = dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body is null) continue;
            var t = rb.Transform;
            rb.stepStartPosition = t.Position;
            rb.stepStartRotation = t.Rotation;
            rb.hasStepStart = true;
        }
    }

    /// <summary>Shows every smoothed body <paramref name="alpha"/> of a step past its last physics pose.</summary>
    public void Show(float alpha)
    {
        if (!(alpha > 0f)) alpha = 0f;   // also NaN
        else if (alpha > 1f) alpha = 1f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body;
            if (body is null) continue;
            if (rb.showsBlend) Restore(rb);
            var t = rb.Transform;
            // Moved by game code since the last step: shown where it was put.
            if (!rb.hasStepStart || t.Version != rb.syncedVersion) continue;
            var pos = t.Position;
            var rot = t.Rotation;
            Vector3 drawnPosition;
            Quaternion drawnRotation;
            // A kinematic body's velocities only live inside its sweep: it is blended instead.
            if (rb.Interpolation == RigidbodyInterpolation.Extrapolate && !rb.IsKinematic)
            {
                var v = body.Velocity.ToV();
                var w = body.AngularVelocity.ToV();
                if (!body.IsActive || (v == Vector3.Zero && w == Vector3.Zero)) continue;
                float h = alpha * stepLength;
                var com = body.Position.ToV();
                float spin = w.Length();
                var turn = spin * h > 1e-7f ? Quaternion.CreateFromAxisAngle(w / spin, spin * h) : Quaternion.Identity;
                drawnPosition = com + v * h + Vector3.Transform(pos - com, turn);
                drawnRotation = Quaternion.Normalize(turn * rot);
            }
            else
            {
                // At rest (or asleep): the transform already shows the one pose there is.
                if (rb.stepStartPosition == pos && rb.stepStartRotation == rot) continue;
                drawnPosition = Vector3.Lerp(rb.stepStartPosition, pos, alpha);
                drawnRotation = Quaternion.Slerp(rb.stepStartRotation, rot, alpha);
            }
            if (!Mathf.IsFinite(drawnPosition) || !JitterMath.IsFinite(drawnRotation)) continue;
            rb.truePosition = pos;
            rb.trueRotation = rot;
            rb.trueLocalPosition = t.LocalPosition;
            rb.trueLocalRotation = t.LocalRotation;
            t.SetPositionAndRotation(drawnPosition, drawnRotation);
            rb.blendVersion = t.Version;
            rb.showsBlend = true;
        }
    }
}
