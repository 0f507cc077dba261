namespace Brambleway.PackBuilder;

/// <summary>What a build did: its errors (nothing is written when there are any) and the files it wrote or removed.</summary>
public sealed record PackResult(IReadOnlyList<string> Errors, IReadOnlyList<string> Written, IReadOnlyList<string> Removed)
{
    public bool Succeeded => Errors.Count == 0;
}
