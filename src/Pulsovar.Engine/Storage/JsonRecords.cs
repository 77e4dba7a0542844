using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Pulsovar.Engine;

/// <summary>
/// JSON of plain records: the public instance fields of a class, written compactly in UTF-8 with the
/// keys in field declaration order. Reading starts from zero values, so a missing key reads as 0, false,
/// an empty text or an empty array; unknown keys are ignored. Fields may be numbers, booleans, texts,
/// nested records, and arrays or lists of these.
/// </summary>
public static class JsonRecords
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    // Texts keep their own UTF-8 characters (a player's name in Japanese stays readable in the file);
    // quotes, backslashes and control characters are still escaped. These files never go into a web page.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static FieldInfo[] Fields(Type type) => FieldsByType.GetOrAdd(type, t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken).ToArray());

    public static string ToJson(object record)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
            WriteValue(writer, record, record.GetType());
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The record read from <paramref name="json"/>; throws <see cref="JsonException"/> when the text is not JSON of an object.</summary>
    public static T FromJson<T>(string json) where T : class
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
        return (T)ReadRecord(doc.RootElement, typeof(T));
    }

    /// <summary>The record read from <paramref name="json"/>, or none when the text is not such JSON.</summary>
    public static T? TryFromJson<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return FromJson<T>(json); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException) { return null; }
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, Type type)
    {
        switch (value)
        {
            case null:
                if (type == typeof(string)) w.WriteStringValue("");
                else if (type.IsArray || IsList(type)) { w.WriteStartArray(); w.WriteEndArray(); }
                else w.WriteNullValue();
                return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float f: w.WriteNumberValue(float.IsFinite(f) ? f : 0f); return;
            case double d: w.WriteNumberValue(double.IsFinite(d) ? d : 0d); return;
            case byte u8: w.WriteNumberValue(u8); return;
            case short i16: w.WriteNumberValue(i16); return;
            case uint u32: w.WriteNumberValue(u32); return;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e)); return;
            case IList list:
            {
                var element = ElementType(type);
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, element);
                w.WriteEndArray();
                return;
            }
            default:
                w.WriteStartObject();
                foreach (var f in Fields(value.GetType()))
                {
                    w.WritePropertyName(f.Name);
                    WriteValue(w, f.GetValue(value), f.FieldType);
                }
                w.WriteEndObject();
                return;
        }
    }

    private static object ReadRecord(JsonElement element, Type type)
    {
        var record = RuntimeHelpers.GetUninitializedObject(type);
        var present = element.ValueKind == JsonValueKind.Object;
        foreach (var f in Fields(type))
        {
            var value = present && element.TryGetProperty(f.Name, out var v) ? ReadValue(v, f.FieldType) : ZeroValue(f.FieldType);
            f.SetValue(record, value);
        }
        return record;
    }

    private static object? ReadValue(JsonElement v, Type type)
    {
        if (v.ValueKind == JsonValueKind.Null) return ZeroValue(type);
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText();
        if (type == typeof(bool)) return v.ValueKind == JsonValueKind.True;
        if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number ? (int)v.GetDouble() : 0;
        if (type == typeof(long)) return v.ValueKind == JsonValueKind.Number ? (long)v.GetDouble() : 0L;
        if (type == typeof(float)) return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;
        if (type == typeof(double)) return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : 0d;
        if (type == typeof(byte) || type == typeof(short) || type == typeof(uint) || type.IsEnum)
            return v.ValueKind == JsonValueKind.Number ? Convert.ChangeType((long)v.GetDouble(), type.IsEnum ? Enum.GetUnderlyingType(type) : type) : ZeroValue(type);
        if (type.IsArray || IsList(type))
        {
            var element = ElementType(type);
            var items = new List<object?>();
            if (v.ValueKind == JsonValueKind.Array)
                foreach (var item in v.EnumerateArray()) items.Add(ReadValue(item, element));
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, items.Count);
                for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        return ReadRecord(v, type);
    }

    private static object? ZeroValue(Type type)
    {
        if (type == typeof(string)) return "";
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 0);
        if (IsList(type)) return Activator.CreateInstance(type);
        if (type.IsValueType) return Activator.CreateInstance(type);
        return type.IsClass && type != typeof(object) ? ReadRecord(default, type) : null;
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
    private static Type ElementType(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
}
