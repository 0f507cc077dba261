/*
 * Reads a JSON object token by token into an ordinal dictionary, failing on the first value that
 * is not a string or the first repeated key.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OlvaneSDK;

/// <summary>Reads a map from text to text: a JSON object whose values are all JSON strings, each key once.</summary>
internal sealed class TextMapConverter : JsonConverter<Dictionary<string, string>>
{
    public override Dictionary<string, string> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("expected an object of texts");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // The reader stands on a property name here; the next Read moves it to the value.
            string key = reader.GetString()!;
            reader.Read();
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException("a value of a text map is not a string");
            // Keys are compared after unescaping and by exact case, so "a" and "A" may both appear
            // but a second "a" fails.
            if (!map.TryAdd(key, reader.GetString()!))
                throw new JsonException("a text map holds a key twice");
        }
        return map;
    }

    public override void Write(Utf8JsonWriter writer, Dictionary<string, string> value, JsonSerializerOptions options) =>
        throw new NotSupportedException("answer records are only read");
}
