/*
 * Assembles the car and its surroundings in code. Build sets up camera, light and ground, then has
 * BuildCar place the car at a height derived from RestHeight. BuildCar hangs the body boxes, four
 * wheel colliders and four separate visible wheels under one root, then adds the Rigidbody and one
 * controller, Test or MenuCar, which receives each collider paired with its visible wheel. The
 * wheel constants feed the physics, the wheel mesh and the height sum, so they stay in step. The
 * spring rate is a literal in both RestHeight and BuildCar, and the two must agree for the height
 * to hold.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Showroom;

namespace Wheelhouse.Game.Scenes.Showroom;

/// <summary>
/// Development scene: the showroom car on four zero-friction wheel colliders, dropped a little
/// above its resting height onto flat ground, lit and framed by a camera.
/// </summary>
public static class ShowroomScene
{
    public const float WheelRadius = 0.34f;
    public const float SuspensionDistance = 0.2f;
    public const float CarMass = 1200f;
    /// <summary>Height of the wheel collider transforms above the car's origin.</summary>
    public const float WheelTop = 0.3f;
    /// <summary>How far above its resting height the car starts.</summary>
    public const float DropHeight = 0.3f;

    /// <summary>
    /// The order must match the spots array in BuildCar: index i names both the collider object and
    /// the visible wheel placed at spots[i], with left at negative X and front at positive Z.
    /// </summary>
    public static readonly string[] WheelNames = { "FrontLeft", "FrontRight", "RearLeft", "RearRight" };

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.62f, 0.7f, 1f);
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(4.6f, 2.1f, -5.2f);
        camera.Transform.LookAt(new Vector3(0f, 0.55f, 0f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.1f;
        sun.Transform.Rotation = Rotation3.Euler(50f, -30f, 0f);

        var ground = new GameObject("Ground");
        // Half the box's thickness of 1 puts its top face at y = 0, the ground level RestHeight
        // assumes.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        Draw(ground, MeshShapes.Box(new Vector3(40f, 1f, 40f)), new Color(0.42f, 0.44f, 0.46f, 1f));

        BuildCar(new Vector3(0f, RestHeight() + DropHeight, 0f));
    }

    /// <summary>The car origin's height when the fitted springs carry it on flat ground at y = 0.</summary>
    public static float RestHeight()
    {
        // Each wheel carries a quarter; the fitted spring (35000 N/m here) rests at weight / rate.
        float weight = CarMass / 4f * 9.81f;
        // With 1200 kg, each wheel carries 2943 N and the spring gives about 0.084 m. The cap
        // applies once a quarter of the weight exceeds 7000 N (35000 × 0.2), because the wheel
        // cannot move past its travel.
        float deflection = MathF.Min(weight / 35000f, SuspensionDistance);
        // The hub sits one radius above the ground and the collider transform is higher by the
        // travel still unused; taking off WheelTop gives the origin: 0.34 + 0.2 - 0.084 - 0.3 ≈
        // 0.156.
        return WheelRadius + SuspensionDistance - deflection - WheelTop;
    }

    /// <param name="menuCar">Carry the reduced <see cref="MenuCar"/> controller instead of <see cref="Test"/>.</param>
    public static GameObject BuildCar(Vector3 position, bool menuCar = false)
    {
        var car = new GameObject("ShowroomCar");
        car.Transform.Position = position;

        var paint = new Color(0.78f, 0.12f, 0.1f, 1f);
        var body = Child(car, "Body", new Vector3(0f, 0.68f, 0f));
        body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4.2f);
        Draw(body, MeshShapes.RoundedBox(new Vector3(1.8f, 0.6f, 4.2f), 0.08f), paint);
        var cabin = Child(car, "Cabin", new Vector3(0f, 1.22f, -0.2f));
        cabin.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.5f, 2.1f);
        Draw(cabin, MeshShapes.RoundedBox(new Vector3(1.5f, 0.5f, 2.1f), 0.1f), new Color(0.2f, 0.24f, 0.3f, 1f));

        var colliders = Child(car, "WheelColliders", Vector3.Zero);
        var visuals = Child(car, "Wheels", Vector3.Zero);
        var tyre = WheelMesh();
        var spots = new[] { new Vector3(-0.82f, WheelTop, 1.35f), new Vector3(0.82f, WheelTop, 1.35f), new Vector3(-0.82f, WheelTop, -1.3f), new Vector3(0.82f, WheelTop, -1.3f) };
        var wheels = new Test.Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var wc = Child(colliders, WheelNames[i], spots[i]).AddComponent<WheelCollider>();
            wc.Radius = WheelRadius;
            wc.SuspensionDistance = SuspensionDistance;
            // TargetPosition is only a starting value under MenuCar, whose spring fit replaces it
            // with the static deflection's share of the travel, about 0.42 for a quarter of this
            // mass.
            wc.SuspensionSpring = new JointSpring { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
            // The visible wheel starts at full droop, one whole travel below its collider, until a
            // controller moves it.
            var visible = Child(visuals, WheelNames[i], spots[i] - Vector3.UnitY * SuspensionDistance);
            Draw(visible, tyre, new Color(0.08f, 0.08f, 0.09f, 1f));
            wheels[i] = new Test.Wheel { wheelCollider = wc, wheelTransform = visible.Transform };
        }

        // The body goes on before the controller because MenuCar looks it up with GetComponent
        // when it is enabled.
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = CarMass;
        rb.CenterOfMass = new Vector3(0f, 0.45f, 0f);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;

        if (menuCar)
        {
            var reduced = car.AddComponent<MenuCar>();
            // Only the wrapper type changes; the new entries refer to the same colliders and
            // transforms, in the same order.
            reduced.wheels = Array.ConvertAll(wheels, w => new MenuCar.Wheel { wheelCollider = w.wheelCollider, wheelTransform = w.wheelTransform });
        }
        else car.AddComponent<Test>().wheels = wheels;
        return car;
    }

    /// <summary>A tyre on its hub, turning about X.</summary>
    public static Mesh WheelMesh()
        => new MeshBuilder().Tyre(WheelRadius, 0.26f, WheelRadius * 0.62f).Cylinder(WheelRadius * 0.64f, 0.2f, 16, Axis.X).ToMesh("wheel");

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private static void Draw(GameObject go, Mesh mesh, Color color)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(mesh.Name, color);
    }
}
