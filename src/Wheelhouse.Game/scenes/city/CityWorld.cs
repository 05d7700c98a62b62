using Wheelhouse.Engine;
using Wheelhouse.Game.Life;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>
/// Builds the city's static world (ground, roads, blocks, buildings, props, walls, sun and
/// air) from <see cref="CityLayout.Default"/>, as steps a loading scene spreads over frames.
/// </summary>
public static class CityWorld
{
    /// <summary>The world's build steps; each yields the fraction done. <paramref name="result"/> holds the root when done.</summary>
    public static IEnumerable<float> BuildSteps(BuiltWorld result) => LayoutBuilder.Steps(CityLayout.Default.World, result);

    /// <summary>
    /// Starts working out the world's meshes and solid boxes on a worker thread (plain data,
    /// the same every time); <see cref="LayoutBuilder.Steps(Task{WorldGeometry}, BuiltWorld)"/> makes the objects.
    /// </summary>
    public static Task<WorldGeometry> StartGeometry(Task<CityLayout> layout)
    {
        // The textures are painted beside the layout's making; the geometry needs both.
        var textures = Task.Run(LayoutArt.PaintAll);
        return layout.ContinueWith(t =>
        {
            textures.GetAwaiter().GetResult();
            return LayoutBuilder.Geometry(t.GetAwaiter().GetResult().World);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Starts making the city's layout on a worker thread (made once per process).</summary>
    public static Task<CityLayout> StartLayout() => Task.Run(() => CityLayout.Default);

    /// <summary>Builds the whole world at once.</summary>
    public static BuiltWorld Build() => LayoutBuilder.Build(CityLayout.Default.World);

    /// <summary>The junctions' controllers and the lamps of the city's signals.</summary>
    public static JunctionLights BuildJunctions(CityLayout layout)
        => JunctionLights.Build(layout.Roads, layout.World.Props.Where(p => p.Kind == PropKind.TrafficLight).Select(p => (p.Position, p.Yaw)));

    /// <summary>Gives a camera the city's sky and a far plane that reaches past the skyline.</summary>
    public static void DressCamera(Camera camera)
    {
        camera.BackgroundColor = CityLayout.Default.World.Look.SkyTop;
        camera.FarClip = 900f;
    }
}
