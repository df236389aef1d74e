namespace Skirmish.Bench;

/// <summary>The list of benchmarks; each entry reports its figures through the callback.</summary>
public static class Benchmarks
{
    public static readonly List<Benchmark> All = new()
    {
        new("engine", false, EngineBench.Run),
        new("nav", false, NavBench.Run),
        new("physics", false, PhysicsBench.Run),
        new("render", true, RenderBench.Run),
    };
}
