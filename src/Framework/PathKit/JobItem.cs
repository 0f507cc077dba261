using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;

namespace Olvane;

/// <summary>One running search. It owns its containers (the path and both grid-type tables) until its callback has run.</summary>
internal sealed class JobItem
{
    public JobHandle completionHandle;
    public NativeList<PathVec3> path;
    public NativeHashMap<int, int> availableGrids;
    public NativeHashMap<int, int> ignoreGridTypes;
    public required Action<PathVec3[]?> callback;

    /// <summary>Releases the three containers; the search must have completed.</summary>
    public void Release()
    {
        path.Dispose();
        availableGrids.Dispose();
        ignoreGridTypes.Dispose();
    }
}
