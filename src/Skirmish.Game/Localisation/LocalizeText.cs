namespace Skirmish.Game.Localisation;

/// <summary>Replaces its label's text by the translation of a key (the label's own text when no key is set).</summary>
public sealed class LocalizeText : Behaviour
{
    public string localizeKey = "";
    public Text? text;

    public override void Start()
    {
        text = GetComponent<Text>();
        // The key is kept, so the label can follow a change of language.
        if (string.IsNullOrEmpty(localizeKey) && text) localizeKey = text!.text ?? "";
        Refresh();
    }

    public void Refresh()
    {
        if (text) text!.text = Localizor.GetLoc(localizeKey);
    }

    /// <summary>Translates again every label under <paramref name="root"/> (after the language changed).</summary>
    public static void RefreshAll(GameObject root)
    {
        foreach (var l in root.GetComponentsInChildren<LocalizeText>(true)) l.Refresh();
    }
}
