namespace Wheelhouse.Engine.Tests;

/// <summary>A scene loaded on a stand-in store: it lives on that store, and the host's own store hears nothing of it.</summary>
public class StandInPrefsTests
{
    private const int Own = 1, Watched = 2, Next = 3;

    /// <summary>Writes "<paramref name="name"/>-built" from its recipe, "-awake" when it wakes and "-gone" when it is torn down.</summary>
    private sealed class Writer : Behaviour
    {
        public string Prefix = "";

        protected internal override void Awake() => PlayerPrefs.SetInt(Prefix + "-awake", 1);

        protected internal override void OnDestroy() => PlayerPrefs.SetInt(Prefix + "-gone", 1);
    }

    private static void Register(SceneRegistry r)
    {
        foreach (var (index, name) in new[] { (Own, "own"), (Watched, "watched"), (Next, "next") })
            r.Register(index, name, _ =>
            {
                PlayerPrefs.SetInt(name + "-built", 1);
                new GameObject(name).AddComponent<Writer>().Prefix = name;
            });
    }

    [Fact]
    public void A_scene_on_a_stand_in_store_writes_only_there_and_the_next_scene_is_back_on_the_own()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        var standIn = PreferenceStore.InMemory();
        using (var host = new HeadlessHost(Register, preferencesPath: path))
        {
            var own = host.Prefs;
            host.LoadScene(Own);
            host.StepFrames(2);
            var used = new List<string>();
            own.KeyUsed = used.Add;

            host.Context.Scenes.LoadScene(Watched, standIn);
            host.StepFrames(2);
            Assert.Same(standIn, host.Prefs);
            Assert.Same(own, host.Context.OwnPrefs);
            // The old scene went on the store it ran on; the watched one built, woke and ran on the stand-in.
            Assert.Equal(["own-gone"], used);
            Assert.Equal([1, 1], new[] { standIn.GetInt("watched-built"), standIn.GetInt("watched-awake") });
            Assert.False(standIn.HasKey("own-gone"));

            used.Clear();
            host.LoadScene(Next);
            host.StepFrames(2);
            Assert.Same(own, host.Prefs);
            Assert.DoesNotContain(used, k => k.StartsWith("watched", StringComparison.Ordinal));
            Assert.Equal(1, standIn.GetInt("watched-gone"));
            Assert.Equal(1, own.GetInt("next-built"));

            // Shut down while a stand-in runs: the own store is what is saved.
            host.Context.Scenes.LoadScene(Watched, standIn);
            host.StepFrames(2);
            own.KeyUsed = null;
        }
        var saved = PreferenceStore.Open(path);
        Assert.Equal(1, saved.GetInt("next-gone"));
        Assert.False(saved.HasKey("watched-built"));
        Assert.False(saved.HasKey("watched-gone"));
    }
}
