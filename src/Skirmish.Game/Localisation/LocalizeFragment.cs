namespace Skirmish.Game.Localisation;

/// <summary>Translates only some words of its label's sentence (the label's own text when no sentence is set).</summary>
public sealed class LocalizeFragment : Behaviour
{
    public string sentence = "";
    public string[] keys = [];
    public Text? text;

    public override void Start()
    {
        text = GetComponent<Text>();
        string s = sentence;
        if (string.IsNullOrEmpty(s) && text) s = text!.text ?? "";
        if (text) text!.text = Localizor.LocalizeFragment(s, keys);
    }
}
