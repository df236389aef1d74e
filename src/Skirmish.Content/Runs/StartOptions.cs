using Skirmish.Game.Battle;

namespace Skirmish.Content.Runs;

/// <summary>
/// What a run starts with besides its seed (the command line today): the text language, the match settings
/// its battle levels start with (none: the managers' own), the graphics quality level (none: the stored
/// one), and development aids: watching instead of playing, deploying at once with the stored loadout when
/// the loadout screen opens, showing the night-vision look, placing decals in view, and, once spawned,
/// taking the gun (or else the wheel) of the nearest vehicle of a kind ("tank", "emplacement", "car", ...).
/// </summary>
public sealed record StartOptions(string? language = null, MatchSettings? match = null, bool spectate = false, bool deploy = false,
    int? quality = null, bool nightVision = false, int decals = 0, string? board = null)
{
    /// <summary>A match with the same number of bots on each side (tests and benchmarks).</summary>
    public static StartOptions WithBots(int botsPerTeam) => new(match: MatchSettings.PerTeam(botsPerTeam));
}
