namespace Brambleway.Engine.Jobs;

/// <summary>
/// Work over the indices 0 to length - 1, split into batches that run on several threads at once (see
/// <see cref="JobScheduler.ScheduleParallelFor{T}"/>). Each execution may write only what belongs to its
/// own index.
/// </summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
