/*
 * Simulates successive program starts within one process to check which language wins: the command
 * line, then the stored choice, then the system's locale. NextStart drops the selector and the
 * in-memory state and reads the same settings folder again, so a choice that carries over from one
 * call to the next has gone through the file. Each test instance has a temporary folder of its
 * own, which Dispose deletes.
 */
using Skirmish.Content;
using Skirmish.Game.Localisation;

namespace Skirmish.Game.Tests.Localisation;

/// <summary>The chosen language outlives the run; a first start takes the system's.</summary>
public sealed class LanguageStoreTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "skirmish-language-tests-" + Guid.NewGuid().ToString("N"));

    public LanguageStoreTests()
    {
        Settings.UseFolder(folder);
        Localizor.ResetForTests();
    }

    public void Dispose()
    {
        host.runtime.MakeCurrent();
        // Destroying a root takes its children with it, so only parentless transforms are handled;
        // the argument includes inactive objects.
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        LanguageSelector.ResetForTests();
        Localizor.ResetForTests();
        Settings.UseFolder(null);
        // A case that saves nothing may never create the folder, so its absence is accepted; other
        // failures still surface.
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>A new run: nothing in memory, the settings file read again, the system's locale as given.</summary>
    static LanguageSelector.Language NextStart(string? locale, string? commandLine = null)
    {
        // Destroyed at once because no frame is stepped here: a deferred destroy would leave the
        // old selector to be found by Instance below.
        foreach (var s in Object.FindObjectsOfType<LanguageSelector>()) Object.DestroyImmediate(s.gameObject);
        LanguageSelector.ResetForTests(locale);
        Settings.UseFolder(Settings.Folder);
        // Must come before Instance is read, so that the new selector sees the command line's
        // language; null leaves the decision to the stored choice or the locale.
        LocalizingTable.Install(commandLine);
        return LanguageSelector.Instance.language;
    }

    /// <summary>
    /// Region, encoding and modifier do not matter: "zh" in front gives Chinese, while another
    /// named language such as "de_DE@euro" gives English.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", LanguageSelector.Language.CN)]
    [InlineData("zh_TW", LanguageSelector.Language.CN)]
    [InlineData("zh", LanguageSelector.Language.CN)]
    [InlineData("en_US.UTF-8", LanguageSelector.Language.EN)]
    [InlineData("de_DE@euro", LanguageSelector.Language.EN)]
    [InlineData("fr", LanguageSelector.Language.EN)]
    // No language named: the old default, Chinese.
    [InlineData("C.UTF-8", LanguageSelector.Language.CN)]
    [InlineData("POSIX", LanguageSelector.Language.CN)]
    [InlineData("", LanguageSelector.Language.CN)]
    [InlineData(null, LanguageSelector.Language.CN)]
    public void A_first_start_speaks_the_systems_language(string? locale, LanguageSelector.Language expected)
    {
        Assert.Equal(expected, LanguageSelector.FromLocale(locale));
        Assert.Equal(expected, NextStart(locale));
        // Only a choice is stored.
        Assert.False(Settings.HasKey(LanguageSelector.SETTINGS_KEY));
    }

    [Fact]
    public void The_chosen_language_is_stored_and_wins_over_the_system_at_the_next_start()
    {
        Assert.Equal(LanguageSelector.Language.CN, NextStart("zh_CN.UTF-8"));
        LanguageSelector.Choose(LanguageSelector.Language.EN);
        Assert.Equal("BLUE TEAM IS", Localizor.GetLoc("BLUE TEAM IS"));
        Assert.Equal((int)LanguageSelector.Language.EN, Settings.GetInt(LanguageSelector.SETTINGS_KEY));
        Assert.True(File.Exists(Settings.FilePath), "the choice was not written to the settings file");

        // The locale is the same as at the first start, which gave Chinese, so the English result
        // can only come from the stored choice.
        Assert.Equal(LanguageSelector.Language.EN, NextStart("zh_CN.UTF-8"));
        LanguageSelector.Choose(LanguageSelector.Language.CN);
        Assert.Equal(LanguageSelector.Language.CN, NextStart("en_US.UTF-8"));

        // The command line wins for its run and is not stored; a choice in that run still is.
        Assert.Equal(LanguageSelector.Language.EN, NextStart("zh_CN.UTF-8", commandLine: "EN"));
        // The run just made spoke English, yet the store still holds Chinese, and the next start
        // follows it against an English locale.
        Assert.Equal((int)LanguageSelector.Language.CN, Settings.GetInt(LanguageSelector.SETTINGS_KEY));
        Assert.Equal(LanguageSelector.Language.CN, NextStart("en_US.UTF-8"));
    }

    /// <summary>
    /// Both numbers lie outside the language values. The English locale differs from the Chinese
    /// default, so the result shows that the system was asked, not merely that the default was
    /// used.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_value_that_is_no_language_falls_back_to_the_system(int stored)
    {
        Settings.SetInt(LanguageSelector.SETTINGS_KEY, stored);
        // NextStart reads the settings file again, so the value has to be written first or the
        // case would only test an empty store.
        Settings.Save();
        Assert.Equal(LanguageSelector.Language.EN, NextStart("en_GB.UTF-8"));
    }
}
