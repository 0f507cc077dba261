namespace Brambleway.EndToEnd;

/// <summary>Where these tests find the repository they were built from, and the dotnet host that runs them.</summary>
internal static class Repository
{
    /// <summary>The folder that holds Brambleway.slnx, above the tests' own output.</summary>
    public static string Root()
    {
        DirectoryInfo? folder = new(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Brambleway.slnx")))
            folder = folder.Parent;
        Assert.NotNull(folder);
        return folder.FullName;
    }

    /// <summary>The dotnet executable that runs these tests, so child processes use the same SDK.</summary>
    public static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
}
