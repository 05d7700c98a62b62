namespace Wheelhouse.Engine;

/// <summary>A scene recipe: builds the scene's objects into the scene being loaded.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// A scene recipe built in steps: each value it yields ends a step and says how much of the
/// build is done (0 to 1). An asynchronous load runs as many steps a frame as fit its time
/// budget, so a large scene builds behind a moving loading bar; a synchronous load runs them all.
/// </summary>
public delegate IEnumerable<float> SceneSteps(Scene scene);

/// <summary>The scenes a game offers, by build index.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, (string name, SceneSteps build)> scenes = new();

    public void Register(int buildIndex, string name, SceneBuilder build) => Add(buildIndex, name, scene => Once(build, scene));

    public void RegisterSteps(int buildIndex, string name, SceneSteps build) => Add(buildIndex, name, build);

    /// <summary>Puts a recipe in place of the one an index has (a test's broken stand-in, say).</summary>
    public void Replace(int buildIndex, string name, SceneBuilder build) => scenes[buildIndex] = (name, scene => Once(build, scene));

    /// <summary>The first recipe given an index keeps it: a second one is a mistake, said in the log, never a silent swap.</summary>
    private void Add(int buildIndex, string name, SceneSteps build)
    {
        if (scenes.TryGetValue(buildIndex, out var taken))
        {
            Log.Error($"Scene '{name}' cannot take build index {buildIndex}: '{taken.name}' has it.");
            return;
        }
        scenes[buildIndex] = (name, build);
    }

    public bool Contains(int buildIndex) => scenes.ContainsKey(buildIndex);

    internal bool TryGet(int buildIndex, out string name, out SceneSteps build)
    {
        if (scenes.TryGetValue(buildIndex, out var entry))
        {
            (name, build) = entry;
            return true;
        }
        name = "";
        build = null!;
        return false;
    }

    public IEnumerable<int> BuildIndices => scenes.Keys.OrderBy(k => k);

    private static IEnumerable<float> Once(SceneBuilder build, Scene scene)
    {
        build(scene);
        yield break;
    }
}
