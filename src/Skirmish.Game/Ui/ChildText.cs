namespace Skirmish.Game.Ui;

/// <summary>Writes the text (and colour) of a named text child: the rows and lines the HUD fills in.</summary>
public static class ChildText
{
    public static void Set(GameObject parent, string child, string text, Color? color = null)
    {
        var t = parent.transform.Find(child)?.gameObject.GetComponent<Text>();
        if (t == null) return;
        t.text = text;
        if (color is Color c) t.color = c;
    }
}
