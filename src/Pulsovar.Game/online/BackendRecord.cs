using System.Globalization;
using System.Text.Json;

namespace Pulsovar.Game.Online;

/// <summary>
/// One stored record: keys in the order they were set, each holding a text or a number
/// (whole numbers as <see cref="long"/>, others as <see cref="double"/>).
/// </summary>
public sealed class BackendRecord
{
    private readonly List<string> order = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>Null until the record has been saved once.</summary>
    public string? ObjectId { get; set; }

    public IReadOnlyList<string> Keys => order;

    public BackendRecord Set(string key, string value) => Put(key, value);

    public BackendRecord Set(string key, long value) => Put(key, value);

    public BackendRecord Set(string key, double value) => Put(key, value);

    public bool Has(string key) => values.ContainsKey(key);

    public object? this[string key] => values.GetValueOrDefault(key);

    /// <summary>The value as text (numbers in invariant form), or null when the key is absent.</summary>
    public string? GetText(string key) => values.GetValueOrDefault(key) switch
    {
        null => null,
        string s => s,
        long n => n.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        var other => Convert.ToString(other, CultureInfo.InvariantCulture),
    };

    private BackendRecord Put(string key, object value)
    {
        if (!values.ContainsKey(key)) order.Add(key);
        values[key] = value;
        return this;
    }

    internal void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var key in order)
        {
            switch (values[key])
            {
                case string s: w.WriteString(key, s); break;
                case long n: w.WriteNumber(key, n); break;
                case double d: w.WriteNumber(key, d); break;
            }
        }
        w.WriteEndObject();
    }

    internal static BackendRecord Read(JsonElement e)
    {
        var r = new BackendRecord();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name, p.Value.ValueKind)
            {
                case ("objectId", JsonValueKind.String): r.ObjectId = p.Value.GetString(); break;
                case ("createdAt" or "updatedAt", _): break;
                case (_, JsonValueKind.String): r.Set(p.Name, p.Value.GetString()!); break;
                case (_, JsonValueKind.Number) when p.Value.TryGetInt64(out var n): r.Set(p.Name, n); break;
                case (_, JsonValueKind.Number): r.Set(p.Name, p.Value.GetDouble()); break;
            }
        }
        return r;
    }
}
