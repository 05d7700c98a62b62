using System.Runtime.InteropServices;
using Wheelhouse.Engine;
using Wheelhouse.Game.Play.Challenges;
using Wheelhouse.Game.Content.Art;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Scenes.City;

public static partial class CityArt
{
    /// <summary>The play pieces' materials and painted icons, made once and shared (assets).</summary>
    private static class Materials
    {
        // One set per kind, made when a marker of the kind is first built.
        private static readonly Dictionary<int, Material?> rings = new(), columns = new(), floors = new(), icons = new();

        public static readonly Material BarrelPaint = new("Barrel paint", new Color(0.85f, 0.2f, 0.12f));
        public static readonly Material BarrelBand = new("Barrel band", Color.White) { MainTexture = HazardTexture() };
        public static readonly Material Steel = new("Barrel steel", new Color(0.55f, 0.57f, 0.6f));
        public static readonly Material Curtain = new("Checkpoint curtain", new Color(0.15f, 0.85f, 1f, 0.22f)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true };
        public static readonly Material Beacon = new("Checkpoint beacon", new Color(0.3f, 0.9f, 1f, 0.5f)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true };
        public static readonly Material FinishChequer = new("Finish chequer", new Color(1f, 1f, 1f, 0.8f)) { MainTexture = ChequerTexture() };
        public static readonly Material FinishEdge = ArtKit.Glow("Finish edge", new Color(1f, 0.84f, 0.1f), new Color(0.9f, 0.7f, 0.05f));
        public static readonly Material FinishGlow = new("Finish glow", new Color(1f, 0.84f, 0.1f, 0.18f)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true };

        public static Material Ring(int kind, Color c)
            => Kept(rings, kind) ??= ArtKit.Glow("Marker ring " + kind, c, c);

        public static Material Column(int kind, Color c)
            => Kept(columns, kind) ??= new Material("Marker column " + kind, new Color(c.R, c.G, c.B, 0.3f)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true };

        public static Material Floor(int kind, Color c)
            => Kept(floors, kind) ??= new Material("Marker floor " + kind, new Color(c.R, c.G, c.B, 0.45f)) { Blend = BlendMode.Additive, Unlit = true };

        public static Material Icon(IChallengeKind kind)
            => Kept(icons, kind.GameType) ??= new Material("Marker icon " + kind.GameType, Color.White) { MainTexture = IconTexture(kind), Unlit = true };

        private static ref Material? Kept(Dictionary<int, Material?> kept, int kind)
            => ref CollectionsMarshal.GetValueRefOrAddDefault(kept, kind, out _);

        private static Texture2D IconTexture(IChallengeKind kind)
        {
            var c = (Color32)kind.Look.Color;
            var ink = new Color32(30, 30, 36, 255);
            var t = new Texture2D(128, 128, "icon " + kind.GameType).Fill(c).Ring(64, 64, 63, 56, new Color32(255, 255, 255, 255));
            kind.Look.PaintIcon(t, ink, c);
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
