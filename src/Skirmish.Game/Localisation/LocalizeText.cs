namespace Skirmish.Game.Localisation;

/// <summary>Replaces its label's text by the translation of a key (the label's own text when no key is set).</summary>
public sealed class LocalizeText : Behaviour
{
    public string localizeKey = "";
    public Text? text;

    public override void Start()
    {
        text = GetComponent<Text>();
        string key = localizeKey;
        if (string.IsNullOrEmpty(key) && text) key = text!.text ?? "";
        if (text) text!.text = Localizor.GetLoc(key);
    }
}
