using System.Text.Json.Nodes;

namespace Brambleway.DesktopSdk.Storage;

/// <summary>
/// Sample answers shipped with the desktop SDK (catalogue, web shop, operations, redeem codes). A file
/// of the same name in the SDK folder takes the place of the shipped one, so a developer can try other data.
/// </summary>
internal static class SampleData
{
    public static JsonNode Load(SdkFiles files, string name)
    {
        if (files.ReadJson(name) is { } local)
            return local;
        using Stream stream = typeof(SampleData).Assembly.GetManifestResourceStream("Samples/" + name)
            ?? throw new InvalidOperationException($"sample {name} is not shipped");
        return JsonNode.Parse(stream) ?? throw new InvalidOperationException($"sample {name} is empty");
    }
}
