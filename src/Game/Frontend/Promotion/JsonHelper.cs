using System.Text.Json;

namespace Morvane.Game.Frontend.Promotion;

/// <summary>
/// Reads a JSON object whose member "Items" is an array of records, filling each record's public fields by member
/// name. Meant for downloaded text: nesting and item count are capped before anything is built.
/// </summary>
public static class JsonHelper
{
    /// <summary>The feed is three levels deep (object, array, item); anything much deeper is not a feed.</summary>
    public const int MaxDepth = 8;
    /// <summary>Items past this many are not read.</summary>
    public const int MaxItems = 64;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = MaxDepth,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>
    /// The records of <paramref name="json"/>'s "Items", in order (none when the member is missing or null).
    /// Items that are not objects of the record's member types are left out and counted in <paramref name="skipped"/>.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, is nested too deep, or is not an object with an array of items.</exception>
    public static T[] FromJson<T>(string json, out int skipped) where T : class
    {
        skipped = 0;
        using var doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { MaxDepth = MaxDepth });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the text is not a JSON object");
        if (!root.TryGetProperty("Items", out var items) || items.ValueKind == JsonValueKind.Null) return Array.Empty<T>();
        if (items.ValueKind != JsonValueKind.Array) throw new JsonException("\"Items\" is not an array");

        int count = items.GetArrayLength();
        var result = new List<T>(Math.Min(count, MaxItems));
        foreach (var item in items.EnumerateArray())
        {
            if (result.Count + skipped >= MaxItems) { skipped += count - MaxItems; break; }
            T? record = null;
            if (item.ValueKind == JsonValueKind.Object)
            {
                try { record = item.Deserialize<T>(Options); }
                catch (JsonException) { }
            }
            if (record == null) skipped++;
            else result.Add(record);
        }
        return result.ToArray();
    }

    public static T[] FromJson<T>(string json) where T : class => FromJson<T>(json, out _);
}
