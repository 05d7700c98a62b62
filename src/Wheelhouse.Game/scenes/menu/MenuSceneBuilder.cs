using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Extras;
using Wheelhouse.Game.Interim;
using Wheelhouse.Game.MainMenu;

namespace Wheelhouse.Game.Scenes.MenuScene;

/// <summary>
/// Build index 0: the garage showroom with the player's car on a turntable, the orbit camera,
/// and the menu's canvas with every panel.
/// </summary>
public static class MenuSceneBuilder
{
    public const string Name = "Menu";

    public static void Build(Scene scene)
    {
        var world = new GameObject("World");
        GarageRoom.Build(world.Transform);
        GarageRoom.Light(world.Transform);

        var turntable = GarageRoom.BuildTurntable(world.Transform);
        var catalogue = InterimContent.BuildCatalogue();
        var car = InterimContent.BuildCar(turntable);
        car.Root.Transform.LocalPosition = new Vector3(0f, GarageRoom.TurntableTop, 0f);

        var camTarget = new GameObject("Cam Target");
        camTarget.Transform.Position = new Vector3(0f, 0.75f, 0f);
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 2.3f, 7.4f);
        cameraObject.Transform.LookAt(camTarget.Transform.Position);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color.FromBytes(18, 20, 26);
        var orbit = cameraObject.AddComponent<CameraRotate>();
        orbit.targetObject = camTarget.Transform;
        orbit.averageDistance = Vector3.Distance(cameraObject.Transform.Position, camTarget.Transform.Position);
        orbit.yMinLimit = 3;
        orbit.yMaxLimit = 32;
        orbit.xSpeed = 120f;
        orbit.ySpeed = 80f;

        var managers = new GameObject("Managers");
        var ui = managers.AddComponent<UIManager>();
        var menu = managers.AddComponent<Menu>();
        var garage = managers.AddComponent<Garage>();
        var settings = managers.AddComponent<Settings>();
        var links = managers.AddComponent<LinkFromWeb>();
        var promo = managers.AddComponent<CrossPromotion>();
        var swipe = managers.AddComponent<SwipeHandler>();

        var remote = RemoteContentSettings.Current;
        links.jsonUrl = remote.linksUrl;
        promo.jsonRawURL = remote.messageUrl;

        var sound = new GameObject("Sound");
        sound.AddComponent<AudioSource>();
        var soundManager = sound.AddComponent<SoundManager>();
        soundManager.doorOpen = MenuSounds.DoorOpen;
        soundManager.doorClose = MenuSounds.DoorClose;

        menu.doorLeft = car.DoorLeft;
        menu.doorRight = car.DoorRight;

        garage.priceData = catalogue.Prices;
        garage.carColorData = catalogue.BodyColors;
        garage.windowColorData = catalogue.WindowColors;
        garage.headlightColorData = catalogue.HeadlightColors;
        garage.wheelData = catalogue.Wheels;
        garage.spoilerData = catalogue.Spoilers;
        garage.scoopData = catalogue.Scoops;
        garage.exhaustData = catalogue.Exhausts;
        garage.stickerData = catalogue.Stickers;
        garage.coverData = catalogue.Covers;
        garage.hornData = catalogue.Horns;
        garage.menuCar = car.Controller;
        garage.wheelTransforms = car.WheelAnchors;
        garage.spoilerTransform = car.Spoiler;
        garage.scoopTransform = car.Scoop;
        garage.exhaustTransform = car.Exhaust;
        garage.carBody = car.Body;
        garage.carWindow = car.Window;
        garage.headlightMat = car.Headlight;
        garage.sticker = car.Sticker;
        garage.plateTextFront = car.PlateFront;
        garage.plateTextBack = car.PlateBack;
        garage.windowTextFront = car.WindowFront;
        garage.windowTextBack = car.WindowBack;

        var scratch = new GameObject("IconScratch");
        scratch.SetActive(false);
        var parts = MenuParts.From(catalogue, scratch.Transform);
        EngineObject.Destroy(scratch);

        var canvas = new MenuCanvas(ui, menu, garage, settings, links, promo, parts);
        canvas.Build();
        swipe.rotationTarget = turntable;
        swipe.m_drag = canvas.Drag;
    }
}
