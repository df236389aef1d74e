namespace Skirmish.Game.Localisation;

/// <summary>
/// Holds the text language for the whole run. One lives on a surviving object named "LanguageSelector";
/// asking for <see cref="Instance"/> before any exists makes one. Its language is, in this order: the one
/// asked for on the command line, the one the player chose last (kept in the settings store under
/// "language"), or on a first start the system's: Chinese for a "zh" locale or none, English otherwise.
/// </summary>
public sealed class LanguageSelector : Behaviour
{
    /// <summary>The value names double as the element names of the text table.</summary>
    public enum Language { CN = 0, EN = 1 }

    static LanguageSelector? instance;
    static List<Language>? languageList;

    /// <summary>
    /// A language asked for from outside the game (the command line); when set it wins over the value a
    /// selector carries, for every selector that comes to life afterwards and for the current one.
    /// </summary>
    static Language? startLanguage;

    public Language language = Language.CN;

    /// <summary>The settings key of the player's choice (an int: the value of <see cref="Language"/>).</summary>
    public const string SETTINGS_KEY = "language";

    /// <summary>The system's locale name, or none; read from the environment (tests pin it).</summary>
    static Func<string?> systemLocale = EnvironmentLocale;

    public LanguageSelector()
    {
        languageList = new List<Language>(Enum.GetValues<Language>());
    }

    public static LanguageSelector Instance
    {
        get
        {
            if (!IsAlive(instance)) CreateInstance();
            return instance!;
        }
    }

    public static List<Language> LanguageList
    {
        get
        {
            if (languageList == null) CreateInstance();
            return languageList!;
        }
    }

    static void CreateInstance()
    {
        var go = new GameObject("LanguageSelector");
        var selector = go.AddComponent<LanguageSelector>();
        // Awake has already run if the object went live at once; during a template build it runs later.
        selector.BecomeInstance();
    }

    public override void Awake() => BecomeInstance();

    void BecomeInstance()
    {
        instance = this;
        gameObject.name = "LanguageSelector";
        DontDestroyOnLoad(gameObject);
        language = startLanguage ?? StoredLanguage() ?? FromLocale(systemLocale());
    }

    /// <summary>The player's choice: used from now on and kept for the next start.</summary>
    public static void Choose(Language l)
    {
        // A choice made in the game outlasts the command line's for the rest of the run.
        startLanguage = null;
        Instance.language = l;
        Settings.SetInt(SETTINGS_KEY, (int)l);
        Settings.Save();
    }

    static Language? StoredLanguage()
    {
        if (!Settings.HasKey(SETTINGS_KEY)) return null;
        int v = Settings.GetInt(SETTINGS_KEY, -1);
        return Enum.IsDefined(typeof(Language), v) ? (Language)v : null;
    }

    /// <summary>
    /// The language for a locale name such as "zh_CN.UTF-8" or "en_GB": Chinese for "zh", and also when
    /// the locale names no language ("C", "POSIX", none); English for any other language.
    /// </summary>
    public static Language FromLocale(string? locale)
    {
        var name = (locale ?? "").Trim();
        int cut = name.IndexOfAny(new[] { '_', '.', '@', '-' });
        var code = (cut >= 0 ? name[..cut] : name).ToLowerInvariant();
        if (code.Length == 0 || code == "c" || code == "posix") return Language.CN;
        return code == "zh" ? Language.CN : Language.EN;
    }

    /// <summary>The locale that decides the messages' language: LC_ALL, else LC_MESSAGES, else LANG.</summary>
    static string? EnvironmentLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(v)) return v;
        }
        return null;
    }

    /// <summary>Sets the language from outside the game (for example "--language EN"); null keeps the selectors' own.</summary>
    public static void SetStartLanguage(Language? l)
    {
        startLanguage = l;
        if (l is Language lang && IsAlive(instance)) instance!.language = lang;
    }

    /// <summary>Parses "CN" or "EN" (any case); null for anything else.</summary>
    public static Language? ParseLanguage(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        foreach (var l in Enum.GetValues<Language>())
            if (string.Equals(l.ToString(), name.Trim(), StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>
    /// Forgets the instance and the start language, and takes the system's locale to be <paramref name="locale"/>
    /// (none: a system without one), so a case does not depend on the machine it runs on.
    /// </summary>
    internal static void ResetForTests(string? locale = null)
    {
        instance = null;
        languageList = null;
        startLanguage = null;
        systemLocale = () => locale;
    }
}
