/*
 * Plays one match without a display and turns its report into printed figures, check lines and an
 * exit code. Run reads the options through Parse, hooks a listener to the static kill event,
 * starts the game, runs it to its limit and passes the report to SoakCheck. While the match runs,
 * the listener words each kill within a team with the help of Circumstances, since the positions
 * it needs hold only at that moment; the lines are printed at the end. The exit code is 0 when all
 * checks pass, 1 when one fails and 2 when the options or the start are refused.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Skirmish.Content.Runs;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;

namespace Skirmish.Bench;

/// <summary>
/// One long headless match, checked as a soak: `soak [--level NAME] [--seed N] [--minutes M] [--bots N]
/// [--report PATH]`. It plays until the match is won or M game minutes have passed, prints the run's
/// figures and one PASS or FAIL line per check, and exits with 1 when a check fails. Without --bots the
/// match has the default settings; with it, N bots a side. bench/soak.sh runs a set of them.
/// </summary>
public static class Soak
{
    /// <summary>
    /// The initial values apply to options left out. A null botsPerTeam means default match
    /// settings, which differs from 0, a match with no bots on either side.
    /// </summary>
    sealed class Args
    {
        public string level = "island";
        public int seed = 1;
        public double minutes = 30;
        public int? botsPerTeam;
        public string? report;
    }

    public static int Run(string[] argv)
    {
        var a = Parse(argv, out var error);
        if (a == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: Skirmish.Bench soak [--level NAME] [--seed N] [--minutes M] [--bots N] [--report PATH]");
            return 2;
        }
        var ownKills = new List<string>();
        void OnKill(MatchEvents.Kill k)
        {
            // Kills without a killer or across teams are skipped. A soldier who kills himself is
            // on his own team, so he passes this test and is tagged "self".
            if (!k.killer || k.killer!.team != k.victim.team) return;
            ownKills.Add($"{(k.killer == k.victim ? "self" : "team")} {k.weapon ?? "?"} at {MatchStats.ElapsedGameTime():0} s: {Circumstances(k.killer, k.victim)}");
        }
        MatchEvents.SoldierKilled += OnKill;
        // Started before the game is built, so the real seconds and the real-time factor include
        // the start-up.
        var wall = Stopwatch.StartNew();
        HeadlessGame game;
        try { game = HeadlessGame.Start(a.level, a.seed, a.botsPerTeam is int n ? new StartOptions(match: MatchSettings.PerTeam(n, a.level)) : new StartOptions()); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        using var _ = game;
        // The limit is passed in seconds: the default 30 minutes become 1800.
        game.RunUntil(a.minutes * 60, untilMatchEnds: true);
        double realSeconds = wall.Elapsed.TotalSeconds;
        MatchEvents.SoldierKilled -= OnKill;
        var report = game.Report();
        // Written before the checks, so a failing run leaves its report behind too.
        if (a.report != null) File.WriteAllText(a.report, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));

        var results = SoakCheck.Check(report);
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        Console.WriteLine($"soak: {a.level} seed {a.seed} {(a.botsPerTeam is int b ? $"{b} bots a side" : "default settings")}");
        Console.WriteLine($"soak.gameSeconds: {F(game.runtime.gameTime)}");
        Console.WriteLine($"soak.realSeconds: {F(realSeconds)}");
        Console.WriteLine($"soak.realtimeFactor: {F(game.runtime.gameTime / realSeconds)}");
        Console.WriteLine($"soak.winner: {report["winner"] ?? "none"}");
        var score = (Dictionary<string, int>)report["score"]!;
        var captures = (Dictionary<string, int>)report["captures"]!;
        Console.WriteLine($"soak.score: {score["blue"]}:{score["red"]}, captures {captures["blue"]}:{captures["red"]} (blue:red)");
        var deaths = (Dictionary<string, int>)report["deaths"]!;
        int all = deaths["blue"] + deaths["red"];
        Console.WriteLine($"soak.deaths: {all}");
        Console.WriteLine($"soak.ownTeamKills: {report["ownTeamKills"]}");
        Console.WriteLine($"soak.selfKills: {report["selfKills"]}");
        foreach (var line in ownKills) Console.WriteLine($"  own kill: {line}");
        foreach (var r in results) Console.WriteLine($"{(r.passed ? "PASS" : "FAIL")} {r.name}: {r.detail}");
        return results.All(r => r.passed) ? 0 : 1;
    }

    /// <summary>Where the victim stood from its killer, and where the killer's target was.</summary>
    static string Circumstances(Actor killer, Actor victim)
    {
        var from = killer.Position();
        var text = $"{Vector3.Distance(from, victim.Position()):0.0} m away{(victim.fallenOver ? ", fallen over" : "")}{(killer.IsSeated() ? ", killer seated" : "")}";
        if (killer.controller is not AiActorController ai || !ai.target) return text + ", no target";
        var line = ai.target!.Position() - from;
        // Projects the victim onto the line from killer to target. With the killer at the origin,
        // the target 20 m ahead and the victim 10 m ahead and 3 m aside, along is 10 and off is 3;
        // a negative along means the victim stood behind the killer.
        float along = Vector3.Dot(victim.Position() - from, Vector3.Normalize(line));
        float off = Vector3.Distance(victim.Position(), from + Vector3.Normalize(line) * along);
        return text + $", target {line.Length():0.0} m away; victim {along:0.0} m along the line of fire, {off:0.0} m off it";
    }

    static Args? Parse(string[] argv, out string? error)
    {
        var a = new Args();
        error = null;
        for (int i = 0; i < argv.Length; i++)
        {
            string option = argv[i];
            // Steps i past the value it takes, so the loop does not read it as an option. At the
            // end of the arguments it gives null, which makes the option fail.
            string? Next() => i + 1 < argv.Length ? argv[++i] : null;
            // In the --bots case the last comparison is true whenever it is reached; it only lets
            // the assignment stand inside the condition.
            bool ok = option switch
            {
                "--level" => (a.level = Next() ?? "") != "",
                "--seed" => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out a.seed),
                "--minutes" => double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out a.minutes) && a.minutes > 0,
                "--bots" => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 && (a.botsPerTeam = n) >= 0,
                "--report" => (a.report = Next()) != null,
                _ => false,
            };
            if (!ok)
            {
                error = $"bad or incomplete option '{option}'";
                return null;
            }
        }
        return a;
    }
}
