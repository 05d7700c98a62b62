using System.Collections;
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Character;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Play;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Dev;

using Character = Wheelhouse.Game.Character.Character;
using Wheelhouse.Game.Play.Challenges.Taxi;
using Wheelhouse.Game.Scenes.Common;

/// <summary>
/// Development scene 50: a paved yard with the player's car parked and its boarding set-up,
/// and a passenger a few metres off its right side. Unless told otherwise (<see cref="YardRide"/>),
/// the passenger walks to the door, gets in, sits, and gets out again, over and over, each
/// time a different person; scene 51 stands the passenger still.
/// </summary>
public static class PassengerYard
{
    public const int Ride = 50;
    public const int Still = 51;
    public static readonly Vector3 PassengerStart = new(4.5f, 0f, 2.5f);

    public static void Register(SceneRegistry registry)
    {
        registry.Register(Ride, "Passenger yard", scene => Build(scene, ride: true));
        registry.Register(Still, "Passenger yard, standing", scene => Build(scene, ride: false));
    }

    public static void Build(Scene scene, bool ride)
    {
        var look = RenderSettings.For(scene);
        look.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Transform.Rotation = Rotation3.Euler(50f, -30f, 0f);

        var ground = ArtKit.MeshObject("Ground", MeshShapes.Plane(60f, 60f), new Material("Yard", ArtKit.Rgb(0x5A5C60)));
        var floor = ground.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(60f, 1f, 60f);
        ArtKit.MeshObject("Kerb", MeshShapes.Box(new Vector3(0.3f, 0.15f, 20f)), new Material("Kerb", ArtKit.Rgb(0xB8B4AA)), null, new Vector3(3f, 0.075f, 0f));

        var (_, car) = PlayerCar.Build(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        Boarding.Build(car.Transform, 0.24f, 0.24f);

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.62f, 0.76f, 0.92f);
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(7.5f, 2.6f, -3.5f);
        cameraObject.Transform.LookAt(new Vector3(1.5f, 0.8f, 0.3f));

        var yard = new GameObject("Yard").AddComponent<YardRide>();
        yard.ride = ride;
    }
}

/// <summary>Places a passenger in the yard and, when riding, sends it into the car and out again.</summary>
public sealed class YardRide : Behaviour
{
    public bool ride = true;
    public int lookIndex;
    public Character? passenger;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (true)
        {
            var template = Passengers.Template(FigureArt.Looks[lookIndex % FigureArt.Looks.Length]);
            var copy = template.Instantiate();
            copy.Transform.SetPositionAndRotation(PassengerYard.PassengerStart, Rotation3.Euler(0f, -120f, 0f));
            passenger = copy.GetComponentInChildren<Character>();
            if (!ride || passenger is null) yield break;
            yield return new WaitForSeconds(1f);
            var interaction = passenger.interaction;
            yield return new WaitUntil(() => interaction.closestInteractiveObject is not null);
            passenger.StartGoToInteraction(interaction.closestInteractiveObject);
            yield return new WaitUntil(() => Character.isInsideCar);
            yield return new WaitForSeconds(1.5f);
            passenger.InterruptInteraction();
            yield return new WaitUntil(() => !interaction.isInteracting);
            yield return new WaitForSeconds(1.5f);
            passenger.RemoveFigure();
            yield return null;
            lookIndex++;
        }
    }
}
