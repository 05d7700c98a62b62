using System.Globalization;
using System.Text;

namespace Wheelhouse.Engine;

/// <summary>What reading a preference file gave: the values it could read and what was wrong with it.</summary>
internal sealed class PreferenceFileContents
{
    public Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Values of another type that a repeated key also had, at most one per type, in file order.</summary>
    public Dictionary<string, List<PreferenceValue>> OtherTypes { get; } = new(StringComparer.Ordinal);

    public List<string> Problems { get; } = new();
    public bool Clean => Problems.Count == 0;
}

/// <summary>
/// The text form of the store: one key per line, then an end mark with the number of keys.
/// <code>
/// i	money	2500
/// f	Camber	-1.5
/// s	CarPlate	34 ABC 12
/// end	3
/// </code>
/// Fields are separated by a tab; keys and strings escape backslash, tab, line breaks and other
/// control characters, so a line can be read on its own and a raw control character in one is
/// damage. A file cut short loses its end mark, and damaged lines fail to parse, so everything
/// readable is kept and the damage is still noticed. A key is written once; when a damaged file
/// repeats one, its first value is kept (and the first of each other type, for a reader that
/// asks for that type).
/// Numbers are written with the invariant culture; floats in their shortest exact form. The file
/// is written as UTF-8; one saved as UTF-16 with a byte order mark (an editor's doing) is read too.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>A preference file is a few kilobytes; anything this large is not one of ours.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private const string EndMark = "end";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private static readonly UnicodeEncoding Utf16Little = new(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: false);
    private static readonly UnicodeEncoding Utf16Big = new(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: false);

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder(64 + keys.Count * 32);
        foreach (var key in keys)
        {
            var v = values[key];
            switch (v.Kind)
            {
                case PreferenceKind.Int: sb.Append('i'); break;
                case PreferenceKind.Float: sb.Append('f'); break;
                default: sb.Append('s'); break;
            }
            sb.Append('\t');
            Escape(sb, key);
            sb.Append('\t');
            switch (v.Kind)
            {
                case PreferenceKind.Int: sb.Append(v.Int.ToString(CultureInfo.InvariantCulture)); break;
                case PreferenceKind.Float: sb.Append(v.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                default: Escape(sb, v.String); break;
            }
            sb.Append('\n');
        }
        sb.Append(EndMark).Append('\t').Append(keys.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return Utf8.GetBytes(sb.ToString());
    }

    /// <summary>
    /// Reads the lines of a file. <paramref name="cutAtCap"/> says the bytes are the first
    /// <see cref="MaxFileBytes"/> of a larger file: the lines before the cut are kept.
    /// </summary>
    public static PreferenceFileContents Read(ReadOnlySpan<byte> bytes, bool cutAtCap = false)
    {
        var result = new PreferenceFileContents();
        string text = Decode(bytes);

        int badLines = 0, repeated = 0, entries = 0;
        bool sawEnd = false, textAfterEnd = false, endCountWrong = false;
        int start = 0;
        while (start < text.Length)
        {
            int newline = text.IndexOf('\n', start);
            if (newline < 0)
            {
                // No line break at the end: the file was cut off in the middle of this line.
                if (!cutAtCap) result.Problems.Add("the last line is cut short");
                break;
            }
            var line = text.AsSpan(start, newline - start);
            start = newline + 1;
            if (line.EndsWith("\r")) line = line[..^1];

            if (sawEnd)
            {
                if (!line.IsWhiteSpace()) textAfterEnd = true;
                continue;
            }
            if (line.StartsWith(EndMark + "\t", StringComparison.Ordinal))
            {
                sawEnd = true;
                if (!int.TryParse(line[(EndMark.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count != entries)
                    endCountWrong = true;
                continue;
            }
            if (TryParseLine(line, out var key, out var value))
            {
                entries++;
                if (!result.Values.TryGetValue(key, out var first))
                {
                    result.Values.Add(key, value);
                    continue;
                }
                repeated++;
                if (first.Kind == value.Kind) continue;
                if (!result.OtherTypes.TryGetValue(key, out var others)) result.OtherTypes[key] = others = new List<PreferenceValue>(1);
                if (!others.Exists(o => o.Kind == value.Kind)) others.Add(value);
            }
            else badLines++;
        }

        if (cutAtCap) result.Problems.Add($"it is larger than {MaxFileBytes} bytes and only the lines before that were read");
        if (badLines > 0) result.Problems.Add(badLines == 1 ? "1 line could not be read" : $"{badLines} lines could not be read");
        if (repeated > 0) result.Problems.Add(repeated == 1 ? "1 key appears twice" : $"{repeated} keys appear more than once");
        if (!sawEnd && !cutAtCap) result.Problems.Add("the end mark is missing");
        else if (endCountWrong) result.Problems.Add("the end mark does not match the lines read");
        if (textAfterEnd) result.Problems.Add("there is text after the end mark");
        return result;
    }

    /// <summary>
    /// The file's text: UTF-8 as we write it, or UTF-16 when an editor saved it so with a byte
    /// order mark. Broken bytes become U+FFFD, which no line of ours holds, so they read as damage.
    /// </summary>
    private static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Utf8.GetString(bytes[3..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Utf16Little.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Utf16Big.GetString(bytes[2..]);
        return Utf8.GetString(bytes);
    }

    private static bool TryParseLine(ReadOnlySpan<char> line, out string key, out PreferenceValue value)
    {
        key = "";
        value = default;
        if (line.Length < 4 || line[1] != '\t') return false;
        // A decoding error in the bytes shows up as U+FFFD; a real one is always written escaped.
        if (line.Contains('\uFFFD')) return false;
        // The writer escapes every control character, so a raw one (a NUL, say) is damage.
        foreach (char c in line)
            if ((c < ' ' && c != '\t') || c == '\u007F') return false;
        char type = line[0];
        var rest = line[2..];
        int tab = rest.IndexOf('\t');
        if (tab < 0) return false;
        var rawKey = rest[..tab];
        var rawValue = rest[(tab + 1)..];
        if (rawValue.Contains('\t')) return false;
        if (!TryUnescape(rawKey, out key)) return false;
        switch (type)
        {
            case 'i':
                if (!int.TryParse(rawValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return false;
                value = PreferenceValue.FromInt(i);
                return true;
            case 'f':
                if (!float.TryParse(rawValue, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return false;
                value = PreferenceValue.FromFloat(f);
                return true;
            case 's':
                if (!TryUnescape(rawValue, out var s)) return false;
                value = PreferenceValue.FromString(s);
                return true;
            default:
                return false;
        }
    }

    internal static void Escape(StringBuilder sb, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); continue;
                case '\t': sb.Append("\\t"); continue;
                case '\n': sb.Append("\\n"); continue;
                case '\r': sb.Append("\\r"); continue;
            }
            bool pairedSurrogate = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pairedSurrogate)
            {
                sb.Append(c).Append(text[i + 1]);
                i++;
            }
            else if (c < ' ' || c == '\u007F' || c == '\uFFFD' || char.IsSurrogate(c))
            {
                // Lone surrogates would not survive UTF-8, and a literal U+FFFD marks damage when read.
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else sb.Append(c);
        }
    }

    internal static bool TryUnescape(ReadOnlySpan<char> raw, out string text)
    {
        if (raw.IndexOf('\\') < 0)
        {
            text = raw.ToString();
            return true;
        }
        text = "";
        var sb = new StringBuilder(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= raw.Length) return false;
            switch (raw[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u':
                    if (i + 4 >= raw.Length) return false;
                    if (!int.TryParse(raw.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code)) return false;
                    sb.Append((char)code);
                    i += 4;
                    break;
                default:
                    return false;
            }
        }
        text = sb.ToString();
        return true;
    }
}
