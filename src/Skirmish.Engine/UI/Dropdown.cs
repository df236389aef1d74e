/*
 * Keeps a chosen index into a list of strings and, while open, a temporary tree of UI objects
 * offering them. A left click reaches OnPointerClick, which calls Show, or Hide when the list is
 * already open. Show builds a separate canvas with a blocker and one button per option. An entry's
 * button writes value, which passes through Set, and then calls Hide; the blocker's button only
 * calls Hide. The rows are built from the options at that moment, so later changes to them show
 * after reopening.
 */
namespace Skirmish.Engine;

/// <summary>
/// A choice among option strings. Clicking it opens a list (on a canvas above all others, with a
/// screen-wide blocker behind it); clicking an entry sets <see cref="value"/> and closes the list,
/// clicking elsewhere only closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int valueField;
    public List<string> options = new();
    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText;
    public readonly UiEvent<int> onValueChanged = new();
    /// <summary>Font size and colours of the opened list.</summary>
    public int itemFontSize = 18;
    public Color listColor = new(0.15f, 0.15f, 0.18f, 0.97f);
    public Color itemTextColor = Color.white;
    public Color itemSelectedColor = new(0.3f, 0.45f, 0.75f, 1f);

    GameObject? listRoot;

    public int value
    {
        get => valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // An index out of range is clamped, not refused: with three options 7 becomes 2, and with
        // none any index becomes 0. Fill the options before setting a value.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != valueField;
        valueField = v;
        // Runs before the listeners, so they find the caption already matching the new value.
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> more) { options.AddRange(more); RefreshShownValue(); }
    /// <summary>
    /// The choice falls back to 0 without invoking onValueChanged.
    /// </summary>
    public void ClearOptions() { options.Clear(); valueField = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = valueField >= 0 && valueField < options.Count ? options[valueField] : "";
    }

    /// <summary>
    /// The field can still hold a list that was destroyed elsewhere; the IsAlive test counts that
    /// as closed, so Show can build a new one.
    /// </summary>
    public bool expanded => listRoot != null && Object.IsAlive(listRoot);

    internal override void EngineEnable() { base.EngineEnable(); RefreshShownValue(); }
    /// <summary>
    /// The list is not a child of this control, so disabling the control would leave it open
    /// without this Hide.
    /// </summary>
    internal override void EngineDisable() { Hide(); base.EngineDisable(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        if (expanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options below the control (above it when there is no room below).</summary>
    public void Show()
    {
        if (expanded || !IsInteractable() || options.Count == 0) return;
        var own = GetComponentInParent<Canvas>();
        var rootCanvas = own?.rootCanvas;
        float scale = rootCanvas?.scaleFactor ?? 1f;
        var sr = rectTransform.screenRect;

        listRoot = new GameObject("Dropdown List");
        var canvas = listRoot.AddComponent<Canvas>();
        canvas.sortingOrder = 30000;
        var scaler = listRoot.AddComponent<CanvasScaler>();
        // The scaler keeps its default ConstantPixelSize mode, so with this factor one unit covers
        // as many pixels here as in the control's root canvas.
        scaler.scaleFactor = scale;

        var blocker = new GameObject("Blocker");
        blocker.transform.SetParent(listRoot.transform, false);
        var brt = blocker.AddComponent<RectTransform>();
        brt.anchorMin = Vector2.Zero; brt.anchorMax = Vector2.One; brt.sizeDelta = Vector2.Zero; brt.anchoredPosition = Vector2.Zero;
        blocker.AddComponent<Image>().color = Color.clear;
        var bb = blocker.AddComponent<Button>();
        bb.onClick.AddListener(Hide);

        float itemH = sr.height / scale, w = sr.width / scale;
        float listH = itemH * options.Count;
        float screenH = Screen.height / scale;
        float top = sr.yMin / scale;                       // list hangs below the control
        // With y up, top is the list's upper edge. For a control from y 50 to 80 and four rows of
        // 30, 50 - 120 is below 0, so the list moves to span 80 to 200 if the screen is that high.
        // When neither side has room it stays below.
        if (top - listH < 0f && sr.yMax / scale + listH <= screenH) top = sr.yMax / scale + listH;
        var panel = new GameObject("Content");
        panel.transform.SetParent(listRoot.transform, false);
        var prt = panel.AddComponent<RectTransform>();
        prt.anchorMin = prt.anchorMax = Vector2.Zero;
        prt.pivot = new Vector2(0f, 1f);
        prt.sizeDelta = new Vector2(w, listH);
        prt.anchoredPosition = new Vector2(sr.xMin / scale, top);
        panel.AddComponent<Image>().color = listColor;

        for (int i = 0; i < options.Count; i++)
        {
            // The click lambda needs its own copy: the loop shares one i, which equals
            // options.Count by the time an entry is clicked.
            int index = i;
            var item = new GameObject("Item " + i + ": " + options[i]);
            item.transform.SetParent(panel.transform, false);
            var irt = item.AddComponent<RectTransform>();
            irt.anchorMin = new Vector2(0f, 1f); irt.anchorMax = new Vector2(1f, 1f);
            irt.pivot = new Vector2(0.5f, 1f);
            irt.sizeDelta = new Vector2(0f, itemH);
            // Rows hang from the panel's top edge, so offsets go down: with a height of 30, row 2
            // sits at -60.
            irt.anchoredPosition = new Vector2(0f, -itemH * i);
            var bg = item.AddComponent<Image>();
            bg.color = i == valueField ? itemSelectedColor : Color.clear;
            var b = item.AddComponent<Button>();
            b.targetGraphic = bg;
            b.onClick.AddListener(() => { value = index; Hide(); });
            var label = new GameObject("Item Label");
            label.transform.SetParent(item.transform, false);
            var lrt = label.AddComponent<RectTransform>();
            lrt.anchorMin = Vector2.Zero; lrt.anchorMax = Vector2.One; lrt.sizeDelta = new Vector2(-20f, 0f); lrt.anchoredPosition = Vector2.Zero;
            var t = label.AddComponent<Text>();
            t.text = options[i];
            t.fontSize = itemFontSize;
            t.color = itemTextColor;
            t.alignment = TextAnchor.MiddleLeft;
            t.wrap = false;
        }
    }

    public void Hide()
    {
        if (listRoot != null && Object.IsAlive(listRoot)) Object.DestroyImmediate(listRoot);
        listRoot = null;
    }

    /// <summary>The open list's entry buttons (for tests and keyboard control); empty when closed.</summary>
    public Button[] listItems => expanded ? listRoot!.transform.Find("Content")!.gameObject.GetComponentsInChildren<Button>() : Array.Empty<Button>();
}
