using System.Numerics;

namespace Wheelhouse.Game.Life;

/// <summary>
/// What the chase camera can see, worked out from the player's car (the camera trails it):
/// a wide cone forward from a point behind and above it. The same at any frame rate, so the
/// city's life, which only comes and goes where this cone does not look, replays alike.
/// </summary>
public readonly struct ViewCone
{
    private readonly Vector3 eye, forward;

    public ViewCone(Vector3 car, Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        forward = Vector3.Normalize(new Vector3(f.X, 0f, f.Z) + new Vector3(0f, 1e-4f, 0f));
        forward = new Vector3(forward.X, 0f, forward.Z);
        eye = car - forward * 8f;
    }

    public bool Sees(Vector3 at)
    {
        var d = new Vector3(at.X - eye.X, 0f, at.Z - eye.Z);
        float dist = d.Length();
        if (dist < 4f) return true;
        if (dist > 320f) return false;
        return Vector3.Dot(d / dist, forward) > 0.3f;
    }
}
