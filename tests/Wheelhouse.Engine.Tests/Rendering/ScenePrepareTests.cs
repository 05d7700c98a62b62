/*
 * Loads scenes through a headless host and checks when the render backend is asked to ready a
 * scene, what that scene holds by then, and when the swap takes place. The nested backend records
 * its Prepare calls in one list and its drawn frames in another; a test steps the host and then
 * compares the two. Scene 0 is loaded first as the running scene, and an asynchronous load of a
 * second one is then stepped until it is done. The collider and asset tests use no backend and
 * look at the loaded objects or the gathered asset lists instead.
 */
using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Engine.Tests.Rendering;

/// <summary>An asynchronous load lets the render backend ready the built scene before the swap, and says what it holds.</summary>
public class ScenePrepareTests
{
    /// <summary>A backend whose uploads take a given number of calls (or throw); it notes what each frame drew.</summary>
    private sealed class PreparingBackend : IRenderBackend
    {
        /// <summary>
        /// Compared with the count of calls for this backend as a whole, not per scene: at 3, the
        /// first two calls return false and the third returns true.
        /// </summary>
        public int CallsNeeded;
        public bool Throws;
        public readonly List<(Scene Scene, double Budget, int Roots)> Calls = new();
        /// <summary>Per drawn frame: the scene, and how many roots the last readying of it saw.</summary>
        public readonly List<(string Scene, int PreparedRoots)> Drawn = new();

        public void Render(EngineContext context)
        {
            var scene = context.Scenes.ActiveScene;
            // Stays at -1 when the drawn scene never went through Prepare, which keeps that case
            // apart from a scene readied with zero roots.
            int prepared = -1;
            // Searches from the newest call backwards, because a scene readied over several calls
            // may have gained roots and only the last count matters.
            for (int i = Calls.Count - 1; i >= 0; i--)
                if (ReferenceEquals(Calls[i].Scene, scene)) { prepared = Calls[i].Roots; break; }
            Drawn.Add((scene.Name, prepared));
        }

        public bool Prepare(Scene scene, double budgetSeconds)
        {
            // Recorded before the throw, so a failing call is still listed, and the root count is
            // copied now because the scene can grow afterwards.
            Calls.Add((scene, budgetSeconds, scene.RootCount));
            if (Throws) throw new InvalidOperationException("no GPU");
            return Calls.Count >= CallsNeeded;
        }
    }

    /// <summary>Makes an object as it wakes and another as it starts, as a scene's spawner does.</summary>
    private sealed class StartUpMaker : Behaviour
    {
        /// <summary>
        /// Constructing the object is enough to place it in a scene, so neither result needs to be
        /// kept.
        /// </summary>
        protected internal override void Awake() => new GameObject("made awake");
        protected internal override void Start() => new GameObject("made at start");
    }

    /// <summary>
    /// Scene 2 is the one that grows: it is built with one root, and its StartUpMaker brings that
    /// to three.
    /// </summary>
    private static HeadlessHost Host(PreparingBackend backend) => new(registry =>
    {
        registry.Register(0, "old", _ => new GameObject("old"));
        registry.Register(1, "new", _ => new GameObject("built"));
        registry.Register(2, "spawning", _ => new GameObject("built").AddComponent<StartUpMaker>());
    }, render: backend);

    [Fact]
    public void The_built_scene_is_shown_only_once_the_backend_has_readied_it_within_the_budget_while_the_old_one_runs()
    {
        var backend = new PreparingBackend { CallsNeeded = 3 };
        using var host = Host(backend);
        host.LoadScene(0);
        host.StepFrames(1);
        var op = SceneManager.LoadSceneAsync(1);
        // One Prepare call falls in each frame, so after these two frames the backend is still one
        // call short of the three it needs.
        for (int frame = 0; frame < 2; frame++)
        {
            host.StepFrames(1);
            Assert.NotNull(host.Find("old"));
            Assert.False(op.IsDone);
        }
        Assert.All(backend.Calls, c => Assert.Equal("new", c.Scene.Name));
        // The single root is "built"; a count taken from the running scene by mistake is caught by
        // the name check above.
        Assert.All(backend.Calls, c => Assert.Equal(1, c.Roots));
        Assert.All(backend.Calls, c => Assert.InRange(c.Budget, 0, host.Context.Scenes.StepBudgetSeconds));
        // The frame that finishes the readying still draws the old scene; the swap follows at its end.
        host.StepFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal("old", backend.Drawn[^1].Scene);
        Assert.NotNull(host.Find("built"));
        host.StepFrames(1);
        Assert.Equal("new", backend.Drawn[^1].Scene);
    }

