/*
 * Builds a test view for the renderer in one pass and adds this scene and its sibling checks to
 * the registry under their build indices. Build sets the scene-wide light and fog first, then
 * creates camera, lights, shapes, car, map view and sound in a straight line. Later steps lean on
 * earlier ones: the baker needs the ground mesh and the finished lamp list, child parts need their
 * parent, and the round map picture needs the map camera's texture. Place makes the mesh objects,
 * and a Spin component is the part defined here that goes on working each frame, turning the car.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Scenes.Dev;

/// <summary>
/// A development scene for the renderer: lit shapes of every builder on a chequered
/// ground, a glowing lamp, point and spot lights, a row of lamps baked into the ground and
/// a row lit live (more than the shader's eight at once), a plate with Turkish letters,
/// light fog, an unfogged, lamp-free camera drawing into a texture shown in a round mask,
/// a label and a sound.
/// </summary>
public static class RenderCheckScene
{
    public const int BuildIndex = 20;

    /// <summary>The renderer's development scenes: 20 this one, 21 and 22 the text checks, 23 the UI check, 24 the shared-draw check.</summary>
    public static void Register(SceneRegistry registry)
    {
        // Each index comes from a constant on the scene's own class, so renumbering is done there
        // and this list follows. The two text checks share one class and differ only in the index
        // and the builder method passed.
        registry.Register(BuildIndex, "Render check", Build);
        registry.Register(TextCheckScene.TurkishIndex, "Text check", TextCheckScene.BuildTurkish);
        registry.Register(TextCheckScene.AsciiIndex, "Text check ASCII", TextCheckScene.BuildAscii);
        registry.Register(UiCheckScene.BuildIndex, "UI check", UiCheckScene.Build);
        registry.Register(InstancingCheckScene.BuildIndex, "Instancing check", InstancingCheckScene.Build);
        registry.Register(LoadCheckScene.BuildIndex, "Load check", LoadCheckScene.Build);
    }

    /// <summary>
    /// The scene argument serves only to fetch the render settings; the objects below are created
    /// without naming it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var look = RenderSettings.For(scene);
        look.AmbientLight = new Color(0.32f, 0.34f, 0.40f);
        // The fog has the same colour as the main camera's background below, so distant ground
        // fades into the backdrop instead of ending at a visible edge. Change both together.
        look.FogColor = new Color(0.45f, 0.62f, 0.85f);
        look.FogStart = 18f;
        look.FogEnd = 60f;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.45f, 0.62f, 0.85f);
        cam.FieldOfView = 55f;
        camGo.Transform.Position = new Vector3(0f, 3.2f, -8.5f);
        camGo.Transform.LookAt(new Vector3(0f, 0.8f, 0f));

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 0.9f;
        sunGo.Transform.Rotation = Rotation3.Euler(50f, 30f, 0f);

        var ground = new Texture2D(128, 128, "ground").Checker(16, new Color32(90, 110, 90), new Color32(70, 90, 72)).Noise(0.12f, 3, 4f);
        ground.Repeat = true;
        ground.Apply();
        var groundMesh = MeshShapes.Plane(30f, 30f, 30, 30, 6f);
        Place("Ground", groundMesh, new Material("ground", Color.White) { MainTexture = ground }, Vector3.Zero);
        // Two rows of lamps along the back: the left row baked into the ground, the right one lit live.
        var baked = new List<Light>();
        // Lamps stand 2.45 apart from x = -13.5, so i = 5 lands at -1.25 and i = 11 at 13.45,
        // still over the 30-wide ground. With a range of 3.5, neighbours overlap. The first six go
        // to the baker; the other six, with the sun, headlight and point light, make nine unbaked
        // lights.
        for (int i = 0; i < 12; i++)
        {
            var warm = new Color(1f, 0.75f, 0.4f);
            var lampLight = new GameObject("Row lamp").AddComponent<Light>();
            lampLight.Color = warm;
            lampLight.Intensity = 1.4f;
            lampLight.Range = 3.5f;
            bool bake = i < 6;
            lampLight.Transform.Position = new Vector3(-13.5f + i * 2.45f, 0.9f, 9f);
            lampLight.Baked = bake;
            if (bake) baked.Add(lampLight);
        }
        // Bakes into the same mesh the ground object draws. The identity matrix holds because the
        // ground sits at the origin, unturned and unscaled, so mesh and world coordinates agree;
        // moving the ground would need its matrix here. The call must follow the loop, which fills
        // the list.
        StaticLightBaker.Bake(groundMesh, Matrix4x4.Identity, baked);

        var red = new Material("red", new Color(0.85f, 0.15f, 0.12f));
        var blue = new Material("blue", new Color(0.2f, 0.35f, 0.85f));
        var yellow = new Material("yellow", new Color(0.95f, 0.8f, 0.2f));
        var grey = new Material("grey", new Color(0.6f, 0.6f, 0.62f));
        var tyre = new Material("tyre", new Color(0.12f, 0.12f, 0.13f));

        var box = Place("Box", MeshShapes.Box(new Vector3(1.2f)), red, new Vector3(-4.5f, 0.6f, 1.5f), new Vector3(0, 25, 0));
        // A decal: see-through but for a yellow disc, just off the box's front face.
        var decalTex = new Texture2D(64, 64, "decal").Fill(new Color32(0, 0, 0, 0)).FillCircle(32, 32, 26, new Color32(255, 220, 0));
        decalTex.Apply();
        // The box is 1.2 deep, so its front face lies at z = -0.6 in its own space; -0.61 leaves a
        // gap of 0.01 that keeps the two surfaces from fighting over depth.
        var decal = Place("Decal", MeshShapes.Quad(0.9f, 0.9f), new Material("decal", Color.White) { MainTexture = decalTex }, new Vector3(0, 0, -0.61f));
        // Not keeping the world position makes the numbers given to Place count as an offset from
        // the box, so the decal takes on the box's place and its 25 degree turn. Keeping it would
        // leave the decal near the world origin.
        decal.Transform.SetParent(box.Transform, worldPositionStays: false);
        Place("Rounded", MeshShapes.RoundedBox(new Vector3(1.4f, 1f, 1.4f), 0.25f, 3), blue, new Vector3(-2.4f, 0.5f, 2.5f));
        Place("Cylinder", MeshShapes.Cylinder(0.6f, 1.4f, 20), yellow, new Vector3(-0.6f, 0.7f, 3.2f));
        Place("Sphere", MeshShapes.Sphere(0.7f, 24, 14), grey, new Vector3(1.3f, 0.7f, 3.0f));
        Place("Cone", MeshShapes.Cone(0.6f, 1.3f, 20), red, new Vector3(3.2f, 0.65f, 2.2f));
        Place("Torus", MeshShapes.Torus(0.6f, 0.18f), blue, new Vector3(4.8f, 0.2f, 0.8f));
        Place("Tyre", TyreShape.Tyre(0.45f, 0.3f, 0.25f, 0.08f), tyre, new Vector3(-4.2f, 0.45f, -1.2f), new Vector3(0, 30, 0));

        // A little car: an extruded side profile, a cabin, four tyres, glowing lamps.
        var body = new MeshBuilder();
        // Side outline as (length, height) pairs, swept 1.6 across the car's width. The nose is at
        // 2.0 along the length, which is why the lamps further down sit at z = 2.0.
        var profile = new[] { new Vector2(-1.9f, 0.25f), new Vector2(1.9f, 0.25f), new Vector2(2.0f, 0.65f), new Vector2(1.1f, 0.8f),
            new Vector2(0.6f, 1.3f), new Vector2(-0.9f, 1.3f), new Vector2(-1.5f, 0.85f), new Vector2(-2.0f, 0.8f) };
        body.Extrude(profile, 1.6f, Axis.X);
        // Set between the body and the tyres, so the dark colour goes to the tyres while the body
        // keeps the builder's earlier one. The tyre centres are 0.36 up with a radius of 0.36, so
        // they just touch the ground.
        body.Color = new Color32(40, 40, 44);
        foreach (var (x, z) in new[] { (-0.85f, 1.25f), (0.85f, 1.25f), (-0.85f, -1.25f), (0.85f, -1.25f) })
            body.Tyre(0.36f, 0.26f, 0.18f, 0.06f, 18, Axis.X, new Vector3(x, 0.36f, z));
        var car = Place("Car", body.ToMesh("car"), new Material("paint", new Color(0.1f, 0.55f, 0.35f)), new Vector3(1.2f, 0f, -0.8f), new Vector3(0, -35, 0));

        var lamp = new Material("lamp", new Color(0.9f, 0.9f, 0.8f));
        lamp.SetColor(Material.GlowColorProperty, new Color(1f, 0.85f, 0.4f));
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            var l = Place("Lamp", MeshShapes.Box(new Vector3(0.3f, 0.12f, 0.05f)), lamp, new Vector3(x, 0.62f, 2.0f));
            l.Transform.SetParent(car.Transform, worldPositionStays: false);
        }
        var spotGo = new GameObject("Headlight");
        var spot = spotGo.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = new Color(1f, 0.95f, 0.8f);
        spot.Intensity = 2.2f;
        spot.Range = 12f;
        spot.SpotAngle = 50f;
        // Parented before the local pose is set, so the light rides with the turning car. It sits
        // 0.1 ahead of the nose, and a 12 degree downward tilt from 0.7 up brings the beam's
        // centre to the ground about 3.3 ahead, well within its range of 12.
        spotGo.Transform.SetParent(car.Transform, false);
        spotGo.Transform.LocalPosition = new Vector3(0f, 0.7f, 2.1f);
        spotGo.Transform.LocalRotation = Rotation3.Euler(12f, 0f, 0f);

        var pointGo = new GameObject("Point light");
        var point = pointGo.AddComponent<Light>();
        point.Color = new Color(1f, 0.3f, 0.2f);
        point.Intensity = 2f;
        point.Range = 5f;
        pointGo.Transform.Position = new Vector3(-3f, 1.4f, 0.2f);

        // A number plate with Turkish letters, readable from the camera.
        var plate = Place("Plate", MeshShapes.Box(new Vector3(1.6f, 0.4f, 0.04f)), new Material("plate", Color.White), new Vector3(-1.2f, 1.2f, -2.5f));
        var textGo = new GameObject("Plate text");
        textGo.Transform.SetParent(plate.Transform, false);
        // The plate is 0.04 thick, so its near face is at -0.02; the text floats 0.01 in front of
        // it, on the main camera's side.
        textGo.Transform.LocalPosition = new Vector3(0f, 0f, -0.03f);
        var text = textGo.AddComponent<TextMesh>();
        text.Text = "34 ÇĞİ öşü";
        text.CharacterSize = 0.28f;
        text.Color = new Color(0.05f, 0.1f, 0.3f);

        // A top-down camera into a texture, as a minimap does.
        var mapGo = new GameObject("Map camera");
        var map = mapGo.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 8f;
        map.TargetTexture = new RenderTexture(256, 256, "map");
        map.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        // From 20 up, the ground is already past the fog's start at 18, so the map would be tinted
        // without this. With the light mask empty as well, the camera's own ambient colour is what
        // brightens the picture.
        map.Fog = false;
        map.Shadows = false;
        map.LightMask = 0;
        map.AmbientLight = new Color(0.7f, 0.7f, 0.72f);
        mapGo.Transform.Position = new Vector3(0f, 20f, 0f);
        mapGo.Transform.Rotation = Rotation3.Euler(90f, 0f, 0f);

        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var mapView = GameObject.CreateUI("Map", canvas.RectTransform);
        var rt = mapView.RectTransform!;
        // Anchors and pivot at one pin the view's top right corner to the canvas's, and the
        // negative offset moves it 20 units in from both edges.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.AnchoredPosition = new Vector2(-20f, -20f);
        rt.SizeDelta = new Vector2(220f, 220f);
        mapView.AddComponent<RectMask>().Round = true;
        var picture = GameObject.CreateUI("Picture", rt);
        var pr = picture.RectTransform!;
        // Anchors stretched from corner to corner with no extra size make the picture fill its
        // parent, 220 by 220. It has to be a child of the masked object for the round mask to cut
        // it.
        pr.AnchorMin = Vector2.Zero;
        pr.AnchorMax = Vector2.One;
        pr.SizeDelta = Vector2.Zero;
        picture.AddComponent<RawImage>().RenderTexture = map.TargetTexture;

        var soundGo = new GameObject("Hum");
        var source = soundGo.AddComponent<AudioSource>();
        source.Clip = AudioSynth.Clip("hum", EngineHum.Samples(60f, 0.5f, 0.2f));
        source.Loop = true;
        source.Volume = 0.3f;
        source.PlayOnAwake = true;

        var spin = new GameObject("Spinner").AddComponent<Spin>();
        spin.Target = car.Transform;
    }

    /// <summary>
    /// Creates an unparented object, so the pose given is a world pose. Callers that attach the
    /// result to a parent without keeping the world position turn the same numbers into a local
    /// offset. Leaving out the angles means no rotation.
    /// </summary>
    private static GameObject Place(string name, Mesh mesh, Material material, Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        go.Transform.Position = position;
        go.Transform.Rotation = Rotation3.Euler(euler);
        return go;
    }

    /// <summary>Turns the car slowly so motion shows.</summary>
    private sealed class Spin : Behaviour
    {
        public Transform? Target;

        protected override void Update()
        {
            // Scaling by the frame time keeps the speed at 20 degrees a second whatever the frame
            // rate, a full turn in 18 seconds. Turning about the world's vertical axis keeps the
            // car level, and without a target nothing happens.
            Target?.Rotate(new Vector3(0f, 20f * Time.DeltaTime, 0f), Space.World);
        }
    }
}
