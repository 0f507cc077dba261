using BenchmarkDotNet.Attributes;
using Brambleway.Engine;
using Brambleway.Engine.Scene;

namespace Brambleway.Benchmarks.Core;

/// <summary>One warm frame of a world holding 1,000 ticking behaviours.</summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    private const int BEHAVIOURS = 1_000;
    private const float DT = 1f / 60f;

    private World m_World = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_World = World.Create();
        for (int i = 0; i < BEHAVIOURS; i++)
            new SceneObject("Ticker" + i).AddComponent<Ticker>();
        for (int i = 0; i < 10; i++)
            m_World.Step(DT);
    }

    [Benchmark]
    public void Step() => m_World.Step(DT);

    private sealed class Ticker : Behaviour
    {
        private float m_Total;

        protected override void FixedUpdate() => m_Total += World.Time.FixedDeltaTime;

        protected override void Update() => m_Total += World.Time.DeltaTime;

        protected override void LateUpdate() => m_Total -= World.Time.DeltaTime;
    }
}
