namespace Brambleway.PackBuilder;

/// <summary>A bundle as the content manifest describes it, under its normalised name.</summary>
internal sealed record ContentBundle(string Name, IReadOnlyList<ContentAsset> Assets);
