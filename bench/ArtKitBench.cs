using BenchmarkDotNet.Attributes;
using Kerbside.Art;
using Kerbside.Engine;

namespace Kerbside.Bench;

/// <summary>
/// The art kit's costs: one headless frame of customers posed by the customer clips (per frame, should allocate
/// nothing), making one car's meshes from scratch (once per model, the first time a scene asks), and building and
/// batching the front view's scenery (once per scene load) followed by one frame of the customers.
/// </summary>
[MemoryDiagnoser]
public class ArtKitBench
{
    [Params(3, 12)]
    public int Customers;

    private HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        string[] triggers = ["walk", "idle", "accept", "arrest"];
        for (var i = 0; i < Customers; i++)
        {
            var person = CharacterModels.Build(m_Host.Engine, CharacterModels.All[i % CharacterModels.All.Count]);
            var animator = person.AddComponent<Animator>(a => a.Controller = CharacterClips.Customer);
            animator.Speed = 2f;
            animator.SetTrigger(triggers[i % triggers.Length]);
        }
        m_Host.StepFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void CustomerFrame() => m_Host.Tick();

    [Benchmark]
    public int BuildCarMeshes() => CarModels.BuildMeshes(CarCategory.MUSCLE, broken: true).Body.VertexCount;

    /// <summary>Builds and batches the front view's scenery, destroys it, and runs one frame, which also poses the
    /// animated customers: the build's cost is this minus <see cref="CustomerFrame"/>.</summary>
    [Benchmark]
    public int BuildAndBatchFrontViewThenACustomerFrame()
    {
        var view = new GameObject("Front", m_Host.Engine);
        foreach (var prop in new[] { Props.Lot(m_Host.Engine), Props.ShopFront(m_Host.Engine), Props.Counter(m_Host.Engine), Props.Road(m_Host.Engine), Props.Tree(m_Host.Engine, TreeKind.Palm) })
            prop.Transform.SetParent(view.Transform, keepWorldPlacement: false);
        var report = StaticBatcher.Batch(view);
        view.Destroy();
        m_Host.Tick();
        return report.Batches.Count;
    }
}