    [Fact]
    public void What_a_loaded_scene_makes_as_it_wakes_and_starts_is_readied_before_its_first_frame()
    {
        var backend = new PreparingBackend { CallsNeeded = 1 };
        using var host = Host(backend);
        host.LoadScene(0);
        host.StepFrames(1);
        var op = SceneManager.LoadSceneAsync(2);
        // The frame stepped before the load matters here: it puts an entry in Drawn, and indexing
        // from the end of an empty list would throw.
        Assert.True(host.StepUntil(() => backend.Drawn[^1].Scene == "spawning", 1f));
        Assert.True(op.IsDone);
        // Its first frame was drawn after a readying that saw the built object and both made ones.
        Assert.Equal(3, backend.Drawn[^1].PreparedRoots);
        Assert.NotNull(host.Find("made at start"));
    }

    [Fact]
    public void The_colliders_of_a_loaded_scene_have_their_bodies_before_its_first_physics_step()
    {
        using var host = new HeadlessHost(registry =>
        {
            registry.Register(0, "old", _ => new GameObject("old"));
            registry.Register(1, "ground", _ => new GameObject("ground").AddComponent<BoxCollider>());
        });
        host.LoadScene(0);
        host.StepFrames(1);
        var op = SceneManager.LoadSceneAsync(1);
        Assert.True(host.StepUntil(() => op.IsDone, 1f));
        // The swap came at the end of the last frame: no step has run in the new scene yet.
        Assert.False(host.Find("ground")!.GetComponent<BoxCollider>()!.dirtyQueued, "the collider still waits for its body");
    }

    [Fact]
    public void A_synchronous_load_does_not_wait_for_the_backend()
    {
        // An asynchronous load would need a hundred calls, so finding the new scene after a single
        // frame shows that this path does not wait for readiness.
        var backend = new PreparingBackend { CallsNeeded = 100 };
        using var host = Host(backend);
        host.LoadScene(0);
        SceneManager.LoadScene(1);
        host.StepFrames(1);
        Assert.NotNull(host.Find("built"));
        // The list covers the whole test, so the first load of scene 0 must not have called
        // Prepare either.
        Assert.Empty(backend.Calls);
    }

    [Fact]
    public void A_backend_that_fails_to_prepare_is_logged_and_the_scene_still_loads()
    {
        // The throw comes before the call count is compared, so Prepare never returns true here
        // and the load can finish only by getting past the failure.
        var backend = new PreparingBackend { Throws = true };
        using var host = Host(backend);
        host.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(1);
        Assert.True(host.StepUntil(() => op.IsDone, 1f));
        Assert.False(op.Failed);
        Assert.NotNull(host.Find("built"));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("Preparing scene 'new' for drawing failed"));
    }

    [Fact]
    public void The_assets_of_a_scene_are_listed_once_each_active_objects_first()
    {
        var box = MeshShapes.Box(Vector3.One);
        var hidden = MeshShapes.Box(Vector3.One * 2);
        var paint = new Texture2D(4, 4, "paint");
        var icon = new Texture2D(2, 2, "icon");
        var map = new RenderTexture(64, 64);
        SceneAssets? assets = null;
        using var host = new HeadlessHost(registry => registry.Register(0, "assets", scene =>
        {
            var root = new GameObject("root");
            var off = new GameObject("off");
            off.Transform.SetParent(root.Transform);
            off.SetActive(false);
            // The inactive object gets its renderer first, so listing in order of creation would
            // put hidden ahead of box and fail the expected order.
            Renderer(off, hidden, paint);
            Renderer(root, box, paint);
            // Repeats a mesh and a texture that are already in use; neither may be listed twice.
            Renderer(new GameObject("again"), box, paint);
            var plate = new GameObject("plate").AddComponent<TextMesh>();
            plate.Text = "34 WH 01";
            new GameObject("plate 2").AddComponent<TextMesh>().Text = "34 WH 01";
            // A text mesh whose text is never set must add no entry to Texts.
            new GameObject("no text").AddComponent<TextMesh>();
            new GameObject("icon").AddComponent<Image>().Sprite = new Sprite(icon);
            new GameObject("map").AddComponent<Camera>().TargetTexture = map;
            // Gathered at the end of the scene's builder, so it sees the objects made above,
            // before any frame has run.
            assets = SceneAssets.Of(scene);
        }));
        host.LoadScene(0);
        host.StepFrames(1);

        Assert.NotNull(assets);
        Assert.Equal(new[] { box, hidden }, assets!.Meshes);
        Assert.Equal(new[] { paint, icon }, assets.Textures);
        Assert.Equal(new[] { "34 WH 01" }, assets.Texts);
        Assert.Equal(new[] { map }, assets.Targets);
        // Two meshes, two textures, one text and one target make 6.
        Assert.Equal(6, assets.Count);
    }

    /// <summary>
    /// Makes a new material on each call, so a shared texture such as paint has to be recognised by
    /// the texture itself and not by its material.
    /// </summary>
    private static void Renderer(GameObject go, Mesh mesh, Texture2D texture)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material("m", Color.White) { MainTexture = texture };
    }
}
