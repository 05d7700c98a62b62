/*
 * Registers six numbered scenes that share one builder and differ only in the view number passed
 * to it. The builder lays out the same sun, ground and car each time, then lets that number decide
 * the wheels, the extra parts and the camera. The car gets no controller or physics here, so it
 * only stands where it is built.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Art;

namespace Wheelhouse.Game.Scenes.Dev;

/// <summary>
/// Development: the car on a sunny yard for a close look. 70 from the front corner, 71 from the
/// rear corner, 72 from the side, 73 from the driver's seat (the bonnet view), 74 and 75 the
/// front and rear corners with a spoiler, scoop, exhaust, sticker, cover and other wheels fitted.
/// </summary>
public static class CarLookScene
{
    public const int Front = 70, Rear = 71, Side = 72, Bonnet = 73, DressedFront = 74, DressedRear = 75;

    public static void Register(SceneRegistry registry)
    {
        // Each pass of the loop has its own view variable, so every stored lambda keeps its own
        // number: scene 72 calls Build(72).
        foreach (int view in new[] { Front, Rear, Side, Bonnet, DressedFront, DressedRear })
            registry.Register(view, $"CarLook{view}", _ => Build(view));
    }

    private static void Build(int view)
    {
        var look = RenderSettings.Current;
        look.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.05f;
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Transform.Rotation = Rotation3.Euler(50f, -35f, 0f);
        var yard = new Material("Yard", Color.White) { MainTexture = ArtKit.Grain("yard", new Color32(120, 122, 126), 0.12f, 5, repeat: true), MainTextureScale = new Vector2(8f, 8f) };
        ArtKit.MeshObject("Ground", MeshShapes.Plane(40f, 40f), yard);

        var parts = CarModel.Build("Car");
        bool dressed = view is DressedFront or DressedRear;
        // The wheel list needs at least four entries for the dressed views, which take index 3.
        var wheel = CarCatalogues.Shared.wheelData.objects[dressed ? 3 : 0];
        foreach (var anchor in new[] { parts.WheelFL, parts.WheelFR, parts.WheelRL, parts.WheelRR }) wheel.Instantiate(anchor);
        if (dressed) Dress(parts);

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.45f, 0.62f, 0.9f);
        cam.FieldOfView = view == Bonnet ? 60f : 40f;
        // Front and DressedFront fall to the last arm. The bonnet target lies 10 units along world
        // +Z, which is straight ahead because the car is never turned.
        var (at, target) = view switch
        {
            Rear or DressedRear => (new Vector3(-4.6f, 2.0f, -6.2f), new Vector3(0f, 0.7f, -0.2f)),
            Side => (new Vector3(-7.8f, 1.2f, 0f), new Vector3(0f, 0.7f, 0f)),
            Bonnet => (parts.BonnetView.Position, parts.BonnetView.Position + new Vector3(0f, 0f, 10f)),
            _ => (new Vector3(4.8f, 1.9f, 6.0f), new Vector3(0f, 0.7f, 0.2f)),
        };
        cam.Transform.Position = at;
        cam.Transform.LookAt(target);
    }

    private static void Dress(CarModelParts parts)
    {
        var c = CarCatalogues.Shared;
        c.spoilerData.objects[2].Instantiate(parts.SpoilerAnchor);
        c.scoopData.objects[1].Instantiate(parts.ScoopAnchor);
        // The index is capped to the list's end: five exhausts give index 2, two give index 1.
        c.exhaustData.objects[Math.Min(2, c.exhaustData.objects.Count - 1)].Instantiate(parts.ExhaustAnchor);
        parts.Sticker.SetActive(true);
        parts.Sticker.GetComponent<MeshRenderer>()!.Material!.MainTexture = c.stickerData.textures[1];
        parts.BodyMaterial.MainTexture = c.coverData.textures[2];
        parts.BodyMaterial.Color = c.carColorData.colors[3];
    }
}
