using System.Text.Json.Nodes;
using Skirmish.Content.Runs;
using Skirmish.Desktop.Tests.Window;

namespace Skirmish.Desktop.Tests.Match;

/// <summary>
/// The headless program run twice at once, as two processes, on one seed: hash codes, thread timing and
/// anything else that differs between processes must not change the match. 240 game seconds reach past
/// the first ragdolls and explosions, where such differences used to show, and bots drive cars by then.
/// </summary>
public class RepeatAcrossProcessesTests
{
    [Fact]
    public async Task Two_processes_on_one_seed_give_the_same_report()
    {
        var root = DesktopRun.FindRoot();
        var exe = DesktopRun.Program(root);
        var dir = Path.Combine(Skirmish.Tests.TestFolders.root, "repeat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string Run(int i)
            {
                var report = Path.Combine(dir, $"r{i}.json");
                int code = DesktopRun.Run(exe, $"--headless --level island --seed 4411 --duration 240 --report \"{report}\"", root, 600, out var log);
                Assert.True(code == 0, $"run {i} exited with {code}:\n{log}");
                var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
                Assert.Equal(0, (int)r["exceptions"]!);
                Assert.True((double)r["gameSeconds"]! >= 240.0 - 1e-3 || r["winner"] != null, $"run {i} stopped early:\n{log}");
                // The match must have vehicles on the move, driven by bots, for the comparison to cover them.
                Assert.True((double)r["vehicles"]!["car"]!["botDriverKm"]! > 0, $"run {i}: no bot drove a car");
                foreach (var k in RunReport.MACHINE_FIGURES) r.Remove(k);
                return r.ToJsonString();
            }
            var runs = await Task.WhenAll(Task.Run(() => Run(1)), Task.Run(() => Run(2)));
            Assert.Equal(runs[0], runs[1]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
