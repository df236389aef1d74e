/*
 * Covers how the text table is parsed, what a lookup shows when something is missing, how
 * fragments are replaced and when a language selector is created. The table is loaded by the first
 * lookup, so a case registers its table before calling GetText, GetLoc or LocalizeFragment.
 * Lookups then follow the selector's current language, which SetLanguage can switch without
 * loading again. The constructor and Dispose both clear the table, the loaded texts and the
 * selector state, because these are static and shared between cases.
 */
using Skirmish.Content;
using Skirmish.Game.Localisation;

namespace Skirmish.Game.Tests.Localisation;

/// <summary>Table loading and lookups; each case installs its own table on a fresh engine.</summary>
public sealed class LocalizorTests : IDisposable
{
    readonly HeadlessHost host = new();

    public LocalizorTests()
    {
        Localizor.ResetForTests();
        LanguageSelector.ResetForTests();
        // Leaves no table registered, which the missing-table case relies on.
        Resources.Unregister(Localizor.TABLE_NAME);
    }

    public void Dispose()
    {
        Localizor.ResetForTests();
        LanguageSelector.ResetForTests();
        Resources.Unregister(Localizor.TABLE_NAME);
    }

    static void UseTable(string dataElements) =>
        Resources.RegisterText(Localizor.TABLE_NAME, $"<?xml version=\"1.0\"?><Localizing>{dataElements}</Localizing>");

    /// <summary>
    /// Reading Instance creates a selector when there is none, so a case needs no set-up for it.
    /// </summary>
    static void SetLanguage(LanguageSelector.Language l) => LanguageSelector.Instance.language = l;

    [Fact]
    public void BackslashNBecomesALineBreak()
    {
        // The verbatim string puts a backslash and the letter n into the table, while the expected
        // strings hold real line breaks. The trailing one is converted and kept, not trimmed.
        UseTable(@"<Data><UniqueID>TWO</UniqueID><CN>第一行\n第二行</CN><EN>one\ntwo\n</EN></Data>");
        Assert.Equal("第一行\n第二行", Localizor.GetText("TWO"));
        SetLanguage(LanguageSelector.Language.EN);
        Assert.Equal("one\ntwo\n", Localizor.GetText("TWO"));
    }

    [Fact]
    public void LaterEntryOverridesLanguageByLanguage()
    {
        // The second "K" has only English, so it replaces "old" but leaves the Chinese text of the
        // first. "L" has no Chinese, so under CN its key is shown.
        UseTable("<Data><UniqueID>K</UniqueID><CN>旧</CN><EN>old</EN></Data>" +
                 "<Data><UniqueID>K</UniqueID><EN>new</EN></Data>" +
                 "<Data><UniqueID>L</UniqueID><EN>only english</EN></Data>");
        Assert.Equal("旧", Localizor.GetText("K"));
        SetLanguage(LanguageSelector.Language.EN);
        Assert.Equal("new", Localizor.GetText("K"));
        Assert.Equal("only english", Localizor.GetLoc("L"));
        SetLanguage(LanguageSelector.Language.CN);
        Assert.Equal("L", Localizor.GetText("L"));
    }

    [Theory]
    [InlineData("MISSING", "MISSING")]
    [InlineData("", "")]
    public void MissingKeysShowAsThemselves(string key, string shown)
    {
        // Entries with an empty or absent key are skipped without spoiling the load; looking up
        // the empty key therefore returns it unchanged, not the Chinese text.
        UseTable("<Data><UniqueID></UniqueID><CN>empty key is skipped</CN></Data><Data><CN>no key at all</CN></Data>");
        Assert.Equal(shown, Localizor.GetText(key));
    }

    [Fact]
    public void MissingTableIsLoggedAndRetriedOnEveryLookup()
    {
        using var log = Log.CaptureLines();
        Assert.Equal("BLUE TEAM IS", Localizor.GetLoc("BLUE TEAM IS"));
        Assert.Equal("BLUE TEAM IS", Localizor.GetLoc("BLUE TEAM IS"));
        // Two lookups, two lines: a failed load is not remembered as done, and Inited stays false.
        Assert.Equal(2, log.Lines.Count(l => l == "TextAsset Load Failed"));
        Assert.False(Localizor.Inited);

        // Registering the table is enough for the next lookup to succeed, with no reset in
        // between, and the count of failures stays at two.
        UseTable("<Data><UniqueID>BLUE TEAM IS</UniqueID><CN>蓝队</CN></Data>");
        Assert.Equal("蓝队", Localizor.GetLoc("BLUE TEAM IS"));
        Assert.Equal(2, log.Lines.Count(l => l == "TextAsset Load Failed"));
    }

