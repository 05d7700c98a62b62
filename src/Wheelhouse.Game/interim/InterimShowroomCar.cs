/*
 * Builds a showroom car out of simple solids, and a catalogue of parts to put on it. BuildCar
 * creates the object tree under a given parent and returns a ShowroomCar that keeps hold of the
 * materials, texts and anchors which have to change later. BuildCatalogue fills colour, prefab,
 * texture and sound lists together with price lists that run parallel to them, so one index names
 * both a part and its price. Entry 0 is the free default in each priced list. The two builders
 * share no state and can be called in either order.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.MenuScene;
using Wheelhouse.Game.Showroom;

// Stand-in for the shared car model and catalogue being written on another branch.
// Delete this file when the real ones land on main.
namespace Wheelhouse.Game.Interim
{
    /// <summary>
    /// Handles into one built car. The null! fields hold nothing until BuildCar has assigned them,
    /// so an instance made any other way is not ready for use.
    /// </summary>
    internal sealed class ShowroomCar
    {
        public GameObject Root = null!;
        public Test Controller = null!;
        /// <summary>
        /// Body is given to the body box, the roof and both door panels, and Headlight to both
        /// lamps, which lets a single material stand for every piece of that colour.
        /// </summary>
        public Material Body = null!, Window = null!, Headlight = null!;
        public GameObject Sticker = null!;
        public TextMesh PlateFront = null!, PlateBack = null!, WindowFront = null!, WindowBack = null!;
        /// <summary>
        /// Order is front right, front left, rear right, rear left, the same as the controller's
        /// wheels array.
        /// </summary>
        public List<Transform> WheelAnchors = new();
        public Transform Spoiler = null!, Scoop = null!, Exhaust = null!;
        public Transform DoorLeft = null!, DoorRight = null!;
    }

    /// <summary>
    /// Each list is addressed by the part index that gets stored as the player's selection, so
    /// inserting an entry in the middle shifts the meaning of saved selections; append instead.
    /// </summary>
    internal sealed class Catalogue
    {
        public ColorData BodyColors = new(), WindowColors = new(), HeadlightColors = new();
        public ObjectData Wheels = new(), Spoilers = new(), Scoops = new(), Exhausts = new();
        public TextureData Stickers = new(), Covers = new();
        public SoundData Horns = new();
        public PriceData Prices = new();
    }

    internal static class InterimContent
    {
        /// <summary>
        /// The car is laid out in the root's local space with +Z as the front and +X as the right
        /// side. The body is 4.2 long, so its ends lie at z = 2.1 and z = -2.1, where the lamps and
        /// plates are placed.
        /// </summary>
        public static ShowroomCar BuildCar(Transform parent)
        {
            var car = new ShowroomCar();
            var root = new GameObject("Car");
            root.Transform.SetParent(parent, false);
            car.Root = root;
            root.AddComponent<Rigidbody>().Mass = 1200f;
            car.Body = new Material("Body", Color.White);
            car.Window = new Material("Window", new Color(0.1f, 0.12f, 0.15f, 0.8f));
            car.Headlight = new Material("Headlight", Color.White);
            var trim = new Material("Trim", Color.FromBytes(25, 25, 28));
            Shapes.Solid("Body", root.Transform, Shapes.Box(new Vector3(1.8f, 0.55f, 4.2f)), car.Body, new Vector3(0, 0.62f, 0));
            Shapes.Solid("Cabin", root.Transform, Shapes.Box(new Vector3(1.6f, 0.48f, 2.0f)), car.Window, new Vector3(0, 1.12f, -0.2f));
            Shapes.Solid("Roof", root.Transform, Shapes.Box(new Vector3(1.62f, 0.06f, 1.7f)), car.Body, new Vector3(0, 1.38f, -0.3f));
            Shapes.Solid("LampL", root.Transform, Shapes.Box(new Vector3(0.4f, 0.12f, 0.05f)), car.Headlight, new Vector3(-0.6f, 0.72f, 2.1f));
            Shapes.Solid("LampR", root.Transform, Shapes.Box(new Vector3(0.4f, 0.12f, 0.05f)), car.Headlight, new Vector3(0.6f, 0.72f, 2.1f));
            // The body's side is at x = 0.9, half its 1.8 width. Centring this 0.02 thick box at
            // 0.91 lays it against the side from outside, so the two surfaces don't share the same
            // space.
            car.Sticker = Shapes.Solid("Sticker", root.Transform, Shapes.Box(new Vector3(0.02f, 0.3f, 1.2f)), new Material("Sticker", Color.White), new Vector3(0.91f, 0.62f, -0.9f));
            // Texts stand slightly off the surface behind them, here 0.02 beyond the body's end at
            // 2.1, and those at the rear are turned 180 degrees to face backwards.
            car.PlateFront = Text3D("PlateFront", root.Transform, new Vector3(0, 0.45f, 2.12f), 0f);
            car.PlateBack = Text3D("PlateBack", root.Transform, new Vector3(0, 0.45f, -2.12f), 180f);
            car.WindowFront = Text3D("WindowTextFront", root.Transform, new Vector3(0, 1.3f, 0.81f), 0f);
            car.WindowBack = Text3D("WindowTextBack", root.Transform, new Vector3(0, 1.3f, -1.21f), 180f);
            // The order of this array fixes the wheel indices used everywhere else: 0 and 1 are
            // the front pair, 2 and 3 the rear. The height of 0.33 equals the tyre radius, so the
            // tyres touch y = 0.
            foreach (var (name, pos) in new[] { ("FR", new Vector3(0.82f, 0.33f, 1.35f)), ("FL", new Vector3(-0.82f, 0.33f, 1.35f)), ("RR", new Vector3(0.82f, 0.33f, -1.35f)), ("RL", new Vector3(-0.82f, 0.33f, -1.35f)) })
            {
                var anchor = new GameObject("Wheel" + name);
                anchor.Transform.SetParent(root.Transform, false);
                anchor.Transform.LocalPosition = pos;
                car.WheelAnchors.Add(anchor.Transform);
            }
            car.Spoiler = Anchor("SpoilerAnchor", root.Transform, new Vector3(0, 0.9f, -1.95f));
            car.Scoop = Anchor("ScoopAnchor", root.Transform, new Vector3(0, 0.9f, 1.2f));
            car.Exhaust = Anchor("ExhaustAnchor", root.Transform, new Vector3(0.5f, 0.38f, -2.12f));
            // The anchor is the door's front edge. Its 1.1 long panel is shifted back by 0.55, so
            // it runs from z = 0.6 to z = -0.5 and turning the anchor swings the door about that
            // edge.
            car.DoorLeft = Anchor("DoorLeft", root.Transform, new Vector3(-0.92f, 0.7f, 0.6f));
            Shapes.Solid("Panel", car.DoorLeft, Shapes.Box(new Vector3(0.05f, 0.5f, 1.1f)), car.Body, new Vector3(0, 0, -0.55f));
            car.DoorRight = Anchor("DoorRight", root.Transform, new Vector3(0.92f, 0.7f, 0.6f));
            Shapes.Solid("Panel", car.DoorRight, Shapes.Box(new Vector3(0.05f, 0.5f, 1.1f)), car.Body, new Vector3(0, 0, -0.55f));

            car.Controller = root.AddComponent<Test>();
            var wheels = new List<Test.Wheel>();
            for (int i = 0; i < 4; i++)
            {
                // Colliders get objects of their own beside the visual anchors, so turning or
                // moving a collider does not by itself turn the wheel model.
                var wc = new GameObject("Collider" + i);
                wc.Transform.SetParent(root.Transform, false);
                // The lift of 0.12 is half the suspension distance set below, which puts the
                // collider at y = 0.45 over an anchor at 0.33.
                wc.Transform.LocalPosition = car.WheelAnchors[i].LocalPosition + new Vector3(0, 0.12f, 0);
                var collider = wc.AddComponent<WheelCollider>();
                // Must agree with the tyre cylinder's radius in BuildCatalogue, or the wheel would
                // appear to sink or float.
                collider.Radius = 0.33f;
                collider.SuspensionDistance = 0.24f;
                wheels.Add(new Test.Wheel { wheelCollider = collider, wheelTransform = car.WheelAnchors[i] });
            }
            car.Controller.wheels = wheels.ToArray();
            _ = trim;
            return car;
        }

        private static Transform Anchor(string name, Transform parent, Vector3 pos)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = pos;
            return go.Transform;
        }

        /// <summary>
        /// The object is switched off here because no text has been set yet; whoever writes a text
        /// must also activate the object.
        /// </summary>
        private static TextMesh Text3D(string name, Transform parent, Vector3 pos, float yaw)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = pos;
            go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            go.SetActive(false);
            return go.AddComponent<TextMesh>();
        }

        /// <summary>
        /// Loop values used by the prefab factories are first copied to locals such as h, w and r.
        /// A lambda that captured i itself would run after the loop and see its final value.
        /// </summary>
        public static Catalogue BuildCatalogue()
        {
            var c = new Catalogue();
            c.BodyColors.colors.AddRange(new[] { Color.FromBytes(220, 30, 40), Color.FromBytes(30, 90, 200), Color.FromBytes(240, 240, 240), Color.FromBytes(20, 20, 24), Color.FromBytes(250, 190, 20), Color.FromBytes(40, 170, 80) });
            c.WindowColors.colors.AddRange(new[] { new Color(0.1f, 0.12f, 0.15f, 0.8f), new Color(0.2f, 0.3f, 0.6f, 0.7f), new Color(0.05f, 0.05f, 0.05f, 0.95f) });
            c.HeadlightColors.colors.AddRange(new[] { Color.White, Color.FromBytes(120, 170, 255), Color.FromBytes(255, 200, 80) });
            var rimColors = new[] { Color.FromBytes(200, 200, 210), Color.FromBytes(30, 30, 30), Color.FromBytes(230, 180, 40), Color.FromBytes(200, 40, 40) };
            for (int i = 0; i < rimColors.Length; i++)
            {
                // Created once per entry, outside the factory, so the four wheels made from one
                // prefab are all handed the same rim material.
                var m = new Material("Rim" + i, rimColors[i]);
                c.Wheels.objects.Add(new Prefab("Wheel" + i, () =>
                {
                    var w = new GameObject("Wheel");
                    // The 90 degree turn about Z lays the cylinder along the axle. The rim is 0.26
                    // wide against the tyre's 0.24, so it stands out 0.01 on either side and stays
                    // visible.
                    Shapes.Solid("Tyre", w.Transform, Shapes.Cylinder(0.33f, 0.24f, 24), new Material("Tyre", Color.FromBytes(20, 20, 22)), Vector3.Zero, new Vector3(0, 0, 90));
                    Shapes.Solid("Rim", w.Transform, Shapes.Cylinder(0.22f, 0.26f, 24), m, Vector3.Zero, new Vector3(0, 0, 90));
                    return w;
                }));
            }
            var partMat = new Material("Part", Color.FromBytes(30, 30, 34));
            // An empty object stands for "none", so slot 0 can be created, shown and hidden like
            // any other part without a special case.
            c.Spoilers.objects.Add(new Prefab("NoSpoiler", () => new GameObject("NoSpoiler")));
            for (int i = 1; i < 4; i++)
            {
                // Gives wing heights of 0.25, 0.35 and 0.45 for entries 1 to 3. Each post is h
                // tall and centred at h / 2, so it reaches from the anchor up to the wing.
                float h = 0.15f + i * 0.1f;
                c.Spoilers.objects.Add(new Prefab("Spoiler" + i, () =>
                {
                    var s = new GameObject("Spoiler");
                    Shapes.Solid("Wing", s.Transform, Shapes.Box(new Vector3(1.6f, 0.05f, 0.35f)), partMat, new Vector3(0, h, 0));
                    Shapes.Solid("Post", s.Transform, Shapes.Box(new Vector3(0.06f, h, 0.1f)), partMat, new Vector3(0.5f, h / 2, 0));
                    Shapes.Solid("Post", s.Transform, Shapes.Box(new Vector3(0.06f, h, 0.1f)), partMat, new Vector3(-0.5f, h / 2, 0));
                    return s;
                }));
            }
            c.Scoops.objects.Add(new Prefab("NoScoop", () => new GameObject("NoScoop")));
            for (int i = 1; i < 3; i++)
            {
                // Hood widths are 0.6 for entry 1 and 0.8 for entry 2.
                float w = 0.4f + i * 0.2f;
                c.Scoops.objects.Add(new Prefab("Scoop" + i, () =>
                {
                    var s = new GameObject("Scoop");
                    Shapes.Solid("Hood", s.Transform, Shapes.Box(new Vector3(w, 0.12f, 0.6f)), partMat, new Vector3(0, 0.06f, 0));
                    return s;
                }));
            }
            var chrome = new Material("Chrome", Color.FromBytes(190, 195, 205));
            for (int i = 0; i < 3; i++)
            {
                // Pipe radii are 0.04, 0.06 and 0.08. Entry 0 is a real pipe, so this list has no
                // empty prefab.
                float r = 0.04f + i * 0.02f;
                c.Exhausts.objects.Add(new Prefab("Exhaust" + i, () =>
                {
                    var e = new GameObject("Exhaust");
                    Shapes.Solid("Pipe", e.Transform, Shapes.Cylinder(r, 0.3f, 16), chrome, Vector3.Zero, new Vector3(90, 0, 0));
                    return e;
                }));
            }
            // Fills index 0 so that later textures line up with their prices; Garage handles
            // sticker and cover 0 as "none" without reading this texture.
            c.Stickers.textures.Add(new Texture2D(1, 1, "none"));
            c.Covers.textures.Add(new Texture2D(1, 1, "none"));
            for (int i = 1; i < 4; i++)
            {
                // For i from 1 to 3 the varying channel is 60, 120 and 180, which fits a byte.
                // Stickers get counts of 2, 3 and 4, covers 2, 4 and 6.
                c.Stickers.textures.Add(Stripes("sticker" + i, Color.FromBytes((byte)(60 * i), 40, 200), i + 1));
                c.Covers.textures.Add(Stripes("cover" + i, Color.FromBytes(20, (byte)(60 * i), 60), i * 2));
            }
            for (int i = 0; i < 3; i++)
            {
                // 22050 samples make half a second at the rate of 44100 used in the formula below.
                var samples = new float[22050];
                float f = 340f + 120f * i;
                // Taking the sign of the sine turns it into a square wave, at 340, 460 or 580 Hz.
                // The last factor fades it from 0.4 towards zero, so the clip does not end
                // abruptly.
                for (int s = 0; s < samples.Length; s++) samples[s] = 0.4f * MathF.Sign(MathF.Sin(s * f * MathF.Tau / 44100f)) * (1f - s / (float)samples.Length);
                c.Horns.audioClips.Add(new AudioClip("Horn" + i, samples));
            }
            // Each price list is as long as its catalogue list, for example six body colours and
            // six prices. Add a part and its price together: Garage offers an entry without a
            // price at 0.
            var p = c.Prices;
            p.wheels.AddRange(new[] { 0, 1500, 3000, 6000 });
            p.carColor.AddRange(new[] { 0, 500, 500, 800, 1000, 1200 });
            p.windowColor.AddRange(new[] { 0, 700, 900 });
            p.spoilers.AddRange(new[] { 0, 2000, 3500, 5000 });
            p.scoops.AddRange(new[] { 0, 1800, 2600 });
            p.exhausts.AddRange(new[] { 0, 900, 1400 });
            p.stickers.AddRange(new[] { 0, 600, 800, 1000 });
            p.carCovers.AddRange(new[] { 0, 2500, 3000, 4000 });
            p.horns.AddRange(new[] { 0, 400, 700 });
            p.headlightColors.AddRange(new[] { 0, 1200, 1500 });
            return c;
        }

        /// <summary>
        /// Paints diagonal bands, because the colour depends on x + y. Integer division numbers the
        /// bands and even ones take the colour: with count 2, sums 0 to 31 are coloured, 32 to 63
        /// white, 64 to 95 coloured again. A larger count makes narrower bands.
        /// </summary>
        private static Texture2D Stripes(string name, Color c, int count)
        {
            var t = new Texture2D(64, 64, name);
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                    t.SetPixel(x, y, ((x + y) * count / 64) % 2 == 0 ? (Color32)c : (Color32)Color.White);
            t.Apply();
            return t;
        }
    }
}
