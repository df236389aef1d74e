namespace Skirmish.Game.Localisation;

/// <summary>A label that carries its own text for each language instead of a table key.</summary>
public sealed class TextTranslator : Behaviour
{
    public sealed class LanguageField
    {
        public LanguageSelector.Language language;
        public string explain = "";

        public LanguageField() { }
        public LanguageField(LanguageSelector.Language language, string explain) { this.language = language; this.explain = explain; }
    }

    public LanguageField[] fields = [];
    Text? text;

    public TextTranslator() => Reset();

    /// <summary>One entry per language, each "undefined" until filled in.</summary>
    public void Reset()
    {
        // The languages in their list order; read from the enumeration so that a label made inside a template
        // build does not bring a selector to life as a side effect.
        fields = Enum.GetValues<LanguageSelector.Language>().Select(l => new LanguageField(l, "undefined")).ToArray();
    }

    public override void Start()
    {
        text = GetComponent<Text>();
        if (!text) return;
        var current = LanguageSelector.Instance.language;
        foreach (var f in fields)
        {
            if (f != null && f.language == current) { text!.text = f.explain; return; }
        }
    }
}
