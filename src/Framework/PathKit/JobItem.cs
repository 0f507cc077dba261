using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;

namespace Olvane;

/// <summary>One running search. It owns its containers until its callback has run.</summary>
internal sealed class JobItem
{
    public JobHandle completionHandle;
    public NativeList<PathVec3> path;
    public NativeHashMap<FixedText64, PathNode> pathData;
    public NativeHashMap<FixedText64, NodeGHF> openList;
    public NativeHashMap<FixedText64, int> closeList;
    public NativeHashMap<int, int> availableGrids;
    public NativeHashMap<int, int> ignoreGridTypes;
    public required Action<PathVec3[]?> callback;

    /// <summary>Releases the six containers; the search must have completed.</summary>
    public void Release()
    {
        path.Dispose();
        pathData.Dispose();
        openList.Dispose();
        closeList.Dispose();
        availableGrids.Dispose();
        ignoreGridTypes.Dispose();
    }
}
