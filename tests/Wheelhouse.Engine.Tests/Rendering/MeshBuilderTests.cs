/*
 * Checks generated meshes by geometry instead of by stored vertex lists. Make turns a shape name
 * from ClosedShapes into a mesh, and Volume turns the mesh into a signed number that shows both
 * its size and its winding. The other tests cover planar uvs, transforms, mirroring, tints,
 * merging, triangulation, version counting and recalculated normals. Bounds, areas and volumes are
 * worked out by hand, so a change in vertex order or facet layout need not break them.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>Signed volume by the divergence theorem: positive only when every face winds outward.</summary>
    private static float Volume(Mesh m)
    {
        // Each triangle adds six times the signed volume of the tetrahedron it forms with the
        // origin, hence the division by 6. The mesh must be closed; its position then does not
        // matter. The sum is kept in double to limit rounding.
        double v = 0;
        var p = m.Vertices;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3) v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]]));
        return (float)(v / 6.0);
    }

    /// <summary>
    /// Each name must have a case in Make. Curved shapes get a looser tolerance because flat facets
    /// cut inside the curve: 48 sides lose about 0.3% of a circle's area. The rounded box starts
    /// from 2.8, loses eight corner cubes less one sphere of radius 0.2 (0.030), and four edge
    /// strips per direction over straight lengths 1.6, 0.6 and 1.0 (0.110), leaving about 2.66.
    /// </summary>
    public static TheoryData<string, float, float> ClosedShapes => new()
    {
        // shape, expected volume, tolerance share
        { "box", 1.2f * 0.8f * 2f, 0.001f },
        { "rounded", 2f * 1f * 1.4f - (8 - 4 * MathF.PI / 3) * 0.2f * 0.2f * 0.2f - (4 - MathF.PI) * 0.2f * 0.2f * (1.6f + 0.6f + 1.0f) * 1f, 0.03f },
        { "cylinder", MathF.PI * 0.5f * 0.5f * 2f, 0.03f },
        { "cone", MathF.PI * 0.5f * 0.5f * 2f / 3f, 0.03f },
        { "sphere", 4f / 3f * MathF.PI, 0.05f },
        { "torus", 2f * MathF.PI * MathF.PI * 1f * 0.25f * 0.25f, 0.05f },
        { "extruded L", 3f * 0.5f, 0.001f },
        { "planar box", 1.2f * 0.8f * 2f, 0.001f },
        { "planar box mirrored", 1.2f * 0.8f * 2f, 0.001f },
        // 2 long, 1 high, 1 wide at the bottom narrowing to 0.5 at the top.
        { "prism leaning", 2f * (1f + 0.5f) / 2f, 0.001f },
        { "ring", MathF.PI * (1f - 0.25f) * 0.4f, 0.01f },
        { "drum", MathF.PI * 0.5f * 0.5f * 0.3f, 0.01f },
    };

    /// <summary>
    /// The mirrored box has a negative X scale, which would turn its faces inward unless the
    /// builder reverses the winding. The prism's function gives half the width at each point, so
    /// 0.5 means 1 wide. The drum is a ring with inner radius 0, which must close into a solid
    /// disc. An unknown name throws, so a mistyped row fails.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshShapes.Box(new Vector3(1.2f, 0.8f, 2f)),
        "rounded" => MeshShapes.RoundedBox(new Vector3(2f, 1f, 1.4f), 0.2f, 4),
        "cylinder" => MeshShapes.Cylinder(0.5f, 2f, 48, Axis.Z),
        "cone" => MeshShapes.Cone(0.5f, 2f, 48, Axis.X),
        "sphere" => MeshShapes.Sphere(1f, 48, 32),
        "torus" => MeshShapes.Torus(1f, 0.25f, 48, 24),
        // An L of area 3 (a 2x2 square less a 1x1 corner), 0.5 deep, standing on its side.
        "extruded L" => MeshShapes.Extrude(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) }, 0.5f, Axis.X),
        "planar box" => new MeshBuilder { UvScale = 2f }.PlanarBox(new Vector3(1.2f, 0.8f, 2f), new Vector3(3, 1, 0)).ToMesh(),
        "planar box mirrored" => new MeshBuilder().SetTransform(Vector3.Zero, Rotation3.Euler(0, 30, 0), new Vector3(-1, 1, 1))
            .PlanarBox(new Vector3(1.2f, 0.8f, 2f)).ToMesh(),
        "prism leaning" => new MeshBuilder().Prism(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(0, 1) },
            p => p.Y < 0.5f ? 0.5f : 0.25f).ToMesh(),
        "ring" => new MeshBuilder().Ring(Vector3.Zero, 1f, 0.5f, 0.4f, 64).ToMesh(),
        "drum" => new MeshBuilder().Ring(new Vector3(0, 2, 0), 0.5f, 0f, 0.3f, 64, axis: Axis.Y).ToMesh(),
        _ => throw new ArgumentException(shape),
    };

    [Fact]
    public void PlanarUvsComeFromThePointsBeforeTheMatrixOverTheScale()
    {
        // A floor quad moved away: its uvs are its own x and z over the scale, so neighbours tile on.
        var m = new MeshBuilder { UvScale = 2f }.SetTransform(new Vector3(10, 0, 10))
            .PlanarQuad(new(0, 0, 0), new(0, 0, 4), new(2, 0, 4), new(2, 0, 0), Vector3.UnitY).ToMesh();
        // The corner (2, 0, 4) gives (1, 2); taken after the move it would be (12, 14) / 2 = (6,
        // 7).
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(1, 2), new Vector2(1, 0) }, m.Uv);
        // Shows that the move did reach the positions, though not the uvs.
        Assert.Equal(10f, m.Bounds.Min.X, 3);
    }

    [Theory]
    [InlineData(Axis.X)]
    [InlineData(Axis.Y)]
    [InlineData(Axis.Z)]
    public void TubeWallsFaceAwayFromTheAxisAndTheInnerWallTowardsIt(Axis axis)
    {
        var along = axis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        var m = new MeshBuilder().Tube(Vector3.Zero, 1f, 0.3f, 0.5f, 16, wall: 0.05f, axis).ToMesh();
        var p = m.Vertices;
        var t = m.Triangles;
        int outward = 0, inward = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(p[t[i]], p[t[i + 1]], p[t[i + 2]]);
            var centre = (p[t[i]] + p[t[i + 1]] + p[t[i + 2]]) / 3f;
            // Taking out the part along the axis leaves the direction straight out from it. Wall
            // faces then score near 1 or -1 and lip faces near 0, so the 0.5 limits part them
            // cleanly.
            var radial = centre - along * Vector3.Dot(centre, along);
            float d = Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(radial));
            if (d > 0.5f) outward++;
            else if (d < -0.5f) inward++;
        }
        // Outer and inner walls, two triangles per facet each; the lip faces along the axis.
        Assert.Equal(32, outward);
        Assert.Equal(32, inward);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesFaceOutwardAndHoldTheirVolume(string shape, float volume, float tolerance)
    {
        var m = Make(shape);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(0, m.Triangles.Length % 3);
        float v = Volume(m);
        // The sign is checked before the size, so reversed winding gets its own message instead of
        // a range failure.
        Assert.True(v > 0, $"{shape}: faces wind inward");
        Assert.InRange(v, volume * (1 - tolerance), volume * (1 + tolerance));
        // Vertex normals lean the same way as the faces they belong to.
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(m.Vertices[t[i]], m.Vertices[t[i + 1]], m.Vertices[t[i + 2]]);
            // Triangles squeezed to almost nothing have no usable direction to compare.
            if (face.LengthSquared() < 1e-10f) continue;
            // The three corner normals are summed because on a smooth surface each may lean away
            // from the flat face.
            var n = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {i / 3} has normals against its face");
        }
    }

    [Fact]
    public void AFrontFaceSeenFromOutsideIsClockwise()
    {
        // The quad faces -Z: a camera at -Z looking along +Z sees it clockwise (x right, y up).
        var q = MeshShapes.Quad(1f, 1f);
        var t = q.Triangles;
        var a = q.Vertices[t[0]]; var b = q.Vertices[t[1]]; var c = q.Vertices[t[2]];
        // With x right and y up, a negative cross product means clockwise: (0,0), (0,1), (1,1)
        // gives 0·1 − 1·1 = −1.
        float screenCross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        Assert.True(screenCross < 0, "counter-clockwise on screen");
        Assert.Equal(-Vector3.UnitZ, q.Normals[0]);
    }

    [Fact]
    public void AppendPlacesTintsAndKeepsMirroredPartsOutward()
    {
        var box = MeshShapes.Box(Vector3.One);
        var b = new MeshBuilder();
        b.Append(box, Matrix4x4.CreateTranslation(5, 0, 0), new Color32(255, 0, 0));
        // System.Numerics applies the left matrix first, so the box is mirrored about its own
        // centre and then moved. The other order would mirror the move too and land it at +5.
        b.Append(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-5, 0, 0));
        var m = b.ToMesh();
        Assert.Equal(2 * box.VertexCount, m.VertexCount);
        // If the mirrored box kept its winding, its volume would count as −1 and the sum would be
        // 0.
        Assert.Equal(2f, Volume(m), 3);
        Assert.Equal(new Vector3(-5.5f, -0.5f, -0.5f), m.Bounds.Min);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), m.Bounds.Max);
        Assert.Equal(m.VertexCount, m.Colors.Length);
        Assert.Equal(new Color32(255, 0, 0), m.Colors[0]);
        // The untinted part must be filled with white, because one tinted part means colours for
        // every vertex.
        Assert.Equal(new Color32(255, 255, 255), m.Colors[^1]);
    }

    [Fact]
    public void VertexColoursAreLeftOutWhenAllWhite()
    {
        Assert.Empty(MeshShapes.Box(Vector3.One).Colors);
        var b = new MeshBuilder { Color = new Color32(10, 20, 30) };
        Assert.All(b.Box(Vector3.One).ToMesh().Colors, c => Assert.Equal(new Color32(10, 20, 30), c));
    }

    [Fact]
    public void BuilderMatrixMovesShapesAndCombineMergesParts()
    {
        var b = new MeshBuilder();
        b.SetTransform(new Vector3(0, 2, 0), Rotation3.Euler(0, 90, 0), new Vector3(1, 1, 3));
        b.Box(Vector3.One);
        var m = b.ToMesh();
        // Scaled 3 along its own Z, then turned a quarter about Y: 3 long along X.
        Assert.Equal(3f, m.Bounds.Size.X, 3);
        Assert.Equal(1f, m.Bounds.Size.Z, 3);
        Assert.Equal(2f, m.Bounds.Center.Y, 3);
        Assert.True(Volume(m) > 0);

        // The same mesh is used twice, moved 10 up the second time, so triangle count and volume
        // should simply double.
        var combined = MeshBuilder.Combine(new[] { (m, Matrix4x4.Identity), (m, Matrix4x4.CreateTranslation(0, 10, 0)) });
        Assert.Equal(2 * m.TriangleCount, combined.TriangleCount);
        Assert.Equal(2f * Volume(m), Volume(combined), 2);
    }

    /// <summary>
    /// The outlines are a 4 by 3 rectangle in each winding, then a 4 by 4 square with a notch of 4
    /// × 3 / 2 = 6 cut from its top, leaving 10. Points are flat number pairs because attributes
    /// cannot hold Vector2 values.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 4f, 0f, 4f, 3f, 0f, 3f }, 12f)]
    [InlineData(new[] { 0f, 0f, 0f, 3f, 4f, 3f, 4f, 0f }, 12f)]
    [InlineData(new[] { 0f, 0f, 4f, 0f, 4f, 4f, 2f, 1f, 0f, 4f }, 10f)]
    public void TriangulationCoversConcaveOutlinesInEitherWinding(float[] xy, float area)
    {
        var poly = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) poly.Add(new Vector2(xy[i], xy[i + 1]));
        var tris = MeshBuilder.Triangulate(poly);
        Assert.Equal((poly.Count - 2) * 3, tris.Count);
        float sum = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            Vector2 a = poly[tris[i]], b = poly[tris[i + 1]], c = poly[tris[i + 2]];
            // Taking absolute areas ignores triangle winding, and any triangle spilling into the
            // notch would push the sum above the expected area.
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;
        }
        Assert.Equal(area, sum, 3);
    }

    [Fact]
    public void MeshVersionMovesOnEveryChange()
    {
        var m = MeshShapes.Box(Vector3.One);
        int v = m.Version;
        // Writing into the array does not move the version; MarkModified and the Triangles setter
        // add one each, even when the same array is assigned back.
        m.Vertices[0] = Vector3.Zero;
        m.MarkModified();
        m.Triangles = m.Triangles;
        Assert.Equal(v + 2, m.Version);
        var copy = m.Clone();
        copy.Vertices[1] = new Vector3(9);
        Assert.NotEqual(m.Vertices[1], copy.Vertices[1]);
    }

    [Fact]
    public void RecalculatedNormalsPointOutOfASphere()
    {
        var m = MeshShapes.Sphere(2f, 12, 8);
        m.Normals = Array.Empty<Vector3>();
        m.RecalculateNormals();
        // Only vertices used by a triangle are checked, since others get no normal from a face.
        // The sphere is centred on the origin, so a vertex's position is also its outward
        // direction.
        foreach (int i in m.Triangles.Distinct())
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > 0);
    }
}
