namespace Skirmish.Game.Localisation;

/// <summary>
/// Holds the text language for the whole run. One lives on a surviving object named "LanguageSelector";
/// asking for <see cref="Instance"/> before any exists makes one (Chinese by default).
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
        if (startLanguage is Language l) language = l;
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

    /// <summary>Forgets the instance and the start language (tests start each case from nothing).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        languageList = null;
        startLanguage = null;
    }
}
