using System.Globalization;

namespace Skirmish.Desktop;

/// <summary>Command-line options for development and testing; the normal start needs none.</summary>
public sealed class Options
{
    public string? level;
    public int seed = 1;
    public bool headless;
    public float? duration;
    public string? screenshot;
    public float screenshotAfter = 3f;
    public float? quitAfter;
    public float? fpsAfter;
    public string? report;
    public string? language;
    public int? botsPerTeam;
    public bool spectate;
    public bool deploy;
    public bool uncappedFps;
    public int width = 1280, height = 720;
    public int? quality;
    public bool night, nightVision;
    public int decals;

    public const string USAGE = """
        usage: Skirmish [options]
          --level NAME           start that scene directly
          --seed N               seed of the random source (default 1)
          --headless             run without a window
          --duration S           run S game seconds, then exit
          --screenshot PATH      capture the window to PATH (with --screenshot-after S, default 3)
          --screenshot-after S   game seconds before the capture
          --quit-after S         exit after S real seconds
          --fps-after S          print the frames per second drawn after S game seconds, at exit
          --report PATH          write a JSON report at exit
          --language CN|EN       text language
          --bots N               bots per team
          --spectate             watch without playing
          --deploy               deploy at once with the stored loadout when the loadout screen opens
          --size WxH             window size (default 1280x720)
          --uncapped             draw as fast as possible (no 60 fps cap)
          --quality N            graphics quality level, 0 (fastest) to 5 (best, the default)
          --night                the level at night
          --night-vision         show the night-vision look from the start (as the goggles do)
          --decals N             place N bullet holes and N splats of each team's blood in view
                                 (N of 16383 or more fills every decal buffer)
        """;

    /// <summary>Parses the arguments; on a fault returns null and the message to print.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.headless = true; break;
                case "--spectate": o.spectate = true; break;
                case "--deploy": o.deploy = true; break;
                case "--uncapped": o.uncappedFps = true; break;
                case "--night": o.night = true; break;
                case "--night-vision": o.nightVision = true; break;
                case "--quality":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int q) || q < 0 || q > 5) { error = "--quality takes a level from 0 to 5"; return null; }
                    o.quality = q;
                    break;
                case "--decals":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.decals) || o.decals < 0) { error = "--decals takes a whole number (0 or more)"; return null; }
                    break;
                case "--help" or "-h": error = USAGE; return null;
                case "--level":
                    o.level = Next();
                    if (string.IsNullOrWhiteSpace(o.level)) { error = "--level needs a scene name"; return null; }
                    break;
                case "--report":
                case "--screenshot":
                    {
                        var p = Next();
                        if (string.IsNullOrWhiteSpace(p)) { error = $"{a} needs a file path"; return null; }
                        if (a == "--report") o.report = p; else o.screenshot = p;
                        break;
                    }
                case "--language":
                    o.language = Next()?.ToUpperInvariant();
                    if (o.language is not ("CN" or "EN")) { error = "--language takes CN or EN"; return null; }
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.seed)) { error = "--seed takes a whole number"; return null; }
                    break;
                case "--bots":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int bots) || bots < 0 || bots > 512) { error = "--bots takes a whole number from 0 to 512"; return null; }
                    o.botsPerTeam = bots;
                    break;
                case "--duration" or "--screenshot-after" or "--quit-after" or "--fps-after":
                    {
                        if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0f)
                        { error = $"{a} takes a number of seconds (0 or more)"; return null; }
                        if (a == "--duration") o.duration = s;
                        else if (a == "--quit-after") o.quitAfter = s;
                        else if (a == "--fps-after") o.fpsAfter = s;
                        else o.screenshotAfter = s;
                        break;
                    }
                case "--size":
                    {
                        var parts = (Next() ?? "").Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out o.width) || !int.TryParse(parts[1], out o.height) || o.width < 64 || o.height < 48 || o.width > 8192 || o.height > 8192)
                        { error = "--size takes WxH, for example 1280x720"; return null; }
                        break;
                    }
                default:
                    error = $"unknown option '{a}'\n{USAGE}";
                    return null;
            }
        }
        if (o.headless && o.screenshot != null) { error = "--screenshot needs the window (leave out --headless)"; return null; }
        return o;
    }

    /// <summary>What the game is started with besides the seed.</summary>
    public Skirmish.Content.StartOptions Start() => new(language, botsPerTeam, spectate, deploy, quality, night, nightVision, decals);
}
