/*
 * Checks that the three label components rewrite the Text on their own game object once a frame
 * has been stepped. The constructor clears the localisation statics and registers a two-entry
 * table; each case then builds labels with Label, adds a component, fills its fields and only
 * afterwards calls host.Step. That order matters, since the components translate when they first
 * run. Dispose clears the same statics and removes the table, which would otherwise outlive the
 * case.
 */
using Skirmish.Game.Localisation;

namespace Skirmish.Game.Tests.Localisation;

/// <summary>The label components translate when they first run.</summary>
public sealed class LabelTests : IDisposable
{
    readonly HeadlessHost host = new();

    public LabelTests()
    {
        Localizor.ResetForTests();
        LanguageSelector.ResetForTests();
        Resources.RegisterText(Localizor.TABLE_NAME,
            "<Localizing><Data><UniqueID>PLAY</UniqueID><CN>开始</CN><EN>Play</EN></Data>" +
            "<Data><UniqueID>MAP</UniqueID><CN>地图</CN><EN>Map</EN></Data></Localizing>");
    }

    public void Dispose()
    {
        Localizor.ResetForTests();
        LanguageSelector.ResetForTests();
        Resources.Unregister(Localizor.TABLE_NAME);
    }

    static Text Label(string text, out GameObject go)
    {
        go = new GameObject("Label");
        var t = go.AddComponent<Text>();
        t.text = text;
        return t;
    }

    /// <summary>
    /// A key that is set wins over the label's text; with an empty key the label's text becomes the
    /// key, and an unknown key shows as itself. No language is chosen here, so "PLAY" yields the
    /// Chinese column.
    /// </summary>
    [Theory]
    [InlineData("PLAY", "ignored", "开始")]
    [InlineData("", "PLAY", "开始")]
    [InlineData("", "UNKNOWN", "UNKNOWN")]
    public void LocalizeTextUsesItsKeyOrElseTheLabel(string key, string labelText, string shown)
    {
        var t = Label(labelText, out var go);
        go.AddComponent<LocalizeText>().localizeKey = key;
        host.Step();
        Assert.Equal(shown, t.text);
    }

    [Fact]
    public void LocalizeFragmentTranslatesOnlyItsWords()
    {
        LanguageSelector.Instance.language = LanguageSelector.Language.EN;
        // With no sentence set, the label's own text is the source. Only "MAP" is listed, so
        // "PLAY" stays although the table knows it.
        var t = Label("PLAY THE MAP", out var go);
        go.AddComponent<LocalizeFragment>().keys = new[] { "MAP" };
        var t2 = Label("ignored", out var go2);
        var f2 = go2.AddComponent<LocalizeFragment>();
        // A sentence replaces the label's text as the source, so "ignored" never reaches the
        // result.
        f2.sentence = "PLAY: MAP";
        f2.keys = new[] { "PLAY", "MAP" };
        host.Step();
        Assert.Equal("PLAY THE Map", t.text);
        Assert.Equal("Play: Map", t2.text);
    }

    [Fact]
    public void TextTranslatorShowsTheCurrentLanguagesTextOrKeepsTheLabel()
    {
        // The default fields are read before any step, so they must exist as soon as the component
        // is added.
        var fresh = new GameObject("Fresh").AddComponent<TextTranslator>();
        Assert.Equal(new[] { (LanguageSelector.Language.CN, "undefined"), (LanguageSelector.Language.EN, "undefined") },
            fresh.fields.Select(f => (f.language, f.explain)));

        LanguageSelector.Instance.language = LanguageSelector.Language.EN;
        // Two entries carry EN; the first match is shown, so "second" is not.
        var t = Label("before", out var go);
        go.AddComponent<TextTranslator>().fields = new[]
        {
            new TextTranslator.LanguageField(LanguageSelector.Language.CN, "你好"),
            new TextTranslator.LanguageField(LanguageSelector.Language.EN, "hello"),
            new TextTranslator.LanguageField(LanguageSelector.Language.EN, "second"),
        };
        // Only a Chinese entry under English: the label keeps what it had.
        var t2 = Label("kept", out var go2);
        go2.AddComponent<TextTranslator>().fields = new[] { new TextTranslator.LanguageField(LanguageSelector.Language.CN, "只有中文") };
        host.Step();
        Assert.Equal("hello", t.text);
        Assert.Equal("kept", t2.text);
    }
}
