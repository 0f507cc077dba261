namespace Brambleway.Engine.Jobs;

/// <summary>
/// A unit of work run once on a worker thread (see <see cref="JobScheduler.Schedule{T}"/>). The
/// scheduler runs its own copy of the struct; results travel through native containers it carries.
/// </summary>
public interface IJob
{
    void Execute();
}
