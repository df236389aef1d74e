namespace Skirmish.Game.Battle;

/// <summary>
/// What a match is played with, as the main menu (or the command line) chooses it: the level, the number of
/// bots and how they are shared between the teams, the victory score, the respawn time, the mode flags and,
/// for repeatable runs, the seed of the random source. One value, applied in one place when the battle level
/// has loaded (<see cref="GameManager"/>); a run without one keeps the values its managers were built with.
/// </summary>
public sealed record MatchSettings(
    string level = "island",
    int bots = 2 * MatchSettings.DEFAULT_BOTS_PER_TEAM,
    float balance = 0.5f,
    int victoryPoints = MatchSettings.DEFAULT_VICTORY_POINTS,
    float respawnTime = MatchSettings.DEFAULT_RESPAWN_TIME,
    bool assault = false,
    bool reverse = false,
    bool night = false,
    bool noVehicles = false,
    int? seed = null)
{
    public const int DEFAULT_BOTS_PER_TEAM = 16;
    public const int DEFAULT_VICTORY_POINTS = 200;
    public const float DEFAULT_RESPAWN_TIME = 10f;

    /// <summary>The same number of bots on each side.</summary>
    public static MatchSettings PerTeam(int botsPerTeam, string level = "island") => new(level, 2 * botsPerTeam);

    /// <summary>Red's share of the bots: the whole number nearest to bots × balance, a half going to the even neighbour.</summary>
    public int team1Bots => (int)Math.Round(bots * Math.Clamp(balance, 0f, 1f), MidpointRounding.ToEven);
    public int team0Bots => bots - team1Bots;

    /// <summary>The main menu's lists: victory score 50 + 50 × index, respawn time 3 + 3 × index, bots 20 × index.</summary>
    public static int VictoryPointsOfChoice(int index) => 50 + 50 * index;
    public static float RespawnTimeOfChoice(int index) => 3 + 3 * index;
    public static int BotsOfChoice(int index) => 20 * index;

    /// <summary>Writes the settings into the run's game manager and the match's registry.</summary>
    public void ApplyTo(GameManager game, ActorManager? registry)
    {
        game.assaultMode = assault;
        game.reverseMode = reverse;
        game.nightMode = night;
        game.noVehicles = noVehicles;
        game.victoryPoints = victoryPoints;
        if (registry)
        {
            registry!.spawnTime = Mathf.Max(ActorManager.MIN_SPAWN_TIME, respawnTime);
            registry.team0Bots = team0Bots;
            registry.team1Bots = team1Bots;
        }
        if (seed is int s) Random.InitState(s);
    }

    /// <summary>The settings as a report echoes them.</summary>
    public Dictionary<string, object?> Describe() => new()
    {
        ["level"] = level,
        ["team0Bots"] = team0Bots,
        ["team1Bots"] = team1Bots,
        ["balance"] = balance,
        ["victoryPoints"] = victoryPoints,
        ["respawnTime"] = respawnTime,
        ["assault"] = assault,
        ["reverse"] = reverse,
        ["night"] = night,
        ["noVehicles"] = noVehicles,
        ["seed"] = seed,
    };
}
