using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Dev;

/// <summary>
/// A development scene for scene loads in a window: an empty view that, once running, loads the
/// render check scene in the background as the menu loads a driving scene, so --timing shows
/// whether that scene's first frame still had anything to upload.
/// </summary>
public static class LoadCheckScene
{
    public const int BuildIndex = 25;

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = new Color(0.2f, 0.2f, 0.25f);
        new GameObject("Loader").AddComponent<LoadOnStart>();
    }

    private sealed class LoadOnStart : Behaviour
    {
        private int frames;

        // A few frames in, as a player's click comes after the first frames.
        protected override void Update()
        {
            if (++frames == 3) SceneManager.LoadSceneAsync(RenderCheckScene.BuildIndex);
        }
    }
}
