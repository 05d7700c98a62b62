/*
 * Runs a small scene without a window and checks what a recording backend notes down for each
 * camera. The constructor registers Build as scene 0 and loads it, then tests step frames and read
 * the latest record from picture. Build sets up a main camera and a top-down map camera whose
 * culling and light masks split the scene between them. xUnit creates a new instance for each
 * test, so changes to the scene stay within one test.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Rendering;

/// <summary>The headless recorder of what each camera would draw.</summary>
public sealed class RecordingBackendTests : IDisposable
{
    private const int MapLayer = 9;
    private readonly RecordingRenderBackend picture = new();
    private readonly HeadlessHost host;
    private Camera main = null!, map = null!;
    private GameObject car = null!, marker = null!, behind = null!;
    private Light streetLamp = null!, mapLamp = null!;

    public RecordingBackendTests()
    {
        host = new HeadlessHost(r => r.Register(0, "town", _ => Build()), render: picture);
        host.LoadScene(0);
    }

    public void Dispose() => host.Dispose();

    private static GameObject Thing(string name, Vector3 at, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshShapes.Box(Vector3.One);
        r.Material = new Material(name, Color.White);
        return go;
    }

    /// <summary>
    /// Has to run while the scene is being built, because it takes its render settings from
    /// BuildingScene.
    /// </summary>
    private void Build()
    {
        var look = RenderSettings.For(EngineContext.Require().Scenes.BuildingScene!);
        look.FogStart = 50f;
        look.FogEnd = 200f;
        car = Thing("Car", new Vector3(0f, 0f, 10f));
        // Passing false keeps (1, 0, 0) as the local offset, which puts the wheel at (1, 0, 10) in
        // the world, in the main camera's view.
        Thing("Wheel", new Vector3(1f, 0f, 0f)).Transform.SetParent(car.Transform, false);
        marker = Thing("Marker", new Vector3(0f, 0f, 10f), MapLayer);
        behind = Thing("Behind", new Vector3(0f, 0f, -30f));

        main = new GameObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        main.CullingMask = ~(1 << MapLayer);
        main.LightMask = 1;

        var mapObject = new GameObject("Map");
        mapObject.Transform.Position = new Vector3(0f, 100f, 10f);
        mapObject.Transform.Rotation = Rotation3.Euler(90f, 0f, 0f);
        map = mapObject.AddComponent<Camera>();
        map.TargetTexture = new RenderTexture(128, 128, "map");
        map.Orthographic = true;
        map.OrthographicSize = 50f;
        map.Fog = false;
        map.CullingMask = 1 << MapLayer;
        map.LightMask = 1 << MapLayer;
        // The map has the higher depth yet is expected first in the drawing order, because it
        // draws to a texture.
        map.Depth = 5f;

        streetLamp = new GameObject("Lamp").AddComponent<Light>();
        streetLamp.Transform.Position = new Vector3(0f, 4f, 10f);
        mapLamp = new GameObject("MapLamp") { Layer = MapLayer }.AddComponent<Light>();
        mapLamp.Transform.Position = new Vector3(0f, 50f, 10f);
    }

    [Fact]
    public void Each_camera_records_what_its_mask_and_view_let_it_draw_in_drawing_order()
    {
        host.StepFrames(1);

        Assert.Equal(new[] { map, main }, picture.Cameras.Select(c => c.Camera));
        var mainView = picture.For(main)!;
        var mapView = picture.For(map)!;

        // Two draws, because the count for the car takes in its child wheel.
        Assert.Equal(2, mainView.CountDraws(car));
        Assert.False(mainView.Shows(marker), "the map marker shows in the main view");
        Assert.False(mainView.Shows(behind), "what is behind the camera is drawn");
        // Only the object behind the camera counts as culled; the marker, shut out by the mask,
        // does not.
        Assert.Equal(1, mainView.Culled);
        Assert.Equal(new[] { streetLamp }, mainView.Lamps);
        Assert.True(mainView.Fogged);

        Assert.Same(map.TargetTexture, mapView.Target);
        Assert.Equal(new[] { "Marker" }, mapView.Draws.Select(d => d.GameObject.Name));
        Assert.Equal(new[] { mapLamp }, mapView.Lamps);
        Assert.False(mapView.Fogged);
        Assert.Equal(picture.Frames, map.TargetTexture!.FramesDrawn);
    }

    [Fact]
    public void A_disabled_camera_or_hidden_object_drops_out_of_the_next_frame()
    {
        // The first frame draws everything, so the second shows the effect of the changes and that
        // old records are replaced.
        host.StepFrames(1);
        map.Enabled = false;
        car.SetActive(false);
        host.StepFrames(1);

        var only = Assert.Single(picture.Cameras);
        Assert.Same(main, only.Camera);
        Assert.False(only.Shows(car));
    }

    [Fact]
    public void A_steady_frame_records_without_allocating()
    {
        // Warm-up frames let buffers grow and code compile before the measurement starts.
        host.StepFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            car.Transform.Position += new Vector3(0.01f, 0f, 0f);
            host.StepFrames(1);
        }
        // The total is read before the assertion, whose message allocates a string itself.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} B over 60 frames");
        // The 30 + 60 frames stepped here make 90, so the expected count includes one frame beyond
        // them.
        Assert.Equal(91, picture.Frames);
    }
}
