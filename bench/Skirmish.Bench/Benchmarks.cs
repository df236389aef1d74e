/*
 * Holds the table that the command line reads: the name, windowed flag and entry method of each
 * benchmark. `run all` takes the entries in this order and skips those flagged true, which run
 * only by name.
 */
namespace Skirmish.Bench;

/// <summary>The list of benchmarks; each entry reports its figures through the callback.</summary>
public static class Benchmarks
{
    public static readonly List<Benchmark> All = new()
    {
        new("engine", false, EngineBench.Run),
        new("match", false, MatchBench.Run),
        new("weapons", false, WeaponsBench.Run),
        new("nav", false, NavBench.Run),
        new("cover", false, CoverBench.Run),
        new("physics", false, PhysicsBench.Run),
        new("profile", false, ProfileMatch.Run),
        new("ragdoll", false, RagdollBench.Run),
        new("vehicles", false, VehiclesBench.Run),
        new("render", true, RenderBench.Run),
        new("render-match", true, RenderMatchBench.Run),
    };
}
