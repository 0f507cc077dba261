using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;

namespace Brambleway.Engine.Tests.Jobs;

/// <summary>Blocks its worker until the gate opens; stands in for a search that runs for many frames.</summary>
internal struct GateJob(ManualResetEventSlim gate) : IJob
{
    public void Execute() => gate.Wait();
}

/// <summary>Counts how often each index ran and which thread ran it.</summary>
internal struct CountIndicesJob : IJobParallelFor
{
    public NativeArray<int> Hits;
    public NativeArray<int> Threads;
    public int SpinsPerIndex;

    public void Execute(int index)
    {
        Thread.SpinWait(SpinsPerIndex);
        Interlocked.Increment(ref Hits[index]);
        Threads[index] = Environment.CurrentManagedThreadId;
    }
}

/// <summary>Writes a value and the running thread's facts into slot 0..2 of its output.</summary>
internal struct RecordJob : IJob
{
    public NativeArray<int> Output;
    public int Value;

    public void Execute()
    {
        Output[0] = Value;
        Output[1] = Environment.CurrentManagedThreadId;
        Output[2] = Thread.CurrentThread.IsBackground ? 1 : 0;
    }
}

/// <summary>Doubles every element of Source into Target (reads what an earlier job wrote).</summary>
internal struct DoubleJob : IJobParallelFor
{
    public NativeArray<int> Source;
    public NativeArray<int> Target;

    public void Execute(int index) => Target[index] = Source[index] * 2;
}

internal struct ThrowingJob : IJob
{
    public void Execute() => throw new InvalidOperationException("job body failed");
}
