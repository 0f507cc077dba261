namespace Olvane;

/// <summary>A path request waiting for a free search slot.</summary>
internal sealed record PathFindTask(
    int mapId,
    string startPosKey,
    string endPosKey,
    Action<PathVec3[]?> callback,
    IReadOnlyList<int>? ignoreList);
