using System.Xml;
using Skirmish.Content;

namespace Skirmish.Game.Tests.Localisation;

/// <summary>The shipped table: well formed, complete in both languages, and holding the keys the screens use.</summary>
public sealed class TextTableTests
{
    [Fact]
    public void EveryEntryHasAUniqueKeyAndBothLanguages()
    {
        var doc = new XmlDocument();
        doc.LoadXml(LocalizingTable.Xml());
        var keys = new HashSet<string>();
        foreach (XmlNode data in doc.SelectNodes("Localizing/Data")!)
        {
            string key = data.SelectSingleNode("UniqueID")!.InnerText;
            Assert.True(keys.Add(key), $"duplicate key {key}");
            foreach (var l in new[] { "CN", "EN" })
                Assert.False(string.IsNullOrWhiteSpace(data.SelectSingleNode(l)?.InnerText), $"{key} has no {l}");
        }
        Assert.Equal(LocalizingTable.entries.Length, keys.Count);
    }

    [Theory]
    [InlineData("BLUE TEAM IS")]
    [InlineData("RED TEAM IS")]
    [InlineData("Nothing")]
    [InlineData("< Select >")]
    [InlineData(Skirmish.Game.Ui.MinimapUi.SPAWN_POINT_LOST)]
    [InlineData(Skirmish.Game.Ui.DeployWaitUi.TEXT_KEY)]
    [InlineData(Skirmish.Game.Ui.LoadoutUi.GEAR_REMOVED)]
    public void KeysNamedByTheScreensAreInTheTable(string key)
    {
        Assert.Contains(LocalizingTable.entries, e => e.key == key);
    }

    [Fact]
    public void BothLanguagesFillTheSamePlaces()
    {
        // A text the screens format ("{0}") must have the same places in each language, or a value goes missing.
        static string Places(string t) => string.Join(",", System.Text.RegularExpressions.Regex.Matches(t, @"\{\d+\}").Select(m => m.Value).Order());
        foreach (var e in LocalizingTable.entries)
            Assert.True(Places(e.key) == Places(e.cn) && Places(e.key) == Places(e.en), $"{e.key}: '{e.cn}' / '{e.en}'");
    }

    [Fact]
    public void ChineseTextsAreChinese()
    {
        // A Chinese text copied from the English column is the usual slip; allow only names kept in Latin letters.
        var keptLatin = new HashSet<string> { "ENGLISH" };
        foreach (var e in LocalizingTable.entries)
            if (!keptLatin.Contains(e.key))
                Assert.True(e.cn.Any(c => c >= '\u4e00' && c <= '\u9fff'), $"{e.key}: '{e.cn}'");
    }
}
