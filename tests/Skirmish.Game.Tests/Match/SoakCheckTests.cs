/*
 * Feeds SoakCheck.Check a report and reads back named results, each with passed and detail. Sound
 * builds the healthy JSON report that most tests start from; the fault theory damages one value in
 * a fresh copy and looks at which names fail. The last two tests play a headless match instead:
 * one shows that a real report holds the fields the checks read, the other compares the course in
 * the watch samples with the scores, flags and final owners of the same match.
 */
using System.Text.Json.Nodes;
using Skirmish.Content.Runs;
using Skirmish.Game.Battle;

namespace Skirmish.Game.Tests.Match;

/// <summary>The soak's checks: a sound long report passes them all, and each fault fails its own check.</summary>
public class SoakCheckTests
{
    /// <summary>
    /// A 30-minute report with steady counts, flat memory, deaths in each window and bots at the wheel; beside
    /// the counts each sample tells the match's course, whose scores grow as matches do.
    /// </summary>
    static JsonObject Sound()
    {
        var samples = new JsonArray();
        // Both ends are included, so there are 181 samples ten seconds apart. The wreck count is 1
        // at each multiple of 300 and 0 between, so it moves without growing.
        for (int s = 0; s <= 1800; s += 10)
            samples.Add(new JsonObject { ["second"] = s, ["routines"] = 200, ["objects"] = 10000, ["projectiles"] = 10, ["wrecks"] = s % 300 == 0 ? 1 : 0,
                ["course"] = new JsonObject { ["score"] = new JsonArray(s, s / 2), ["flags"] = new JsonArray(3, 2) } });
        // The six death windows of five minutes cover the 1800 seconds. Managed memory rises by 3
        // MB and decalsMax equals decalBuffer, so a modest rise and an exactly full buffer both
        // have to pass.
        return new JsonObject
        {
            ["exceptions"] = 0,
            ["gameSeconds"] = 1800.0,
            ["watchSamples"] = samples,
            ["watch"] = new JsonObject { ["managedMBAt120s"] = 60.0, ["managedMBEnd"] = 63.0, ["decalsMax"] = 256.0, ["decalBuffer"] = 256.0 },
            ["deathsPer5Minutes"] = new JsonArray(20, 31, 25, 19, 40, 12),
            ["vehicles"] = new JsonObject
            {
                ["car"] = new JsonObject { ["spawned"] = 18, ["botDriverKm"] = 3.5 },
                ["boat"] = new JsonObject { ["spawned"] = 0, ["botDriverKm"] = 0.0 },
                ["emplacement"] = new JsonObject { ["spawned"] = 4, ["botDriverKm"] = 0.0, ["botSeatSeconds"] = 120.0 },
            },
            ["winner"] = null,
        };
    }

    /// <summary>
    /// Puts a ramp on one count, in place: sample i gains perSample * i. With routines and 2, the
    /// first sample stays at 200 and the last, i = 180, becomes 560. Each sample must already hold
    /// the count as a number, because the old value is read first.
    /// </summary>
    static void Grow(JsonObject r, string count, int perSample)
    {
        int i = 0;
        // Only the objects inside the array change, not the array being walked, so the loop may
        // write as it goes.
        foreach (var s in (JsonArray)r["watchSamples"]!) s![count] = (int)s[count]! + perSample * i++;
    }

    [Fact]
    public void A_sound_report_passes_every_check_and_an_empty_kind_of_vehicle_is_not_judged()
    {
        var results = SoakCheck.Check(Sound());
        Assert.All(results, r => Assert.True(r.passed, $"{r.name}: {r.detail}"));
        Assert.Contains(results, r => r.name == "bots drive car");
        // The boat has none spawned, so its check is missing from the results instead of being
        // reported as passed.
        Assert.DoesNotContain(results, r => r.name == "bots drive boat");
        Assert.Contains(results, r => r.name == "bots man emplacement");
        Assert.Contains(results, r => r.name == "bounded projectiles");
        // The course is an object beside the integer counts. Its first score climbs by 10 a
        // sample, so judging it as a count would make a sound match look like a leak.
        Assert.DoesNotContain(results, r => r.name.Contains("course"));
    }

