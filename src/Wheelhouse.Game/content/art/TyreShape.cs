using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Content.Art;

/// <summary>The plain tyre the showroom scene and the render check put on their wheels.</summary>
internal static class TyreShape
{
    /// <summary>
    /// A tyre around an axis (X by default, as wheels turn): a tread of <paramref name="width"/>
    /// with sidewalls rounded by <paramref name="shoulder"/>, open in the middle down to <paramref name="innerRadius"/>.
    /// </summary>
    public static MeshBuilder Tyre(this MeshBuilder b, float radius, float width, float innerRadius, float shoulder = 0.05f, int segments = 24, Axis axis = Axis.X, Vector3 center = default)
    {
        float hw = width * 0.5f;
        shoulder = Math.Clamp(shoulder, 0f, MathF.Min(hw, radius - innerRadius) * 0.99f);
        const int arc = 3;
        // Around the cross-section: inner rim, one sidewall, the rounded tread, the other sidewall.
        var profile = new List<Vector2> { new(innerRadius, -hw) };
        var c0 = new Vector2(radius - shoulder, -hw + shoulder);
        for (int i = 0; i <= arc; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * i / arc;
            profile.Add(c0 + new Vector2(MathF.Cos(a), MathF.Sin(a)) * shoulder);
        }
        var c1 = new Vector2(radius - shoulder, hw - shoulder);
        for (int i = 0; i <= arc; i++)
        {
            float a = MathF.PI / 2f * i / arc;
            profile.Add(c1 + new Vector2(MathF.Cos(a), MathF.Sin(a)) * shoulder);
        }
        profile.Add(new Vector2(innerRadius, hw));
        return b.Lathe(profile.ToArray(), segments, axis, closed: true, center: center, smooth: false);
    }

    public static Mesh Tyre(float radius, float width, float innerRadius, float shoulder = 0.05f, int segments = 24, Axis axis = Axis.X)
        => new MeshBuilder().Tyre(radius, width, innerRadius, shoulder, segments, axis).ToMesh("tyre");
}
