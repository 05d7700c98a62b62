/*
 * Checks how a scene's RenderRegistry tracks renderers, texts, lights and cameras, and how Camera
 * maps between world, screen and clip space. The host loads an empty scene before each test, and
 * the tests add objects to it, toggle them and read the registry back. Membership should follow
 * the active state of the object and its parents as well as the component's own Enabled flag.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly HeadlessHost host = new(r => r.Register(0, "render", _ => { }));

    public RenderRegistryTests() => host.LoadScene(0);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up from the active scene at each use, so it is valid only after the constructor has
    /// loaded the scene.
    /// </summary>
    private RenderRegistry Registry => RenderRegistry.Of(host.ActiveScene);

    [Fact]
    public void RenderersJoinWhenEnabledAndLeaveWhenDisabledOrDestroyed()
    {
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        var c = new GameObject("c").AddComponent<MeshRenderer>();
        Assert.Equal(3, Registry.Renderers.Count);

        a.GameObject.SetActive(false);
        b.Enabled = false;
        Assert.Equal(new[] { c }, Registry.Renderers);

        a.GameObject.SetActive(true);
        b.Enabled = true;
        EngineObject.Destroy(c.GameObject);
        // Destruction is checked after a frame step, whereas the disabling above had to show at
        // once.
        host.StepFrames(1);
        // Compared as sets, because renderers that leave and rejoin need not return to their old
        // places.
        Assert.Equal(new HashSet<MeshRenderer> { a, b }, Registry.Renderers.ToHashSet());
    }

    [Fact]
    public void ChildrenOfAnInactiveParentAreNotDrawn()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var text = child.AddComponent<TextMesh>();
        var light = child.AddComponent<Light>();
        parent.SetActive(false);
        Assert.Empty(Registry.Texts);
        Assert.Empty(Registry.Lights);
        parent.SetActive(true);
        Assert.Equal(new[] { text }, Registry.Texts);
        Assert.Equal(new[] { light }, Registry.Lights);
    }

    [Fact]
    public void CamerasDrawTargetsFirstThenByDepthThenByArrival()
    {
        // Cameras join in the order of the calls below, which is what settles the tie between main
        // and tie at depth 0. The map has the largest depth, 10, so it can come first only because
        // of its target.
        Camera Make(string name, float depth, bool target = false)
        {
            var cam = new GameObject(name).AddComponent<Camera>();
            cam.Depth = depth;
            if (target) cam.TargetTexture = new RenderTexture(64, 64);
            return cam;
        }
        var main = Make("main", 0);
        var overlay = Make("overlay", 5);
        var map = Make("map", 10, target: true);
        var early = Make("early", -1);
        var tie = Make("tie", 0);
        var order = new List<Camera>();
        Registry.GetCamerasInDrawOrder(order);
        Assert.Equal(new[] { map, early, main, tie, overlay }, order);
    }

    [Fact]
    public void OrderingCamerasEachFrameAllocatesNothing()
    {
        // Depths run from 6 down to 1, the reverse of the drawing order, so each call has real
        // sorting to do.
        for (int i = 0; i < 6; i++) new GameObject("cam" + i).AddComponent<Camera>().Depth = 6 - i;
        var order = new List<Camera>(16);
        // One call before measuring lets any working storage grow; the list already has room for
        // 16.
        Registry.GetCamerasInDrawOrder(order);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Registry.GetCamerasInDrawOrder(order);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void MainCameraPrefersTheTagAndTheSunIsTheFirstDirectionalLight()
    {
        var first = new GameObject("first").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);
        // Created second, so it can win only through its tag; until then Main falls back to the
        // untagged camera.
        var tagged = new GameObject("tagged") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        Assert.Null(Registry.Sun);
        // This light keeps its default type and arrives first, so it would be picked if the type
        // were ignored.
        new GameObject("lamp").AddComponent<Light>();
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        var second = new GameObject("second sun").AddComponent<Light>();
        second.Type = LightType.Directional;
        Assert.Same(sun, Registry.Sun);
        // Disabling the first sun must hand the role to the next directional light, not leave it
        // empty.
        sun.Enabled = false;
        Assert.Same(second, Registry.Sun);
    }

    [Fact]
    public void ScreenPointsAreNotMirrored()
    {
        host.Context.App.ScreenWidth = 800;
        host.Context.App.ScreenHeight = 600;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(400f, centre.X, 2);
        Assert.Equal(300f, centre.Y, 2);
        // Z is the distance ahead of the camera: 10 for the origin, and negative for the point at
        // z −20, which lies behind.
        Assert.Equal(10f, centre.Z, 3);
        // +X is to the right on screen and +Y up (pixels from the bottom-left).
        var right = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(right.X > 400f && right.Y > 300f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0);

        var ray = cam.ScreenPointToRay(new Vector2(right.X, right.Y));
        // Dividing by Direction.Z makes the ray advance exactly 10 along Z, from the camera at −10
        // to the plane z = 0, where it must meet the starting point (1, 1) again.
        var hit = ray.GetPoint(10f / ray.Direction.Z);
        Assert.Equal(1f, hit.X, 3);
        Assert.Equal(1f, hit.Y, 3);
    }

    [Fact]
    public void ProjectionPutsNearAndFarAtTheEndsOfTheDepthRange()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.NearClip = 0.5f;
        cam.FarClip = 100f;
        // Both projections must map the near plane to −1 and the far plane to 1 after dividing by
        // W, so depth means the same whichever is chosen.
        foreach (bool ortho in new[] { false, true })
        {
            cam.Orthographic = ortho;
            var p = cam.ProjectionMatrix(1.5f);
            var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
            var far = Vector4.Transform(new Vector4(0, 0, 100f, 1), p);
            Assert.Equal(-1f, near.Z / near.W, 3);
            Assert.Equal(1f, far.Z / far.W, 3);
        }
    }

    [Fact]
    public void WorldBoundsFollowTheTransform()
    {
        var r = new GameObject("box").AddComponent<MeshRenderer>();
        r.Mesh = MeshShapes.Box(new Vector3(2, 1, 1));
        r.Transform.Position = new Vector3(10, 0, 0);
        r.Transform.Rotation = Rotation3.Euler(0, 90, 0);
        // A quarter turn about Y swaps the box's X and Z extents, so a size of (2, 1, 1) becomes 1
        // along X and 2 along Z.
        var b = r.WorldBounds;
        Assert.Equal(10f, b.Center.X, 3);
        Assert.Equal(1f, b.Size.X, 3);
        Assert.Equal(2f, b.Size.Z, 3);
    }
}
