using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Scenes.Dev;

/// <summary>
/// A development scene for the renderer's shared draws: 25 copies of one box under an
/// orthographic camera, in a 5 x 5 grid 2 units apart: two rows unlit red, one row unlit white
/// with each copy tinted its own colour (<see cref="Tints"/>), one row unlit red at one and a
/// half times the size, one row lit by the sun behind the camera and the last of it also by a
/// small red lamp that reaches it alone. Every copy must land in its own cell in its own colour,
/// so a picture shows whether the copies' matrices arrive right; copies the lamp does not reach
/// still share their draws.
/// </summary>
public static class InstancingCheckScene
{
    public const int BuildIndex = 24;

    /// <summary>The tints of the second row's copies, left to right (none both red and blue: the edge check counts such pixels).</summary>
    public static readonly Color[] Tints =
    {
        new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 1f, 1f), new(1f, 1f, 0f), new(1f, 0.5f, 0f),
    };

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = new Color(0f, 0f, 1f);
        cam.Fog = false;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Quaternion.Identity;

        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0f, 0f);
        lamp.Range = 1f;
        lamp.Transform.Position = new Vector3(4.5f, -4.5f, -0.8f);

        var box = MeshShapes.Box(Vector3.One);
        var flat = new Material("flat red", new Color(1f, 0f, 0f)) { Unlit = true };
        var lit = new Material("lit red", new Color(1f, 0f, 0f));
        var white = new Material("flat white", new Color(1f, 1f, 1f)) { Unlit = true };
        for (int row = 0; row < 5; row++)
        {
            for (int col = 0; col < 5; col++)
            {
                var go = new GameObject($"Box {row} {col}");
                go.Transform.Position = new Vector3(-4f + col * 2f, 4f - row * 2f, 0f);
                if (row == 3) go.Transform.LocalScale = new Vector3(1.5f);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = box;
                r.Material = row == 4 ? lit : row == 1 ? white : flat;
                if (row == 1) r.Tint = Tints[col];
            }
        }
    }
}
