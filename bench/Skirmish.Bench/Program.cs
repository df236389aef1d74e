using System.Globalization;
using Skirmish.Game.Common;

namespace Skirmish.Bench;

/// <summary>
/// One program for every benchmark: `list` names them, `run NAME` runs one, `run all` runs every
/// headless one. Each prints one figure per line as `key: value`. `soak` plays one long match and checks it
/// (see <see cref="Soak"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] == "list")
        {
            foreach (var b in Benchmarks.All) Console.WriteLine(b.windowed ? $"{b.name} (windowed)" : b.name);
            return 0;
        }
        if (args[0] == "soak")
        {
            Skirmish.Engine.Log.echoToConsole = false;
            Layers.ConfigurePhysics();
            return Soak.Run(args[1..]);
        }
        if (args[0] != "run" || args.Length < 2)
        {
            Console.Error.WriteLine("usage: Skirmish.Bench list | run NAME | run all | soak [options]");
            return 2;
        }
        var chosen = args[1] == "all"
            ? Benchmarks.All.Where(b => !b.windowed).ToList()
            : Benchmarks.All.Where(b => b.name == args[1]).ToList();
        if (chosen.Count == 0) { Console.Error.WriteLine($"unknown benchmark '{args[1]}'"); return 2; }
        Skirmish.Engine.Log.echoToConsole = false;
        Layers.ConfigurePhysics();
        foreach (var b in chosen)
            b.run((key, value) => Console.WriteLine($"{key}: {value.ToString("0.###", CultureInfo.InvariantCulture)}"));
        return 0;
    }
}

public sealed record Benchmark(string name, bool windowed, Action<Action<string, double>> run);
