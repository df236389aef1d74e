/*
 * Turns the command line into one Options object that the start-up code reads. Parse walks the
 * arguments left to right and writes values into the object; its local functions Next, Number and
 * Whole fetch and check the value of the current option and share the loop index and the fault
 * text. The first fault ends parsing with a null result and a message, so a half-filled object is
 * not handed out. Match and Start then repack fields for the game. Nullable fields stay null when
 * their option was not given, which leaves the default to the reader.
 */
using System.Globalization;
using Skirmish.Content.Runs;
using Skirmish.Game.Battle;

namespace Skirmish.Desktop;

/// <summary>Command-line options for development and testing; the normal start needs none.</summary>
public sealed class Options
{
    /// <summary>
    /// Null makes Match name "island", while RunWindowed loads scene 0.
    /// </summary>
    public string? level;
    public int seed = 1;
    /// <summary>Whether --seed was given: then every match starts from it, not only the run.</summary>
    public bool seedGiven;
    public bool headless;
    public float? duration;
    public bool keepRunning;
    public string? screenshot;
    public float screenshotAfter = 3f;
    public float? quitAfter;
    public float? fpsAfter;
    public string? report;
    public string? language;
    public bool spectate;
    public bool deploy;
    public string? board;
    public bool uncappedFps;
    public int width = 1280, height = 720;
    /// <summary>--size was given: it wins over the stored window size for this run.</summary>
    public bool sizeGiven;
    /// <summary>--quality was given: it wins over the stored quality level for this run.</summary>
    public int? quality;
    public bool nightVision;
    public int decals;

    // The match settings the menu would choose.
    public int? botsPerTeam;
    public float balance = 0.5f;
    public int victoryPoints = MatchSettings.DEFAULT_VICTORY_POINTS;
    public float respawnTime = MatchSettings.DEFAULT_RESPAWN_TIME;
    public bool assault, reverse, night, noVehicles;

    /// <summary>
    /// Counts one team: Match doubles it, so 512 gives 1024 bots in the match.
    /// </summary>
    public const int MAX_BOTS_PER_TEAM = 512;
    public const int MAX_VICTORY_POINTS = 100000;
    public const float MIN_RESPAWN_SECONDS = 0.1f, MAX_RESPAWN_SECONDS = 3600f;

    /// <summary>
    /// The defaults and ranges in this text are typed by hand, so a changed field, limit or list of
    /// quality levels needs the same change here.
    /// </summary>
    public const string USAGE = """
        usage: Skirmish [options]
          --level NAME           start that scene directly
          --seed N               seed of the random source (default 1); given, every match starts from it
          --headless             run without a window
          --duration S           run S game seconds, then exit (headless: or when the match ends first)
          --keep-running         headless: run the whole --duration even after the match has ended
          --screenshot PATH      capture the window to PATH (with --screenshot-after S, default 3)
          --screenshot-after S   game seconds before the capture
          --quit-after S         exit after S real seconds
          --fps-after S          print the frames per second drawn after S game seconds and the 99th-percentile frame time, at exit
          --report PATH          write a JSON report at exit
          --language CN|EN       text language
          --spectate             watch without playing
          --deploy               deploy at once with the stored loadout when the loadout screen opens
          --board KIND           once spawned, take the gun (else the wheel) of the nearest vehicle of a
                                 kind: car, truck, boat, tank, emplacement or helicopter
          --size WxH             window size (default 1280x720)
          --uncapped             draw as fast as possible (no 60 fps cap)
          --quality N            graphics quality level for this run, 0 (fastest) to 5 (best)
          --night-vision         show the night-vision look from the start (as the goggles do)
          --decals N             place N bullet holes and N splats of each team's blood in view
                                 (N of 16383 or more fills every decal buffer)
        match settings (as the main menu chooses them):
          --bots N               bots per team (default 16)
          --balance B            share of the bots on the red team, 0 to 1 (default 0.5)
          --victory N            lead in points that wins (default 200)
          --respawn S            seconds between spawn waves (default 10)
          --assault              points that start neutral start red
          --reverse              capture points start with their owners swapped
          --night                the level at night
          --no-vehicles          vehicle spawners spawn nothing
        """;

    /// <summary>The match settings these options choose.</summary>
    public MatchSettings Match() => new(
        level ?? "island",
        2 * (botsPerTeam ?? MatchSettings.DEFAULT_BOTS_PER_TEAM),
        balance, victoryPoints, respawnTime, assault, reverse, night, noVehicles, seedGiven ? seed : null);

    /// <summary>What the game is started with besides the seed.</summary>
    public StartOptions Start() => new(language, Match(), spectate, deploy, quality, nightVision, decals, board);

