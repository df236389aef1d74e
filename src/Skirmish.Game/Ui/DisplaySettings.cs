namespace Skirmish.Game.Ui;

/// <summary>
/// The window settings of the desktop: mode, size, frame cap, vertical sync and graphics quality, kept in
/// the settings store under keys of their own. A stored value that is damaged or that the screen cannot
/// show falls back to its default with one log line.
/// </summary>
public sealed class DisplaySettings
{
    public const string WINDOW_MODE = "window mode";
    public const string WIDTH = "resolution width";
    public const string HEIGHT = "resolution height";
    public const string FRAME_CAP = "frame cap";
    public const string VSYNC = "vertical sync";
    public const string QUALITY = "quality level";

    /// <summary>Frame caps offered, 0 for none.</summary>
    public static readonly int[] FRAME_CAPS = { 30, 60, 120, 0 };
    public const int DEFAULT_FRAME_CAP = 60;
    public const int DEFAULT_QUALITY = 5;
    public static readonly Resolution DEFAULT_SIZE = new(1280, 720);

    public WindowMode windowMode = WindowMode.Windowed;
    public Resolution size = DEFAULT_SIZE;
    public int frameCap = DEFAULT_FRAME_CAP;
    public bool vSync;
    public int qualityLevel = DEFAULT_QUALITY;

    /// <summary>The default size: 1280 x 720 when the screen has it, else the largest size it has.</summary>
    public static Resolution DefaultSize()
    {
        foreach (var r in Display.resolutions) if (r == DEFAULT_SIZE) return r;
        return Display.largest;
    }

    static DisplaySettings? current;
    static readonly HashSet<string> reported = new();

    /// <summary>The settings in use; read from the store on first use, and again once the window knows its screen.</summary>
    public static DisplaySettings Current
    {
        get => current ??= Load();
        set => current = value;
    }

    public DisplaySettings Clone() => (DisplaySettings)MemberwiseClone();

    /// <summary>Each fallback is reported once per run, however often the settings are read.</summary>
    static void Report(string line)
    {
        lock (reported) if (!reported.Add(line)) return;
        Log.Write(line);
    }

    public static DisplaySettings Load()
    {
        var d = new DisplaySettings { size = DefaultSize() };
        if (Settings.HasKey(WINDOW_MODE))
        {
            int mode = Settings.GetInt(WINDOW_MODE);
            if (Enum.IsDefined(typeof(WindowMode), mode)) d.windowMode = (WindowMode)mode;
            else Report($"Stored window mode {mode} is unknown; the window opens windowed.");
        }
        if (Settings.HasKey(WIDTH) || Settings.HasKey(HEIGHT))
        {
            var stored = new Resolution(Settings.GetInt(WIDTH), Settings.GetInt(HEIGHT));
            bool fits = Display.resolutionsKnown ? Display.resolutions.Contains(stored) : Plausible(stored);
            if (fits) d.size = stored;
            else Report($"Stored resolution {stored} is not one the screen has; {d.size} is used.");
        }
        if (Settings.HasKey(FRAME_CAP))
        {
            int cap = Settings.GetInt(FRAME_CAP);
            if (Array.IndexOf(FRAME_CAPS, cap) >= 0) d.frameCap = cap;
            else Report($"Stored frame cap {cap} is not offered; {DEFAULT_FRAME_CAP} is used.");
        }
        d.vSync = Settings.GetInt(VSYNC, 0) == 1;
        if (Settings.HasKey(QUALITY))
        {
            int q = Settings.GetInt(QUALITY);
            if (q >= 0 && q < QualitySettings.names.Length) d.qualityLevel = q;
            else Report($"Stored quality level {q} is outside 0..{QualitySettings.names.Length - 1}; {DEFAULT_QUALITY} is used.");
        }
        return d;
    }

    /// <summary>Before the screen is known any size a window can have goes.</summary>
    static bool Plausible(Resolution r) => r.width is >= 64 and <= 16384 && r.height is >= 48 and <= 16384;

    /// <summary>Writes the values into the store (the caller flushes it).</summary>
    public void Store()
    {
        Settings.SetInt(WINDOW_MODE, (int)windowMode);
        Settings.SetInt(WIDTH, size.width);
        Settings.SetInt(HEIGHT, size.height);
        Settings.SetInt(FRAME_CAP, frameCap);
        Settings.SetInt(VSYNC, vSync ? 1 : 0);
        Settings.SetInt(QUALITY, qualityLevel);
    }

    /// <summary>Asks the window for these values and sets the graphics quality.</summary>
    public void Apply()
    {
        QualitySettings.SetQualityLevel(qualityLevel);
        QualitySettings.vSyncCount = vSync ? 1 : 0;
        Display.Apply(new DisplayRequest(windowMode, size, frameCap, vSync));
    }
}
