using BenchmarkDotNet.Attributes;

namespace Tintly.Benchmarks;

/// <summary>The fill of the largest region of a committed 1024 picture, against OpenCV's flood fill.</summary>
[MemoryDiagnoser]
public class FillBenchmarks
{
    FillFixture fixture = null!;

    [GlobalSetup]
    public void Setup() => fixture = new FillFixture();

    [Benchmark]
    public int TintlyFill() => fixture.TintlyFill();

    [Benchmark(Baseline = true)]
    public int OpenCvFloodFill() => fixture.OpenCvFill();

    [Benchmark]
    public int OpenCvMaskFloodFill() => fixture.OpenCvMaskFill();
}

/// <summary>The read-back of the canvas target and the completion test at 1024.</summary>
[MemoryDiagnoser]
public class CommitBenchmarks
{
    CanvasRig rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new CanvasRig();
        rig.Open(0);
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark]
    public bool ReadBackAndCompletionTest() => rig.Commit();
}

/// <summary>The whole commit of a finished picture: read-back, full completion test, undo snapshot, canvas redraw.</summary>
[MemoryDiagnoser]
public class FullCommitBenchmarks
{
    CanvasRig rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new CanvasRig();
        rig.Open(0);
        rig.Finish();
    }

    [IterationCleanup]
    public void Drain() => Tintly.Engine.WorkStore.Flush();

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark]
    public bool CommitFull() => rig.CommitFull();
}

/// <summary>A 12-megapixel photo made into a colouring page, against the same steps in OpenCV.</summary>
[MemoryDiagnoser]
public class PageBenchmarks
{
    PageFixture fixture = null!;

    [GlobalSetup]
    public void Setup() => fixture = new PageFixture();

    [Benchmark]
    public int TintlyPage() => fixture.Tintly();

    [Benchmark(Baseline = true)]
    public int OpenCvPage() => fixture.OpenCv();
}
