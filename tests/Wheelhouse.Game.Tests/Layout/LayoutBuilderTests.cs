/*
 * Checks that LayoutBuilder turns a WorldLayout into merged meshes and box colliders, and that its
 * different ways of building agree. Build runs the direct way inside a one-scene host and returns
 * the host with the world. The other tests feed Steps to a scene registered in steps, either from
 * the layout or from geometry made by a task. They then compare mesh, collider and triangle counts
 * with a direct build of the same layout.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Tests.Layout;

public class LayoutBuilderTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it; the world belongs to that host's
    /// scene, so it is read inside the using block.
    /// </summary>
    private static (HeadlessHost host, BuiltWorld world) Build(WorldLayout layout)
    {
        BuiltWorld? world = null;
        var host = new HeadlessHost(r => r.Register(0, "layout", _ => world = LayoutBuilder.Build(layout)));
        // The registered callback assigns world during this call, which is why it can be returned
        // as non-null.
        host.LoadScene(0);
        host.StepFrames(1);
        return (host, world!);
    }

    [Fact]
    public void Many_buildings_of_one_style_merge_into_one_mesh_per_material_each_with_its_own_collider()
    {
        var buildings = new List<BuildingLayout>();
        // Ten columns 18 m apart and five rows 25 m apart, so 12 m buildings never touch. Number
        // 23 lands in column 3, row 2, at (-36, -10), and is 19.6 m high.
        for (int i = 0; i < 50; i++) buildings.Add(new BuildingLayout(new Vector2(-90f + (i % 10) * 18f, -60f + (i / 10) * 25f), new Vector2(12f, 12f), 10f + i % 5 * 3.2f, BuildingStyle.Brick));
        // Edge walls are off so that they add no meshes or colliders to the counts below.
        var (host, world) = Build(new WorldLayout { Min = new(-100f, -100f), Max = new(100f, 100f), Buildings = buildings, EdgeWalls = false });
        using (host)
        {
            var renderers = world.Root!.GetComponentsInChildren<MeshRenderer>();
            // Asphalt and outer ground, the brick facade, roofs and roof trim: five, whatever the count of buildings.
            Assert.Equal(5, renderers.Count);
            Assert.Equal(renderers.Count, world.MeshObjects);
            // As many materials as renderers means that no material is split over two meshes.
            Assert.Equal(renderers.Select(r => r.Material).Distinct().Count(), renderers.Count);
            // One collider for each of the 50 buildings and one for the ground.
            Assert.Equal(51, world.StaticColliders);
            Assert.Equal(51, world.Root.GetComponentsInChildren<BoxCollider>().Count);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.08f)]
    [InlineData(0.2f)]
    public void Walls_over_sloping_ground_stand_on_it_all_along_with_no_gap_under_them(float slope)
    {
        // A terrain scene lays its own ground; the builder lays none and stands the walls on the hook's height.
        var layout = new WorldLayout
        {
            Min = new(-60f, -60f),
            Max = new(60f, 60f),
            GroundHeight = p => p.X * slope,
            EdgeWalls = false,
            Walls = new[] { new WallLayout(new Vector2(-55f, 20f), new Vector2(55f, 20f), 3f, 1f) },
        };
        var (host, world) = Build(layout);
        using (host)
        {
            Assert.DoesNotContain(world.Root!.GetComponentsInChildren<BoxCollider>(), c => c.GameObject.Name == "Ground");
            // Samples every 3 m, staying 1 m inside the wall's ends. At slope 0.2 the ground rises
            // from -10.8 to 10.8 along the way, so a wall built at a single height would leave
            // gaps or be buried.
            for (float x = -54f; x <= 54f; x += 3f)
            {
                float g = x * slope;
                // Just above the ground, a car heading for the wall meets it.
                Assert.True(Physics.Raycast(new Vector3(x, g + 0.3f, 10f), Vector3.UnitZ, out var low, 20f), $"a gap under the wall at x {x}");
                Assert.Equal("Wall", low.Collider.GameObject.Name);
                // The wall runs along 20 and is 1 m thick, so its near face is at 19.5.
                Assert.InRange(low.Point.Z, 19.4f, 19.6f);
                // Its top is a car's roof and more above the ground there.
                Assert.True(Physics.Raycast(new Vector3(x, g + 40f, 20f), -Vector3.UnitY, out var top, 60f));
                // The top is measured from the ground at this point, not from zero. The upper
                // limit gains slack with the slope, none on level ground and 1.2 m at 0.2, as a
                // flat-topped piece stands higher above the ground at its downhill end.
                Assert.InRange(top.Point.Y - g, 3f, LayoutBuilder.WallColliderHeight + 1f + 6f * slope);
            }
        }
    }

    [Fact]
    public void The_steps_report_rising_progress_that_ends_at_one_and_build_the_same_world_as_at_once()
    {
        var layout = new WorldLayout
        {
            Min = new(-50f, -50f),
            Max = new(50f, 50f),
            Buildings = Enumerable.Range(0, 90).Select(i => new BuildingLayout(new Vector2(-45f + i % 9 * 10f, -45f + i / 9 * 10f), new Vector2(6f, 6f), 8f, (BuildingStyle)(i % 6))).ToList(),
            Props = Enumerable.Range(0, 300).Select(i => new PropLayout((PropKind)(i % 10), new Vector3(-48f + i % 30 * 3.2f, 0f, 48f - i / 30 * 0.4f))).ToList(),
        };
        // Created here and filled in as the steps are run, so its counts are complete only after
        // the load.
        var stepped = new BuiltWorld();
        var seen = new List<float>();
        // Record sits between the builder and the scene loader, noting each progress value without
        // changing it.
        using var host = new HeadlessHost(r => r.RegisterSteps(0, "stepped", _ => Record(LayoutBuilder.Steps(layout, stepped), seen)));
        host.LoadScene(0);
        Assert.True(seen.Count > 5);
        // Compares each value with the next. Equal neighbours are allowed, going back is not, and
        // the message lists the whole run.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second), string.Join(", ", seen));
        // Exactly one, not nearly one, has to be the last value reported.
        Assert.Equal(1f, seen[^1]);
        // A second host is opened while the first is still alive; the using below closes it.
        var (other, once) = Build(layout);
        using (other)
        {
            Assert.Equal(once.MeshObjects, stepped.MeshObjects);
            Assert.Equal(once.StaticColliders, stepped.StaticColliders);
            Assert.Equal(once.Triangles, stepped.Triangles);
        }
    }

    [Fact]
    public async Task Geometry_made_on_workers_at_once_is_the_same_as_on_the_scene_thread_and_builds_the_same_world()
    {
        var layout = new WorldLayout
        {
            Min = new(-50f, -50f),
            Max = new(50f, 50f),
            Buildings = Enumerable.Range(0, 40).Select(i => new BuildingLayout(new Vector2(-45f + i % 9 * 10f, -45f + i / 9 * 10f), new Vector2(6f, 6f), 8f + i % 3, (BuildingStyle)(i % 6))).ToList(),
            Props = Enumerable.Range(0, 120).Select(i => new PropLayout((PropKind)(i % 10), new Vector3(-48f + i % 30 * 3.2f, 0f, 48f - i / 30 * 0.4f))).ToList(),
        };
        var here = LayoutBuilder.Geometry(layout);
        // Four tasks share one layout object at the same time, so Geometry must not change the
        // layout or keep working state that is shared between calls.
        var workers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => LayoutBuilder.Geometry(layout))));
        foreach (var made in workers)
        {
            Assert.Equal(here.Solids, made.Solids);
            // Compares number and order of the materials, which also makes the index loop below
            // valid for both lists.
            Assert.Equal(here.Meshes.Select(m => m.Material), made.Meshes.Select(m => m.Material));
            for (int i = 0; i < here.Meshes.Count; i++)
            {
                // Vertices, triangles and texture coordinates must match in order as well as in
                // content, so the geometry may not depend on thread timing.
                Assert.Equal(here.Meshes[i].Mesh.Vertices, made.Meshes[i].Mesh.Vertices);
                Assert.Equal(here.Meshes[i].Mesh.Triangles, made.Meshes[i].Mesh.Triangles);
                Assert.Equal(here.Meshes[i].Mesh.Uv, made.Meshes[i].Mesh.Uv);
            }
        }

        // A load that takes its geometry from a worker makes the same objects as the build at once.
        var fromTask = new BuiltWorld();
        // The worker starts when the scene's steps are requested, and Steps takes the running task
        // in place of a layout.
        using var host = new HeadlessHost(r => r.RegisterSteps(0, "from a worker", _ => LayoutBuilder.Steps(Task.Run(() => LayoutBuilder.Geometry(layout)), fromTask)));
        var load = SceneManager.LoadSceneAsync(0);
        // The host has to keep stepping while the worker runs, since the asynchronous load
        // advances with the frames; it gets ten seconds at most.
        host.StepUntil(() => load.IsDone, 10f);
        Assert.False(load.Failed);
        // Each solid in the geometry becomes one box collider, both in the builder's own count and
        // in the scene.
        Assert.Equal(here.Solids.Count, fromTask.StaticColliders);
        Assert.Equal(here.Solids.Count, fromTask.Root!.GetComponentsInChildren<BoxCollider>().Count);
        var (other, once) = Build(layout);
        using (other)
        {
            Assert.Equal(once.MeshObjects, fromTask.MeshObjects);
            Assert.Equal(once.StaticColliders, fromTask.StaticColliders);
            Assert.Equal(once.Triangles, fromTask.Triangles);
        }
    }

    /// <summary>
    /// Runs lazily: a value is added to seen only when the loader asks for the next step, so the
    /// list stays empty until loading starts.
    /// </summary>
    private static IEnumerable<float> Record(IEnumerable<float> steps, List<float> seen)
    {
        foreach (var p in steps)
        {
            seen.Add(p);
            yield return p;
        }
    }
}
