/*
 * Supplies a List converter that checks the token type of each element before deserializing it, so
 * a null inside an array fails the read instead of becoming a null entry.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OlvaneSDK;

/// <summary>Reads a list of records, refusing any element that is not a JSON object (null included).</summary>
internal sealed class RecordListConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// Accepts exactly List of a class that is not itself enumerable: a list of records matches,
    /// while List&lt;int&gt;, List&lt;string&gt; and a list of lists do not.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>)
        && typeToConvert.GetGenericArguments()[0] is { IsClass: true } element && !typeof(System.Collections.IEnumerable).IsAssignableFrom(element);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(RecordListConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;

    private sealed class RecordListConverter<T> : JsonConverter<List<T>>
        where T : class
    {
        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException($"expected an array of {typeof(T).Name}");
            var list = new List<T>();
            // Each Deserialize leaves the reader on the element's closing brace, so the next Read
            // reaches either another element or the closing bracket, where a converter must stop.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject)
                    throw new JsonException($"an element of a list of {typeof(T).Name} is not an object");
                // Passing the same options on lets lists nested inside a record follow the same
                // rules.
                list.Add(JsonSerializer.Deserialize<T>(ref reader, options)!);
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options) =>
            throw new NotSupportedException("answer records are only read");
    }
}