    /// <summary>
    /// An unclosed root, plain text, an empty text and a document type with an entity all count as
    /// damaged. In the first, the complete entry "A" is not kept either: the lookup shows "A", not
    /// "x".
    /// </summary>
    [Theory]
    [InlineData("<Localizing><Data><UniqueID>A</UniqueID><CN>x</CN></Data>")]
    [InlineData("not xml at all")]
    [InlineData("")]
    [InlineData("<!DOCTYPE Localizing [<!ENTITY e \"boom\">]><Localizing><Data><UniqueID>A</UniqueID><CN>&e;</CN></Data></Localizing>")]
    public void DamagedTableLogsOneLineAndShowsKeys(string text)
    {
        Resources.RegisterText(Localizor.TABLE_NAME, text);
        using var log = Log.CaptureLines();
        Assert.Equal("A", Localizor.GetText("A"));
        Assert.Equal("B", Localizor.GetText("B"));
        // Unlike a missing table, a damaged one is reported once, although two lookups were made.
        Assert.Single(log.Lines, l => l.Contains("text table", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void FragmentWordsAreReplacedInTheOrderGiven()
    {
        UseTable("<Data><UniqueID>A</UniqueID><CN>甲</CN></Data><Data><UniqueID>AB</UniqueID><CN>乙</CN></Data>");
        // "A" goes first, so "AB" no longer occurs in the changed sentence.
        Assert.Equal("甲B 甲", Localizor.LocalizeFragment("AB A", new[] { "A", "AB" }));
        // With the longer word first, "AB A" becomes "乙 A" and then "乙 甲".
        Assert.Equal("乙 甲", Localizor.LocalizeFragment("AB A", new[] { "AB", "A" }));
        // An empty word and one without an entry leave the sentence as it is.
        Assert.Equal("AB A", Localizor.LocalizeFragment("AB A", new[] { "", "MISSING" }));
    }

    [Fact]
    public void LookupWithoutSelectorCreatesOneInChineseThatSurvivesLoads()
    {
        UseTable("<Data><UniqueID>K</UniqueID><CN>中</CN><EN>en</EN></Data>");
        Assert.Empty(Object.FindObjectsOfType<LanguageSelector>());
        Assert.Equal("中", Localizor.GetText("K"));
        var selectors = Object.FindObjectsOfType<LanguageSelector>();
        var selector = Assert.Single(selectors);
        Assert.Equal(LanguageSelector.Language.CN, selector.language);
        Assert.Equal("LanguageSelector", selector.gameObject.name);
        Assert.Equal(new[] { LanguageSelector.Language.CN, LanguageSelector.Language.EN }, LanguageSelector.LanguageList);

        // Loading even an empty scene clears ordinary objects, so finding the same selector
        // afterwards shows that it is kept across loads.
        SceneManager.SetBuildList(new[] { new SceneDef("empty", () => { }) });
        host.runtime.LoadSceneNow(0);
        Assert.Same(selector, LanguageSelector.Instance);
    }

    [Fact]
    public void DestroyedSelectorIsReplacedOnDemand()
    {
        var first = LanguageSelector.Instance;
        first.language = LanguageSelector.Language.EN;
        // Destroy takes effect with the frame, hence the step before Instance is read again. The
        // replacement starts in Chinese and does not inherit the English set on the first.
        Object.Destroy(first.gameObject);
        host.Step();
        var second = LanguageSelector.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(LanguageSelector.Language.CN, second.language);
    }

    [Fact]
    public void StartLanguageWinsOverASelectorPlacedInALevel()
    {
        // Installs the shipped table together with a start language, whose name is accepted in
        // either case. The selector placed afterwards takes that language instead of its Chinese
        // default.
        LocalizingTable.Install("en");
        var placed = new GameObject("Level selector");
        var selector = placed.AddComponent<LanguageSelector>();
        Assert.Equal(LanguageSelector.Language.EN, selector.language);
        Assert.Equal("BLUE TEAM IS", Localizor.GetLoc("BLUE TEAM IS"));

        // A second install takes effect although a selector exists and the texts have already been
        // looked up.
        LocalizingTable.Install("CN");
        Assert.Equal("蓝队", Localizor.GetLoc("BLUE TEAM IS"));
    }
}
