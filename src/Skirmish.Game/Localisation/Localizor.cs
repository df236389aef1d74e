using System.Xml;

namespace Skirmish.Game.Localisation;

/// <summary>
/// Looks text keys up in the "Localizing" table for the current language. The table is read once; a key
/// without a text shows as itself, so a missing or broken table leaves the game readable in its keys.
/// </summary>
public static class Localizor
{
    public const string TABLE_NAME = "Localizing";

    static readonly Dictionary<string, Dictionary<LanguageSelector.Language, string>> localizingDataDic = new();
    static bool inited;

    public static bool Inited => inited;

    public static string GetLoc(string word) => GetText(word);

    public static string GetText(string key)
    {
        if (key == null) return "";
        if (!inited) LoadTable();
        if (!localizingDataDic.TryGetValue(key, out var texts)) return key;
        if (texts.TryGetValue(LanguageSelector.Instance.language, out var text)) return text.Replace("\\n", "\n");
        return key;
    }

    /// <summary>Replaces each word, in the order given, by its translation wherever it occurs in the sentence.</summary>
    public static string LocalizeFragment(string sentence, string[]? words)
    {
        sentence ??= "";
        if (words == null) return sentence;
        foreach (var w in words)
        {
            if (string.IsNullOrEmpty(w)) continue;
            sentence = sentence.Replace(w, GetText(w), StringComparison.Ordinal);
        }
        return sentence;
    }

    public static void LoadTable()
    {
        var asset = Resources.Load<TextAsset>(TABLE_NAME);
        if (asset == null)
        {
            // Not inited: the next lookup looks for the table again.
            Log.Write("TextAsset Load Failed");
            return;
        }
        XmlDocument doc;
        try
        {
            doc = Parse(asset.text);
        }
        catch (XmlException ex)
        {
            // A broken table will not mend itself: remember that we tried, so the log gets one line, not one per lookup.
            Log.Write($"The text table \"{TABLE_NAME}\" is damaged and was not used (texts show their keys): {ex.Message}");
            inited = true;
            return;
        }
        var languages = LanguageSelector.LanguageList;
        var entries = doc.SelectNodes(TABLE_NAME + "/Data");
        if (entries != null)
        {
            foreach (XmlNode data in entries)
            {
                string key = data.SelectSingleNode("UniqueID")?.InnerText ?? "";
                if (key.Length == 0) continue;
                if (!localizingDataDic.TryGetValue(key, out var texts))
                    localizingDataDic[key] = texts = new Dictionary<LanguageSelector.Language, string>();
                // A later entry of the same key overrides only the languages it carries.
                foreach (var l in languages)
                {
                    var node = data.SelectSingleNode(l.ToString());
                    if (node != null) texts[l] = node.InnerText;
                }
            }
        }
        inited = true;
    }

    static XmlDocument Parse(string text)
    {
        // The table is plain data: no document type definitions and no external references.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var doc = new XmlDocument { XmlResolver = null };
        doc.Load(reader);
        return doc;
    }

    /// <summary>Forgets the loaded table (tests swap tables between cases).</summary>
    internal static void ResetForTests()
    {
        localizingDataDic.Clear();
        inited = false;
    }
}
