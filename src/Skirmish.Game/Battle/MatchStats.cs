using Skirmish.Game.Common;

namespace Skirmish.Game.Battle;

/// <summary>
/// Running figures of the current match for the run report: bots created, spawns, deaths and captures per
/// team, deaths per window of match time (a match whose killing stops shows as empty windows), and the
/// deaths dealt by the victim itself or by its own team, by weapon. Reset when a match starts.
/// </summary>
public static class MatchStats
{
    public const float DEATH_WINDOW_SECONDS = 300f;

    static readonly int[] bots = new int[2];
    static readonly int[] spawns = new int[2];
    static readonly int[] deaths = new int[2];
    static readonly int[] captures = new int[2];
    static readonly List<int> deathWindows = new();
    static int ownTeamKills, selfKills;
    static readonly SortedDictionary<string, int> friendlyKillWeapons = new(StringComparer.Ordinal);
    static float startTime;

    /// <summary>Seconds since the match started: the game manager's count, or since the registry's start.</summary>
    public static float ElapsedGameTime() => GameManager.instance ? GameManager.instance!.ElapsedGameTime() : Time.time - startTime;

    /// <summary>Counts the deaths the match tells of (once, however often it is called).</summary>
    public static void Listen()
    {
        MatchEvents.SoldierKilled -= OnKill;
        MatchEvents.SoldierKilled += OnKill;
    }

    static void OnKill(MatchEvents.Kill kill)
    {
        RecordDeath(kill.victim.team);
        var killer = kill.killer;
        if (!killer || !Team.IsPlaying(kill.victim.team)) return;
        if (killer == kill.victim) selfKills++;
        else if (killer!.team == kill.victim.team) ownTeamKills++;
        else return;
        var weapon = kill.weapon ?? "";
        friendlyKillWeapons[weapon] = friendlyKillWeapons.GetValueOrDefault(weapon) + 1;
    }

    public static void Reset()
    {
        Listen();
        startTime = Time.time;
        Array.Clear(bots);
        Array.Clear(spawns);
        Array.Clear(deaths);
        Array.Clear(captures);
        deathWindows.Clear();
        ownTeamKills = selfKills = 0;
        friendlyKillWeapons.Clear();
    }

    public static void RecordBot(int team) => Count(bots, team);
    public static void RecordSpawn(int team) => Count(spawns, team);
    public static void RecordDeath(int team)
    {
        if (!Team.IsPlaying(team)) return;
        deaths[team]++;
        int window = (int)(Math.Max(0f, ElapsedGameTime()) / DEATH_WINDOW_SECONDS);
        while (deathWindows.Count <= window) deathWindows.Add(0);
        deathWindows[window]++;
    }
    /// <summary>A change of a capture point's owner after the match's first second, counted for the new owner.</summary>
    public static void RecordCapture(int newOwner) => Count(captures, newOwner);

    public static int Bots(int team) => Read(bots, team);
    public static int Spawns(int team) => Read(spawns, team);
    public static int Deaths(int team) => Read(deaths, team);
    public static int Captures(int team) => Read(captures, team);

    /// <summary>
    /// Deaths of both teams in each window of <see cref="DEATH_WINDOW_SECONDS"/> since the match started, up
    /// to the window of the given match second (later empty windows read 0).
    /// </summary>
    public static int[] DeathsPerWindow(float untilSecond)
    {
        // windows begun by then (a clock a hair past a window's end has not begun the next one)
        int begun = (int)MathF.Ceiling(Math.Max(0f, untilSecond) / DEATH_WINDOW_SECONDS - 1e-3f);
        int n = Math.Max(deathWindows.Count, begun);
        var r = new int[n];
        for (int i = 0; i < deathWindows.Count; i++) r[i] = deathWindows[i];
        return r;
    }

    static void Count(int[] figures, int team)
    {
        if (Team.IsPlaying(team)) figures[team]++;
    }

    static int Read(int[] figures, int team) => Team.IsPlaying(team) ? figures[team] : 0;

    static Dictionary<string, int> PerTeam(int[] figures) => new() { ["blue"] = figures[0], ["red"] = figures[1] };

    /// <summary>Adds the match figures, and each point's name and owner now, to a report.</summary>
    public static void AddReportFigures(Dictionary<string, object?> report)
    {
        report["bots"] = PerTeam(bots);
        report["spawns"] = PerTeam(spawns);
        report["deaths"] = PerTeam(deaths);
        report["captures"] = PerTeam(captures);
        report["ownTeamKills"] = ownTeamKills;
        report["selfKills"] = selfKills;
        report["friendlyKillWeapons"] = new SortedDictionary<string, int>(friendlyKillWeapons, StringComparer.Ordinal);
        // a match that has been won ends its windows at the win
        var result = ScoreUi.result;
        report["deathsPer5Minutes"] = DeathsPerWindow(result.winner != Team.NONE ? result.endSeconds : ElapsedGameTime());
        var owners = new List<Dictionary<string, object>>();
        if (ActorManager.instance)
            foreach (var p in ActorManager.instance!.spawnPoints)
                if (p) owners.Add(new Dictionary<string, object> { ["name"] = p.name, ["owner"] = p.owner, ["capturePoint"] = p is CapturePoint });
        report["finalOwners"] = owners;
    }
}
