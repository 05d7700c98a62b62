/*
 * Assembles the menu scene in dependency order: room and turntable, car, orbit camera, manager
 * components, sound, then the canvas. Most of the work is wiring. The managers are added bare and
 * get their references afterwards, with the garage taking its price and part tables from the
 * shared catalogue and its anchors, materials and texts from the showroom car. The canvas comes
 * last because its constructor takes the finished components, and the swipe handler is completed
 * from the canvas after that.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Extras;
using Wheelhouse.Game.Menu;

namespace Wheelhouse.Game.Scenes.Menu;

// The class shares its name with its namespace; name it through an alias from outside it.
using Menu = Wheelhouse.Game.Menu.Menu;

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

        RenderSettings.For(scene).AmbientLight = Color.FromBytes(92, 96, 110);
        var turntable = GarageRoom.BuildTurntable(world.Transform);
        // A three-quarter view of the car to begin with.
        turntable.LocalEulerAngles = new Vector3(0f, -35f, 0f);
        var catalogue = CarCatalogues.Shared;
        var car = ShowroomCar.Build(turntable);
        // The offset is in the turntable's frame, so the car stands on top of the disc and turns
        // with it.
        car.Model.Root.Transform.LocalPosition = new Vector3(0f, GarageRoom.TurntableTop, 0f);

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
        // Measured from the two positions set above, so moving the camera or the target needs no
        // second edit. Here the offset is (0, 1.55, 7.4), a distance of about 7.56.
        orbit.averageDistance = Vector3.Distance(cameraObject.Transform.Position, camTarget.Transform.Position);
        // The opening view looks down at about 11.8 degrees (1.55 up over 7.4 out), which lies
        // between these two limits. Keep it so if the camera is moved.
        orbit.yMinLimit = 5;
        orbit.yMaxLimit = 32;
        orbit.xSpeed = 120f;
        orbit.ySpeed = 80f;

        var managers = new GameObject("Managers");
        var ui = managers.AddComponent<UIManager>();
        var menu = managers.AddComponent<Menu>();
        var garage = managers.AddComponent<Garage>();
        var settings = managers.AddComponent<Settings>();
        managers.AddComponent<DisplaySettings>();
        var links = managers.AddComponent<LinkFromWeb>();
        var promo = managers.AddComponent<CrossPromotion>();
        var swipe = managers.AddComponent<SwipeHandler>();

        // Read once while the scene is built; this code passes no later change of Current on to
        // the two components.
        var remote = RemoteContentSettings.Current;
        links.jsonUrl = remote.linksUrl;
        promo.jsonRawURL = remote.messageUrl;

        var sound = new GameObject("Sound");
        sound.AddComponent<AudioSource>();
        var soundManager = sound.AddComponent<SoundManager>();
        // Reading these properties synthesises the clips on first use; building the scene again
        // reuses them.
        soundManager.doorOpen = MenuSounds.DoorOpen;
        soundManager.doorClose = MenuSounds.DoorClose;
        SceneSound.Add("Music", GameSounds.MenuMusic, AudioChannel.Music, 0.45f);

        menu.promotion = promo;
        swipe.orbitCamera = orbit;
        menu.doorLeft = car.DoorLeft;
        menu.doorRight = car.DoorRight;

        garage.priceData = catalogue.priceData;
        garage.carColorData = catalogue.carColorData;
        garage.windowColorData = catalogue.windowColorData;
        garage.headlightColorData = catalogue.headlightColorData;
        garage.wheelData = catalogue.wheelData;
        garage.spoilerData = catalogue.spoilerData;
        garage.scoopData = catalogue.scoopData;
        garage.exhaustData = catalogue.exhaustData;
        garage.stickerData = catalogue.stickerData;
        garage.coverData = catalogue.coverData;
        garage.hornData = catalogue.hornData;
        garage.menuCar = car.Controller;
        // Order matters: front right, front left, rear right, rear left, the same order as the
        // controller's wheels.
        garage.wheelTransforms = car.WheelAnchors;
        garage.spoilerTransform = car.Model.SpoilerAnchor;
        garage.scoopTransform = car.Model.ScoopAnchor;
        garage.exhaustTransform = car.Model.ExhaustAnchor;
        garage.carBody = car.Model.BodyMaterial;
        garage.carWindow = car.Model.WindowMaterial;
        garage.headlightMat = car.Model.HeadlightMaterial;
        garage.sticker = car.Model.Sticker;
        garage.plateTextFront = car.Model.PlateTextFront;
        garage.plateTextBack = car.Model.PlateTextBack;
        garage.windowTextFront = car.Model.WindowTextFront;
        garage.windowTextBack = car.Model.WindowTextBack;

        // Built from the same catalogue as the garage tables above, so the panels and the garage
        // work from one set of parts.
        var parts = MenuParts.For(catalogue);

        var canvas = new MenuCanvas(ui, menu, garage, settings, links, promo, parts);
        canvas.Build();
        swipe.rotationTarget = turntable;
        // Read only after Build has run on the canvas; keep this order.
        swipe.m_drag = canvas.Drag;
    }
}
