/*
 * Holds colours as float or 8-bit channels, with implicit conversions both ways, so either type
 * can be passed where the other is expected. Going to bytes rounds and clamps, so precision and
 * values outside 0 to 1 are lost there. The float arithmetic itself does not clamp its channels:
 * multiplying by a factor above 1 can leave them above 1.
 */
using System.Numerics;

namespace Wheelhouse.Engine;

/// <summary>A colour with float channels 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>From 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a hex string such as "FF8800" or "FF8800CC".</summary>
    public static Color FromHex(string hex)
    {
        // Six digits give full alpha; the fourth pair is read only from eight digits on. "#FF8800"
        // yields bytes 255, 136, 0, 255. Fewer than six digits, or a non-hex character in a pair
        // read, throws.
        hex = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), hex.Length >= 8 ? P(6) : (byte)255);
    }
}

/// <summary>A colour with 8-bit channels, as UI colours are given.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping follows rounding, so 1.5 becomes 382 and then 255 instead of wrapping in the byte
    /// cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
