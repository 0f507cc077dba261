using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace OlvaneSDK;

/// <summary>
/// Writes the structured arguments of Java calls as one JSON text: records as objects of their public
/// fields in declaration order, string-keyed maps in their enumeration order (insertion order for
/// <see cref="OrderedDictionary{TKey,TValue}"/>), lists as arrays, doubles with ".0" when integral and
/// floats in their shortest form. Refuses non-finite numbers, invalid text, non-text map keys, values
/// that are no record of public fields (dates, GUIDs, time spans, URIs, enums, anonymous and plain
/// objects) and nesting deeper than <see cref="MaxDepth"/>.
/// </summary>
public static class NativeJson
{
    public const int MaxDepth = 64;

    /// <summary>
    /// The writer's own limit sits one above MaxDepth, so Deeper refuses first and the error
    /// carries this class's message.
    /// </summary>
    private static readonly JsonWriterOptions s_Options = new()
    {
        // Leaves letters of every script readable while still escaping markup-sensitive characters.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        MaxDepth = MaxDepth + 1,
        SkipValidation = false,
    };

    private static readonly ConcurrentDictionary<Type, FieldInfo[]?> s_Fields = new();

    /// <summary>The JSON text of <paramref name="value"/>; a null value is the text null.</summary>
    public static string Write(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        try
        {
            // Disposing the writer flushes it into the buffer, so this block must end before
            // WrittenSpan is read.
            using (var writer = new Utf8JsonWriter(buffer, s_Options))
                WriteValue(writer, value, 0);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Refusals raised below derive from Exception directly and pass the filter unwrapped.
            // What lands here comes from elsewhere, such as the InvalidOperationException of a
            // collection changed while it is enumerated.
            throw new NativeJsonException($"cannot write JSON: {ex.Message}", ex);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        // The order of cases matters: strings and maps are enumerable too, so after the
        // IEnumerable case they would come out as arrays.
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(Valid(text)); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case int or long or short or sbyte or byte or ushort or uint or ulong:
                writer.WriteRawValue(Convert.ToString(value, CultureInfo.InvariantCulture)!, skipInputValidation: true);
                break;
            case float single: writer.WriteRawValue(FloatText(single), skipInputValidation: true); break;
            case double number: writer.WriteRawValue(DoubleText(number), skipInputValidation: true); break;
            case IDictionary map: WriteMap(writer, map, Deeper(depth)); break;
            // Takes maps that offer only the generic interfaces. A List of such pairs also matches
            // and becomes an object, not an array.
            case IEnumerable<KeyValuePair<string, object?>> pairs: WritePairs(writer, pairs, Deeper(depth)); break;
            case IEnumerable list: WriteList(writer, list, Deeper(depth)); break;
            default: WriteRecord(writer, value, Deeper(depth)); break;
        }
    }

    private static string Valid(string text) =>
        StrictUtf8.IsValid(text) ? text : throw new NativeJsonException("cannot write a text holding invalid UTF-16 (a lone surrogate) as JSON");

    /// <summary>
    /// The outermost container turns 0 into 1 and the 64th turns 63 into 64; a 65th arrives with 64
    /// and is refused. This also stops a record that refers to itself.
    /// </summary>
    private static int Deeper(int depth) =>
        depth < MaxDepth ? depth + 1 : throw new NativeJsonException($"cannot write JSON nested deeper than {MaxDepth} levels");

    private static string FloatText(float value) =>
        float.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : throw NonFinite(value);

    private static string DoubleText(double value)
    {
        if (!double.IsFinite(value))
            throw NonFinite(value);
        // The value 3 gives "3" and becomes "3.0", while "0.5" and "1E+20" already read as
        // floating point and stay as they are.
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }

    private static NativeJsonException NonFinite(double value) =>
        new($"cannot write the non-finite number {value.ToString(CultureInfo.InvariantCulture)} as JSON");

    private static void WriteMap(Utf8JsonWriter writer, IDictionary map, int depth)
    {
        writer.WriteStartObject();
        foreach (DictionaryEntry entry in map)
        {
            if (entry.Key is not string key)
                throw new NativeJsonException($"cannot write a map key of type {entry.Key.GetType().Name} as JSON; keys are texts");
            writer.WritePropertyName(Valid(key));
            WriteValue(writer, entry.Value, depth);
        }
        writer.WriteEndObject();
    }

    private static void WritePairs(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object?>> pairs, int depth)
    {
        writer.WriteStartObject();
        foreach (KeyValuePair<string, object?> pair in pairs)
        {
            writer.WritePropertyName(Valid(pair.Key));
            WriteValue(writer, pair.Value, depth);
        }
        writer.WriteEndObject();
    }

    private static void WriteList(Utf8JsonWriter writer, IEnumerable list, int depth)
    {
        writer.WriteStartArray();
        foreach (object? element in list)
            WriteValue(writer, element, depth);
        writer.WriteEndArray();
    }

    private static void WriteRecord(Utf8JsonWriter writer, object record, int depth)
    {
        Type type = record.GetType();
        FieldInfo[] fields = s_Fields.GetOrAdd(type, RecordFields)
            ?? throw new NativeJsonException($"cannot write a value of type {type.Name} as JSON: it is not a record of public fields");
        writer.WriteStartObject();
        foreach (FieldInfo field in fields)
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(record), depth);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// The public fields of a record in declaration order; null for a type that is no record. A record
    /// keeps its whole state in public instance fields, at least one. A type that keeps state anywhere
    /// else (a private field, the backing field of a property, as a date, a GUID, a URI or an anonymous
    /// object does) or none at all would come out as an object missing what it holds.
    /// </summary>
    private static FieldInfo[]? RecordFields(Type type)
    {
        if (type.IsEnum)
            return null;
        for (Type? level = type; level is not null && level != typeof(object) && level != typeof(ValueType); level = level.BaseType)
        {
            if (level.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly).Length > 0)
                return null;
        }
        FieldInfo[] fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();
        return fields.Length > 0 ? fields : null;
    }
}
