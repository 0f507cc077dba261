using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brambleway.Engine;
using Brambleway.Engine.Rendering;
using Olvane.BRGKit;

namespace Brambleway.Benchmarks.BRGKit;

/// <summary>Main-thread time of one Update (snapshot, parallel packing, upload) of a group of 100,000 instances.</summary>
[MemoryDiagnoser]
public class BRGUpdateBenchmarks
{
    private const int INSTANCES = 100_000;

    private BRGContainer m_Container = null!;

    [Params(InstanceDataBinding.RawBuffer, InstanceDataBinding.ConstantBufferWindows)]
    public InstanceDataBinding Binding { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Create();
        RenderPlatform.Report(Binding, RenderPlatform.DefaultMaxConstantBufferWindowSize);
        m_Container = new BRGContainer();
        m_Container.Init(InstanceGrid.Cube, new Material(Shader.DefaultInstanced), INSTANCES, false);
        foreach ((Vector3 position, Vector3 forward) in InstanceGrid.Placements(INSTANCES, 0.5f))
            m_Container.AddAgent(position, forward, Vector3.One);
        m_Container.Update();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Container.Shutdown();

    [Benchmark]
    public void Update() => m_Container.Update();
}
