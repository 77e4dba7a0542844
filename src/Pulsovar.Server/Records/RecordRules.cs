using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pulsovar.Server.Records;

/// <summary>A record's data: a flat JSON object whose values are texts or numbers, keys in the order sent.</summary>
internal sealed class RecordFields(List<KeyValuePair<string, JsonElement>> fields)
{
    public IReadOnlyList<KeyValuePair<string, JsonElement>> All => fields;

    public bool TryGet(string key, out JsonElement value)
    {
        foreach (var (k, v) in fields)
            if (k == key) { value = v; return true; }
        value = default;
        return false;
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in fields)
            {
                w.WritePropertyName(k);
                // Numbers are written in their shortest form, never as sent: "1e300" stays nine
                // characters whichever database keeps it, and both keep the same value.
                if (v.ValueKind == JsonValueKind.Number)
                {
                    if (v.TryGetInt64(out var whole)) w.WriteNumberValue(whole);
                    else w.WriteNumberValue(v.GetDouble());
                }
                else
                {
                    v.WriteTo(w);
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>What any record of any class must look like.</summary>
internal static partial class RecordRules
{
    public const int MaxKeys = 64;
    public const int MaxTextLength = 2000;
    public const int MaxFind = 2000;
    public const int DefaultFind = 100;
    public const int MaxPerGroup = 100;

    /// <summary>Keys the server writes into every record it returns; clients cannot set them.</summary>
    public static readonly string[] ReservedKeys = ["objectId", "createdAt", "updatedAt"];

    /// <summary>Class names and keys: a letter or underscore, then letters, digits or underscores.</summary>
    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$", RegexOptions.CultureInvariant)]
    public static partial Regex Identifier();

    public static bool IsIdentifier(string? text) => text != null && Identifier().IsMatch(text);

    public static (RecordFields? fields, string? error) Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return (null, "the body must be a JSON object");
        var list = new List<KeyValuePair<string, JsonElement>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            if (!IsIdentifier(p.Name)) return (null, $"key \"{Shorten(p.Name)}\" is not a plain name (letters, digits, underscore)");
            if (ReservedKeys.Contains(p.Name)) return (null, $"key \"{p.Name}\" is set by the server");
            if (!seen.Add(p.Name)) return (null, $"key \"{p.Name}\" appears twice");
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String when p.Value.GetString()!.Length > MaxTextLength:
                    return (null, $"value of \"{p.Name}\" is longer than {MaxTextLength} characters");
                case JsonValueKind.Number when !p.Value.TryGetDouble(out var d) || !double.IsFinite(d):
                    return (null, $"value of \"{p.Name}\" is not a finite number");
                case JsonValueKind.String or JsonValueKind.Number:
                    break;
                default:
                    return (null, $"value of \"{p.Name}\" must be a text or a number");
            }
            list.Add(new(p.Name, p.Value.Clone()));
            if (list.Count > MaxKeys) return (null, $"a record holds at most {MaxKeys} keys");
        }
        return (new RecordFields(list), null);
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
