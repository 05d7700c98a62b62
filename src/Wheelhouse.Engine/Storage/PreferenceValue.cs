/*
 * Carries one preference as a tagged value: Kind says which of the three fields counts, and the
 * factories leave the other two at zero or null. The fields are read-only, so a copied dictionary
 * of values can go to another thread while the store goes on changing its own. The store uses
 * Equals to skip a set that changes nothing.
 */
namespace Wheelhouse.Engine;

public enum PreferenceKind : byte { Int, Float, String }

/// <summary>One stored value: a key holds exactly one of an int, a float or a string.</summary>
public readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private readonly int intValue;
    private readonly float floatValue;
    private readonly string? stringValue;

    private PreferenceValue(PreferenceKind kind, int i, float f, string? s)
    {
        Kind = kind;
        intValue = i;
        floatValue = f;
        stringValue = s;
    }

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue FromString(string value) => new(PreferenceKind.String, 0, 0f, value);

    public PreferenceKind Kind { get; }
    /// <summary>
    /// The three getters do not check Kind: Int on a value made by FromFloat(2.5f) gives 0, so test
    /// Kind first.
    /// </summary>
    public int Int => intValue;
    public float Float => floatValue;
    public string String => stringValue ?? "";

    /// <summary>Same kind and same value; floats compare by bits so -0 and NaN payloads count as changes.</summary>
    public bool Equals(PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => intValue == other.intValue,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
        _ => string.Equals(stringValue, other.stringValue, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PreferenceValue v && Equals(v);

    /// <summary>
    /// Must use the same fields and float bits as Equals, so that equal values get equal hashes.
    /// </summary>
    public override int GetHashCode() => Kind switch
    {
        PreferenceKind.Int => HashCode.Combine(Kind, intValue),
        PreferenceKind.Float => HashCode.Combine(Kind, BitConverter.SingleToInt32Bits(floatValue)),
        _ => HashCode.Combine(Kind, stringValue),
    };

    /// <summary>
    /// Invariant culture keeps the point in 0.5 on every machine.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PreferenceKind.Int => $"int {intValue}",
        PreferenceKind.Float => $"float {floatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"string \"{stringValue}\"",
    };
}
