/*
 * Carries the part catalogue as plain lists, one entry per choosable part, and the small helpers
 * that menus use to read ownership and to show or hide panels. A part is named by its PartType and
 * its index in the list, and the matching PriceData list is read with that same index.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

// Stand-ins for shared game types that are being written on another branch.
// Delete this file when the real ones land on main.
namespace Wheelhouse.Game.Common
{
    /// <summary>
    /// Member names become part of stored keys through ToString, so renaming one cuts the link to
    /// values already saved under the old name.
    /// </summary>
    public enum PartType
    {
        Wheel, CarColor, WindowColor, Spoiler, Scoop, Sticker, CarPlate, Exhaust, Horn, Camber,
        SuspensionFront, SuspensionBack, CarCover, WindowTextFront, WindowTextBack, Anten, HeadlightColor, FoglightColor,
    }

    public sealed class ColorData { public List<Color> colors = new(); }
    public sealed class ObjectData { public List<Prefab> objects = new(); }
    public sealed class TextureData { public List<Texture2D?> textures = new(); }
    public sealed class SoundData { public List<AudioClip> audioClips = new(); }

    public sealed class PriceData
    {
        public List<int> wheels = new(), carColor = new(), windowColor = new(), spoilers = new(), scoops = new(),
            stickers = new(), exhausts = new(), horns = new(), carCovers = new(), antens = new(), headlightColors = new();
    }
}

namespace MyUtils
{
    public static class Utils
    {
        /// <summary>
        /// The key is the type's name followed by the index, so Spoiler with 2 reads "Spoiler2"; a
        /// nonzero value means owned.
        /// </summary>
        public static bool CheckPartState(PartType type, int i) => PlayerPrefs.GetInt(type.ToString() + i) != 0;
        /// <summary>
        /// Moving in activates the object as well as placing it; the Out variants place it and then
        /// deactivate it.
        /// </summary>
        public static void MoveX(RectTransform rect, float to) { rect.GameObject.SetActive(true); rect.AnchoredPosition = rect.AnchoredPosition with { X = to }; }
        public static void MoveXOut(RectTransform rect, float to) { rect.AnchoredPosition = rect.AnchoredPosition with { X = to }; rect.GameObject.SetActive(false); }
        public static void MoveY(RectTransform rect, float to) { rect.GameObject.SetActive(true); rect.AnchoredPosition = rect.AnchoredPosition with { Y = to }; }
        public static void MoveYOut(RectTransform rect, float to) { rect.AnchoredPosition = rect.AnchoredPosition with { Y = to }; rect.GameObject.SetActive(false); }
        public static void FadeInImageCustom(RectTransform rect, float to) { rect.GameObject.SetActive(true); }
        public static void FadeOutImage(RectTransform rect) { rect.GameObject.SetActive(false); }
        public static void MoneyTextAnimUp(Text text) { }
        public static void MoneyTextAnimDown(Text text) { }
    }
}
