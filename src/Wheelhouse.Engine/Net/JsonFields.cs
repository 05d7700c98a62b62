using System.Text;
using System.Text.Json;

namespace Wheelhouse.Engine;

/// <summary>
/// Reads a JSON object into a record by member name: public fields (and properties) whose
/// names match exactly are filled, absent members keep the record's defaults, unknown members
/// are ignored. The text must be strict JSON (RFC 8259): no comments, no trailing commas, no
/// single quotes, no NaN or leading zeros, no raw control characters in strings, one value with
/// only JSON whitespace around it; a member named twice is refused too; a body must be valid UTF-8 (a byte order mark at the very
/// start is allowed and skipped). Outside documents are not trusted: anything else gives null,
/// never an exception.
/// </summary>
public static class JsonFields
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        // A member named twice could mean either value: such a document is refused.
        AllowDuplicateProperties = false,
        MaxDepth = 32,
    };

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The record a UTF-8 body describes, or null when it is not valid UTF-8 holding a readable object of that shape.</summary>
    public static T? FromJsonUtf8<T>(ReadOnlySpan<byte> utf8) where T : class, new()
    {
        if (utf8.StartsWith(Utf8Bom)) utf8 = utf8[Utf8Bom.Length..];
        return Parse<T>(utf8);
    }

    private static T? Parse<T>(ReadOnlySpan<byte> utf8) where T : class, new()
    {
        // The reader would only notice broken bytes inside the strings it decodes.
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) return null;
        if (!StartsAnObject(utf8)) return null;
        try { return JsonSerializer.Deserialize<T>(utf8, Options); }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The record the text describes, or null when it is not a readable object of that shape.</summary>
    public static T? FromJson<T>(string? json) where T : class, new()
    {
        if (json is null) return null;
        var text = json.AsSpan();
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        // Lone surrogates cannot become UTF-8: such text is not a document.
        try { return Parse<T>(new UTF8Encoding(false, throwOnInvalidBytes: true).GetBytes(text.ToArray())); }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Only an object can be a record; this also rejects "null" and bare values early.</summary>
    private static bool StartsAnObject(ReadOnlySpan<byte> utf8)
    {
        foreach (byte b in utf8)
        {
            if (b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') continue;
            return b == (byte)'{';
        }
        return false;
    }
}
