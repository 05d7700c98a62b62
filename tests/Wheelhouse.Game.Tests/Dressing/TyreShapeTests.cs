/*
 * Builds one tyre mesh of radius 0.4 and width 0.25 around X, then checks its winding and its
 * bounds.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Game.Tests.Dressing;

public class TyreShapeTests
{
    [Fact]
    public void The_tyre_is_a_closed_outward_ring_around_its_axis()
    {
        var m = TyreShape.Tyre(0.4f, 0.25f, 0.22f, 0.05f, 32, Axis.X);

        // Outward faces give a positive enclosed volume.
        double volume = 0;
        var p = m.Vertices;
        var t = m.Triangles;
        // Each term is six times a signed tetrahedron volume; only the sign of the sum matters, so
        // nothing is divided.
        for (int i = 0; i < t.Length; i += 3) volume += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]]));
        Assert.True(volume > 0);
        var b = m.Bounds;
        Assert.Equal(0.25f, b.Size.X, 3);
        Assert.Equal(0.8f, b.Size.Y, 2);
        Assert.Equal(0.8f, b.Size.Z, 2);
    }
}