    /// <summary>Parses the arguments; on a fault returns null and the message to print.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        // A value is consumed by moving i on inside Next, so the loop body starts on the argument
        // after it. An option given twice keeps its last value.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? fault = null;
            // The option's value; another option in its place is a missing value, not the value.
            string? Next()
            {
                // Running out of arguments returns null without a fault, which leaves the wording
                // to the option's own case.
                if (i + 1 >= args.Length) return null;
                // Only a double dash is refused, so a negative number such as -5 still passes as
                // the value of --seed.
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    fault = $"{a} needs a value, but '{args[i + 1]}' is an option";
                    return null;
                }
                return args[++i];
            }
            // A null from Next fails the parse, and NaN, infinity and out-of-range numbers fail
            // the checks after it. Both limits are included, and the invariant culture makes the
            // decimal mark a point whatever the machine's language: "2.5" is always two and a
            // half.
            bool Number(float min, float max, out float value) =>
                float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= min && value <= max;
            bool Whole(int min, int max, out int value) =>
                int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

            switch (a)
            {
                case "--headless": o.headless = true; break;
                case "--keep-running": o.keepRunning = true; break;
                case "--spectate": o.spectate = true; break;
                case "--deploy": o.deploy = true; break;
                case "--uncapped": o.uncappedFps = true; break;
                case "--assault": o.assault = true; break;
                case "--reverse": o.reverse = true; break;
                case "--night": o.night = true; break;
                case "--night-vision": o.nightVision = true; break;
                case "--no-vehicles": o.noVehicles = true; break;
                // Help comes back as a null result with the usage as the message; Main looks for
                // --help or -h in the arguments to print it to standard output and return 0.
                case "--help" or "-h": error = USAGE; return null;
                case "--level":
                    o.level = Next();
                    // The ??= keeps the more exact message Next may already have set, for example
                    // for "--level --night"; the cases below do the same. Whether the scene exists
                    // is not checked here.
                    if (string.IsNullOrWhiteSpace(o.level)) fault ??= "--level needs a scene name";
                    break;
                case "--report":
                case "--screenshot":
                    {
                        var p = Next();
                        if (string.IsNullOrWhiteSpace(p)) fault ??= $"{a} needs a file path";
                        else if (a == "--report") o.report = p;
                        else o.screenshot = p;
                        break;
                    }
                case "--board":
                    o.board = Next()?.ToLowerInvariant();
                    // A null matches none of the names, so a missing value ends here too.
                    // Lower-casing first lets the kind be typed in any case.
                    if (o.board is not (AutoBoard.CAR or AutoBoard.TRUCK or AutoBoard.BOAT or AutoBoard.TANK or AutoBoard.EMPLACEMENT or AutoBoard.HELICOPTER))
                        fault ??= "--board takes car, truck, boat, tank, emplacement or helicopter";
                    break;
                case "--language":
                    o.language = Next()?.ToUpperInvariant();
                    if (o.language is not ("CN" or "EN")) fault ??= "--language takes CN or EN";
                    break;
                case "--seed":
                    if (!Whole(int.MinValue, int.MaxValue, out o.seed)) fault ??= "--seed takes a whole number";
                    // Giving 1 is not the same as leaving the option out, although seed is 1 in
                    // both: only with this flag does Match pass the seed on instead of null.
                    o.seedGiven = true;
                    break;
                case "--bots":
                    // A local takes the number because an out int cannot write to the nullable
                    // field, which stays null unless the range check passes.
                    if (Whole(0, MAX_BOTS_PER_TEAM, out int bots)) o.botsPerTeam = bots;
                    else fault ??= $"--bots takes a whole number from 0 to {MAX_BOTS_PER_TEAM}";
                    break;
                case "--quality":
                    // The top level is read from the engine's name list: with 6 names, 0 to 5
                    // pass.
                    if (Whole(0, Skirmish.Engine.QualitySettings.names.Length - 1, out int quality)) o.quality = quality;
                    else fault ??= $"--quality takes a level from 0 to {Skirmish.Engine.QualitySettings.names.Length - 1}";
                    break;
                case "--decals":
                    if (!Whole(0, int.MaxValue, out o.decals)) fault ??= "--decals takes a whole number (0 or more)";
                    break;
                case "--victory":
                    if (!Whole(1, MAX_VICTORY_POINTS, out o.victoryPoints)) fault ??= $"--victory takes a whole number from 1 to {MAX_VICTORY_POINTS}";
                    break;
                case "--respawn":
                    if (!Number(MIN_RESPAWN_SECONDS, MAX_RESPAWN_SECONDS, out o.respawnTime))
                        fault ??= $"--respawn takes a number of seconds from {MIN_RESPAWN_SECONDS.ToString(CultureInfo.InvariantCulture)} to {MAX_RESPAWN_SECONDS.ToString(CultureInfo.InvariantCulture)}";
                    break;
                case "--balance":
                    if (!Number(0f, 1f, out o.balance)) fault ??= "--balance takes a number from 0 to 1";
                    break;
                case "--duration" or "--screenshot-after" or "--quit-after" or "--fps-after":
                    {
                        if (!Number(0f, float.MaxValue, out float s)) { fault ??= $"{a} takes a number of seconds (0 or more)"; break; }
                        // The last branch takes --screenshot-after by elimination, so a fifth name
                        // in this case needs a branch of its own before it.
                        if (a == "--duration") o.duration = s;
                        else if (a == "--quit-after") o.quitAfter = s;
                        else if (a == "--fps-after") o.fpsAfter = s;
                        else o.screenshotAfter = s;
                        break;
                    }
                case "--size":
                    {
                        // A missing value becomes "" and splits into one part, which fails the
                        // count. "1280x720" gives 1280 and 720; a capital X does not split.
                        var parts = (Next() ?? "").Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out o.width) || !int.TryParse(parts[1], out o.height) || o.width < 64 || o.height < 48 || o.width > 8192 || o.height > 8192)
                            fault ??= "--size takes WxH, for example 1280x720";
                        else o.sizeGiven = true;
                        break;
                    }
                default:
                    error = $"unknown option '{a}'\n{USAGE}";
                    return null;
            }
            // Checked after each option, so the first fault is the one reported and later
            // arguments are not read.
            if (fault != null) { error = fault; return null; }
        }
        // Pairs of options are checked after the loop because they may come in either order.
        if (o.headless && o.screenshot != null) { error = "--screenshot needs the window (leave out --headless)"; return null; }
        if (o.keepRunning && !o.headless) { error = "--keep-running is for --headless runs (a window runs until it is closed)"; return null; }
        return o;
    }
}
