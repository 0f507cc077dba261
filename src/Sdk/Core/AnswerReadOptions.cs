using System.Text.Json;
using System.Text.Json.Serialization;

namespace OlvaneSDK;

/// <summary>
/// How answer records are mapped: public fields by exact name, unknown keys skipped, absent keys leave
/// the start value, numbers and texts never converted into one another, duplicate keys refused, and
/// lists of records and text maps holding nothing but records and texts.
/// </summary>
internal static class AnswerReadOptions
{
    public const int MaxDepth = 64;

    public static JsonSerializerOptions Records { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        AllowDuplicateProperties = false,
        MaxDepth = MaxDepth,
        Converters = { new RecordListConverterFactory(), new TextMapConverter() },
    };

    public static JsonDocumentOptions Document { get; } = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowDuplicateProperties = false,
        MaxDepth = MaxDepth,
    };
}
