namespace Wheelhouse.Engine;

/// <summary>A scene recipe: builds the scene's objects into the scene being loaded.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>The scenes a game offers, by build index.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, (string name, SceneBuilder build)> scenes = new();

    public void Register(int buildIndex, string name, SceneBuilder build) => scenes[buildIndex] = (name, build);

    public bool Contains(int buildIndex) => scenes.ContainsKey(buildIndex);

    internal bool TryGet(int buildIndex, out string name, out SceneBuilder build)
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
}
