using System.Text.Json;

namespace OlvaneSDK;

/// <summary>
/// One parsed answer from the Android SDK: a JSON object with an integer "msgType" and the typed reads
/// of its payload keys. Every failed read throws <see cref="MalformedAnswerException"/>.
/// </summary>
internal sealed class NativeAnswer : IDisposable
{
    private readonly JsonDocument m_Document;

    private NativeAnswer(string text, JsonDocument document)
    {
        Text = text;
        m_Document = document;
        MsgType = ReadInt("msgType");
    }

    /// <summary>The answer as it arrived.</summary>
    public string Text { get; }

    public int MsgType { get; }

    private JsonElement Root => m_Document.RootElement;

    /// <summary>Parses the text; fails unless it is one JSON object with an integer "msgType".</summary>
    public static NativeAnswer Parse(string? text)
    {
        if (text is null)
            throw new MalformedAnswerException("the answer is null, not a JSON text");
        byte[] utf8;
        try
        {
            utf8 = StrictUtf8.Encoding.GetBytes(text);
        }
        catch (ArgumentException ex)
        {
            throw new MalformedAnswerException("not a JSON text (invalid UTF-16)", ex);
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, AnswerReadOptions.Document);
        }
        catch (JsonException ex)
        {
            // A key given twice is refused without a position; the reader's own message would quote the key.
            string where = ex.LineNumber is { } line ? $" (line {line}, byte {ex.BytePositionInLine})" : " (a key given twice, or no position known)";
            throw new MalformedAnswerException("not a JSON text" + where, ex);
        }
        try
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new MalformedAnswerException($"the top level is {Describe(document.RootElement.ValueKind)}, not an object");
            return new NativeAnswer(text, document);
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    public string ReadText(string key)
    {
        JsonElement value = Value(key, JsonValueKind.String, "a JSON string");
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException ex)
        {
            throw MalformedAnswerException.Key(key, "a JSON string of valid UTF-16", ex);
        }
    }

    public int ReadInt(string key) =>
        IsInteger(Value(key, JsonValueKind.Number, "a JSON integer"), out long value) && value is >= int.MinValue and <= int.MaxValue
            ? (int)value
            : throw MalformedAnswerException.Key(key, "a JSON integer of 32 bits");

    public long ReadLong(string key) =>
        IsInteger(Value(key, JsonValueKind.Number, "a JSON integer"), out long value)
            ? value
            : throw MalformedAnswerException.Key(key, "a JSON integer of 64 bits");

    public bool ReadBool(string key)
    {
        if (!Root.TryGetProperty(key, out JsonElement value) || value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw MalformedAnswerException.Key(key, "true or false");
        return value.GetBoolean();
    }

    /// <summary>A JSON object mapped onto <typeparamref name="T"/>'s public fields.</summary>
    public T ReadRecord<T>(string key)
        where T : class
    {
        JsonElement value = Value(key, JsonValueKind.Object, $"an object of {typeof(T).Name}");
        return Map<T>(key, value, $"an object that fits {typeof(T).Name}");
    }

    /// <summary>A JSON array of objects, each mapped onto <typeparamref name="T"/>, in order.</summary>
    public List<T> ReadRecordList<T>(string key)
        where T : class
    {
        JsonElement value = Value(key, JsonValueKind.Array, $"an array of {typeof(T).Name}");
        return Map<List<T>>(key, value, $"an array of objects that fit {typeof(T).Name}");
    }

    /// <summary>The JSON text of the key's value, which must be of the given kind.</summary>
    public string RawText(string key, JsonValueKind kind) => Value(key, kind, Describe(kind)).GetRawText();

    public void Dispose() => m_Document.Dispose();

    private JsonElement Value(string key, JsonValueKind kind, string expected)
    {
        if (!Root.TryGetProperty(key, out JsonElement value) || value.ValueKind != kind)
            throw MalformedAnswerException.Key(key, expected);
        return value;
    }

    private static T Map<T>(string key, JsonElement value, string expected)
        where T : class
    {
        try
        {
            return value.Deserialize<T>(AnswerReadOptions.Records) ?? throw MalformedAnswerException.Key(key, expected);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            throw MalformedAnswerException.Key(key, expected, ex);
        }
    }

    /// <summary>A JSON number written without fraction or exponent that fits 64 bits.</summary>
    private static bool IsInteger(JsonElement number, out long value)
    {
        value = 0;
        string raw = number.GetRawText();
        return raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0 && number.TryGetInt64(out value);
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a JSON string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
