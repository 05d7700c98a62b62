/*
 * Supplies the materials for the coins, barrels, checkpoints, finish line and challenge markers,
 * with their textures painted in code rather than loaded. The fixed materials are static fields
 * built when the class initialises; the marker materials are built on first request and kept in
 * arrays indexed by kind. The texture helpers follow one path: paint a new Texture2D, call Apply,
 * and return it for a material's MainTexture. Callers share the same instances, so changing a
 * property on one changes it wherever that material is used.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Scenes.City;

public static partial class CityArt
{
    /// <summary>The play pieces' materials and painted icons, made once and shared (assets).</summary>
    private static class Materials
    {
        /// <summary>
        /// These four arrays are filled on demand by Ring, Column, Floor and Icon. A kind outside 0
        /// to 2 throws, so a fourth kind needs all four lengthened as well as a colour in
        /// kindColors.
        /// </summary>
        private static readonly Material[] rings = new Material[3];
        private static readonly Material[] columns = new Material[3];
        private static readonly Material[] floors = new Material[3];
        private static readonly Material[] icons = new Material[3];

        public static readonly Material CoinFace = new("Coin face", Color.White) { MainTexture = CoinTexture() };
        public static readonly Material CoinRim = ArtKit.Glow("Coin rim", new Color(1f, 0.8f, 0.2f), new Color(0.45f, 0.32f, 0.02f));
        public static readonly Material CoinGlow = new("Coin glow", new Color(1f, 0.85f, 0.3f, 0.35f)) { Blend = BlendMode.Additive, Unlit = true };
        public static readonly Material BarrelPaint = new("Barrel paint", new Color(0.85f, 0.2f, 0.12f));
        public static readonly Material BarrelBand = new("Barrel band", Color.White) { MainTexture = HazardTexture() };
        public static readonly Material Steel = new("Barrel steel", new Color(0.55f, 0.57f, 0.6f));
        public static readonly Material Curtain = new("Checkpoint curtain", new Color(0.15f, 0.85f, 1f, 0.22f)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true };
        public static readonly Material Beacon = new("Checkpoint beacon", new Color(0.3f, 0.9f, 1f, 0.5f)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true };
        public static readonly Material FinishChequer = new("Finish chequer", new Color(1f, 1f, 1f, 0.8f)) { MainTexture = ChequerTexture() };
        public static readonly Material FinishEdge = ArtKit.Glow("Finish edge", new Color(1f, 0.84f, 0.1f), new Color(0.9f, 0.7f, 0.05f));
        public static readonly Material FinishGlow = new("Finish glow", new Color(1f, 0.84f, 0.1f, 0.18f)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true };

        /// <summary>
        /// The kind alone is the cache key: the first call's colour is baked in, and a later call
        /// with another colour gets the first material back. Column and Floor behave the same way.
        /// </summary>
        public static Material Ring(int kind, Color c)
            => rings[kind] ??= ArtKit.Glow("Marker ring " + kind, c, c);

        /// <summary>
        /// Only red, green and blue are taken from c. The alpha is fixed, 0.3 here and 0.45 in
        /// Floor, so the caller's alpha has no effect.
        /// </summary>
        public static Material Column(int kind, Color c)
            => columns[kind] ??= new Material("Marker column " + kind, new Color(c.R, c.G, c.B, 0.3f)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true };

        public static Material Floor(int kind, Color c)
            => floors[kind] ??= new Material("Marker floor " + kind, new Color(c.R, c.G, c.B, 0.45f)) { Blend = BlendMode.Additive, Unlit = true };

        public static Material Icon(int kind)
            => icons[kind] ??= new Material("Marker icon " + kind, Color.White) { MainTexture = IconTexture(kind), Unlit = true };

        /// <summary>
        /// Runs once per kind, behind Icon's cache. The background is the kind's own colour, so
        /// shapes painted in c read as holes in the dark ink. Heights run upwards: the taxi's
        /// wheels are at 44 and its roof sign at 84.
        /// </summary>
        private static Texture2D IconTexture(int kind)
        {
            var c = (Color32)kindColors[kind];
            var ink = new Color32(30, 30, 36, 255);
            var t = new Texture2D(128, 128, "icon " + kind).Fill(c).Ring(64, 64, 63, 56, new Color32(255, 255, 255, 255));
            switch (kind)
            {
                case BarrelKind:
                    // A drum seen from the side, two ribs and a dark band.
                    t.FillRoundedRect(40, 26, 48, 76, 10, ink);
                    t.FillRect(40, 44, 48, 5, c);
                    t.FillRect(40, 78, 48, 5, c);
                    t.FillRect(46, 56, 36, 14, new Color32(255, 255, 255, 255));
                    break;
                case TaxiKind:
                    // A car in profile with a roof sign.
                    t.FillRoundedRect(22, 44, 84, 24, 8, ink);
                    t.FillRoundedRect(40, 64, 48, 20, 6, ink);
                    t.FillRect(56, 84, 16, 8, ink);
                    // Later fills overwrite earlier ones, so the wheels must follow the body and
                    // the hubs must follow the wheels.
                    t.FillCircle(42, 44, 10, ink).FillCircle(86, 44, 10, ink);
                    t.FillCircle(42, 44, 4, c).FillCircle(86, 44, 4, c);
                    break;
                default:
                    // A chequered flag on a pole.
                    t.FillRect(34, 22, 6, 84, ink);
                    // The squares start at x 40, where the pole (34 + 6) ends, and reach 62 + 4 *
                    // 11 = 106, level with the pole's top at 22 + 84.
                    for (int y = 0; y < 4; y++)
                        for (int x = 0; x < 5; x++)
                            t.FillRect(40 + x * 11, 62 + y * 11, 11, 11, (x + y) % 2 == 0 ? ink : new Color32(255, 255, 255, 255));
                    break;
            }
            t.Apply();
            return t;
        }

        private static Texture2D CoinTexture()
        {
            var gold = new Color32(246, 196, 48, 255);
            var deep = new Color32(196, 138, 20, 255);
            var t = new Texture2D(128, 128, "coin").Fill(gold).Ring(64, 64, 63, 52, deep).FillCircle(64, 64, 40, new Color32(252, 214, 84, 255));
            // A five-pointed star, painted as overlapping triangles' worth of discs along its arms.
            for (int arm = 0; arm < 5; arm++)
            {
                // The first arm points straight up and the others follow at 72 degree steps.
                float a = MathF.PI / 2f + arm * MathF.Tau / 5f;
                for (int s = 0; s < 14; s++)
                {
                    // Discs move out by 2.2 while their radius shrinks from 9 to 9 - 13 * 0.6 =
                    // 1.2, which tapers the arm. Its tip ends at 28.6 + 1.2 = 29.8, inside the
                    // pale disc of radius 40. A longer loop would bring the radius to zero at s =
                    // 15.
                    float r = s * 2.2f;
                    t.FillCircle(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r, 9f - s * 0.6f, deep);
                }
            }
            t.Apply();
            return t;
        }

        private static Texture2D HazardTexture()
        {
            var t = new Texture2D(64, 16, "hazard band").DiagonalStripes(8, new Color32(250, 210, 30, 255), new Color32(30, 30, 30, 255));
            t.Apply();
            return t;
        }

        private static Texture2D ChequerTexture()
        {
            var t = new Texture2D(64, 128, "finish chequer").Checker(16, new Color32(250, 250, 250, 230), new Color32(30, 30, 30, 230));
            t.Apply();
            return t;
        }
    }
}