    /// <summary>
    /// The first string has to match a case label in the theory below, the second a result name
    /// from SoakCheck. A fault without a case would leave the report sound, and the test would fail
    /// because nothing failed.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "exception", "exceptions" },
        { "routines grow", "bounded routines" },
        { "objects grow", "bounded objects" },
        { "memory grows", "memory growth" },
        { "a quiet window", "deaths in every window" },
        { "no windows", "deaths in every window" },
        { "parked cars", "bots drive car" },
        { "unmanned guns", "bots man emplacement" },
        { "decals overflow", "decals within buffer" },
        { "too short", "bounded counts" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_fails_its_own_check(string fault, string check)
    {
        var r = Sound();
        switch (fault)
        {
            case "exception": r["exceptions"] = 3; break;
            case "routines grow": Grow(r, "routines", 2); break;
            case "objects grow": Grow(r, "objects", 30); break;
            // From 60.0 this is a rise of 6.5 MB, where the sound report's 3 MB passes.
            case "memory grows": r["watch"]!["managedMBEnd"] = 66.5; break;
            case "a quiet window": r["deathsPer5Minutes"] = new JsonArray(20, 31, 0, 19, 40, 12); break;
            // An empty list holds no zero window, so looking for zeros alone would let it through;
            // it has to fail all the same.
            case "no windows": r["deathsPer5Minutes"] = new JsonArray(); break;
            case "parked cars": r["vehicles"]!["car"]!["botDriverKm"] = 0.0; break;
            case "unmanned guns": r["vehicles"]!["emplacement"]!["botSeatSeconds"] = 0.0; break;
            case "decals overflow": r["watch"]!["decalsMax"] = 300.0; break;
            case "too short": r["gameSeconds"] = 150.0; break;
        }
        var results = SoakCheck.Check(r);
        var failed = results.Where(x => !x.passed).Select(x => x.name).ToList();
        Assert.Contains(check, failed);
        // A short run without a winner can fail several checks, as the 25-second match below does
        // with both bounded counts and memory growth. Each of the other faults must leave the
        // remaining checks passing.
        if (fault != "too short") Assert.Single(failed);
    }

    [Fact]
    public void A_match_won_too_soon_to_judge_growth_passes_those_checks_as_not_judged()
    {
        var r = Sound();
        r["gameSeconds"] = 173.0;
        // The winner matters here: the "too short" fault has 150 seconds and no winner, and fails.
        // With a winner the short report passes, and the detail must say that growth was not
        // judged, so the pass is not taken for a measurement.
        r["winner"] = "red";
        var results = SoakCheck.Check(r);
        Assert.All(results, x => Assert.True(x.passed, $"{x.name}: {x.detail}"));
        Assert.Contains(results, x => x.name == "memory growth" && x.detail.Contains("not judged"));
    }

    [Fact]
    public void A_headless_report_carries_what_the_checks_read()
    {
        using var game = HeadlessGame.Start("island", 5, StartOptions.WithBots(2));
        game.RunUntil(25);
        var results = SoakCheck.Check(game.Report());
        Assert.True(results.Single(r => r.name == "exceptions").passed);
        // too short to judge growth or memory, and its parked vehicles were counted
        Assert.False(results.Single(r => r.name == "bounded counts").passed);
        Assert.False(results.Single(r => r.name == "memory growth").passed);
        // Only the presence of the car check is asked for, not its outcome.
        Assert.Contains(results, r => r.name == "bots drive car");
    }

    [Fact]
    public void Each_sample_tells_the_score_the_flags_and_every_point()
    {
        using var game = HeadlessGame.Start("island", 3, StartOptions.WithBots(4));
        game.RunUntil(20);
        // kills scored now count each team's flags: one red soldier down, two blue ones
        var ui = ScoreUi.instance!;
        // Flags and scores are read before the kills, because the expected sums are built from
        // them: with 3 red flags, two blue deaths add 6 to red. The sums are exact, so no other
        // scoring may fall between here and the last sample; the seed, bot count and times belong
        // together.
        int blueFlags = ui.BlueFlags, redFlags = ui.RedFlags;
        int blueBefore = ui.BlueScore, redBefore = ui.RedScore;
        ScoreUi.AddScore(1, 0);
        ScoreUi.AddScore(0, 1);
        ScoreUi.AddScore(0, 1);
        game.RunUntil(35);
        // The trip through JSON text turns the report's nested dictionaries and lists into nodes
        // that can be read in one way.
        var report = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(game.Report()))!.AsObject();
        var samples = report["watchSamples"]!.AsArray().Select(n => n!["course"]!.AsObject()).ToList();
        Assert.True(samples.Count >= 3, $"{samples.Count} samples");
        var last = samples[^1];
        Assert.Equal(blueBefore + blueFlags, (int)last["score"]![0]!);
        Assert.Equal(redBefore + 2 * redFlags, (int)last["score"]![1]!);
        // each team's flags are the points it owns, bases included, and each point's owner is the report's
        var owners = report["finalOwners"]!.AsArray().ToDictionary(o => (string)o!["name"]!, o => (int)o!["owner"]!);
        var points = last["points"]!.AsObject();
        // Both name lists are sorted, so the same points must appear but their order is free.
        Assert.Equal(owners.Keys.Order(), points.Select(p => p.Key).Order());
        // The team number is both the owner value counted and the index into flags; a point with
        // any other owner counts for neither side.
        for (int team = 0; team < 2; team++)
            Assert.Equal(owners.Values.Count(o => o == team), (int)last["flags"]![team]!);
        foreach (var (name, p) in points) Assert.Equal(owners[name], (int)p!["owner"]!);
        // One point in one sample with a nonzero sum is enough, which shows that the bound pair is
        // not stuck at zero.
        Assert.Contains(samples, c => c["points"]!.AsObject().Any(p => (int)p.Value!["bound"]![0]! + (int)p.Value!["bound"]![1]! > 0));
    }
}
