using System.Globalization;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Content;

/// <summary>The localisation key of a catalogue entry's name ("part.Wheel.3"), as docs/content.md lists them.</summary>
public static class PartNames
{
    public static string Key(PartType kind, int index) => string.Create(CultureInfo.InvariantCulture, $"part.{kind}.{index}");
}
