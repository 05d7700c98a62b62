using System.Text.Json;

namespace Wheelhouse.Engine;

/// <summary>
/// Reads a JSON object into a record by member name: public fields (and properties) whose
/// names match exactly are filled, absent members keep the record's defaults, unknown members
/// are ignored. Outside documents are not trusted: anything unreadable gives null, never an exception.
/// </summary>
public static class JsonFields
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>The record the document describes, or null when it is not a readable object of that shape.</summary>
    public static T? FromJson<T>(string? json) where T : class, new()
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        var text = json.AsSpan().Trim().TrimStart('\uFEFF').Trim();
        // Only an object can be a record; this also rejects "null" and bare values early.
        if (text.Length == 0 || text[0] != '{') return null;
        try { return JsonSerializer.Deserialize<T>(text, Options); }
        catch (Exception)
        {
            return null;
        }
    }
}
