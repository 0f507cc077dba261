using Brambleway.Engine;
using Brambleway.Engine.HotUpdate;

namespace Brambleway.Client.Tests.Entry;

/// <summary>What the test game's "AppMain" saw when it woke up.</summary>
public static class GameProbe
{
    public static List<(int Frame, int MetadataLoaded)> Awakenings { get; } = new();

    public static void Awoken() => Awakenings.Add((World.Current.Time.FrameCount, HotUpdateRuntime.LoadedMetadata.Count));
}
