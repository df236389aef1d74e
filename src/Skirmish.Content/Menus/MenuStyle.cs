using Skirmish.Content.Sounds;
using Skirmish.Game.Localisation;

namespace Skirmish.Content.Menus;

/// <summary>
/// The look the screens around a match share: colours, a 1280 × 720 reference canvas that keeps its height
/// (so a 4:3 window only narrows it), and rows of a caption on the left and a control on the right.
/// </summary>
static class MenuStyle
{
    public static readonly Vector2 REFERENCE = new(1280f, 720f);
    public const float MATCH_HEIGHT = 1f;

    public static readonly Color BACKDROP = new(0.03f, 0.04f, 0.06f, 0.72f);
    public static readonly Color PANEL = new(0.09f, 0.11f, 0.14f, 0.94f);
    public static readonly Color HEADER = new(0.14f, 0.17f, 0.21f, 1f);
    public static readonly Color BUTTON = new(0.22f, 0.24f, 0.28f, 0.95f);
    public static readonly Color TAB_ON = new(0.30f, 0.42f, 0.62f, 1f);
    public static readonly Color ACCENT = new(0.18f, 0.55f, 0.28f, 1f);
    public static readonly Color DANGER = new(0.55f, 0.18f, 0.16f, 1f);
    public static readonly Color CAPTION = new(0.86f, 0.89f, 0.93f, 1f);
    public static readonly Color HINT = new(0.66f, 0.71f, 0.78f, 1f);

    public const float ROW_HEIGHT = 44f;
    /// <summary>The share of a row's width its caption takes.</summary>
    public const float CAPTION_SHARE = 0.56f;
    public const int TEXT_SIZE = 22;

    public static UiBuilder Canvas(string name, int sortingOrder, Transform? parent = null)
        => UiBuilder.Canvas(name, sortingOrder, REFERENCE, MATCH_HEIGHT, parent);

    /// <summary>A label whose text is a key of the text table.</summary>
    public static UiBuilder Text(this UiBuilder parent, string name, string key, int size = TEXT_SIZE, TextAnchor align = TextAnchor.MiddleLeft, Color? color = null, bool wrap = false)
        => parent.Label(name, key, size, align, color ?? CAPTION, wrap).Raycast(false).Add<LocalizeText>();

    /// <summary>A button whose caption is a key of the text table; clicking it plays the click sound.</summary>
    public static UiBuilder TextButton(this UiBuilder parent, string name, string key, System.Action onClick, int size = TEXT_SIZE, Color? background = null)
    {
        var b = parent.Button(name, key, () => { Click(); onClick(); }, size, background ?? BUTTON);
        b.transform.Find("Text")!.gameObject.AddComponent<LocalizeText>();
        return b;
    }

    /// <summary>A row in a column: the caption on the left share of the width, the rest left for the control.</summary>
    public static UiBuilder Row(this UiBuilder column, string key, int index, float captionShare = CAPTION_SHARE)
    {
        var row = column.Empty(key).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -index * ROW_HEIGHT).Size(0f, ROW_HEIGHT);
        row.Text("Caption", key, TEXT_SIZE - 2).Anchors(0f, 0f, captionShare, 1f).Size(0f, 0f);
        return row;
    }

    /// <summary>The control's place in a row.</summary>
    public static UiBuilder InRow(this UiBuilder control, float captionShare = CAPTION_SHARE)
        => control.Anchors(captionShare, 0.5f, 1f, 0.5f).Pivot(0.5f, 0.5f).Pos(0f, 0f).Size(0f, 32f);

    /// <summary>A toggle taking a whole row, its label a key of the text table.</summary>
    public static Toggle ToggleRow(this UiBuilder column, string key, int index)
    {
        var t = column.Toggle(key, key, false, _ => Click(), TEXT_SIZE)
            .Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -index * ROW_HEIGHT - 6f).Size(0f, 32f);
        t.transform.Find("Label")!.gameObject.AddComponent<LocalizeText>();
        return t.Get<Toggle>();
    }

    /// <summary>The sky, the ambient light of sky, horizon and ground, and no fog.</summary>
    public static void Atmosphere(Color sky, float exposure, Color ambientSky, Color ambientEquator, Color ambientGround)
    {
        RenderSettings.skybox = Material.Sky(sky, exposure);
        RenderSettings.ambientSkyColor = ambientSky;
        RenderSettings.ambientEquatorColor = ambientEquator;
        RenderSettings.ambientGroundColor = ambientGround;
        RenderSettings.fog = false;
    }

    /// <summary>A slider in a row with its value written to the right of it.</summary>
    public static Slider SliderRow(this UiBuilder column, string key, int index, float min, float max, bool wholeNumbers = false, string format = "0.00")
    {
        var row = column.Row(key, index);
        Text valueText = null!;
        var s = row.Slider("Slider", min, max, min, null, wholeNumbers).Anchors(CAPTION_SHARE, 0.5f, 0.87f, 0.5f).Pivot(0.5f, 0.5f).Size(0f, 22f).Get<Slider>();
        row.Label("Value", "", TEXT_SIZE - 2, TextAnchor.MiddleRight, HINT, false).Anchors(0.87f, 0f, 1f, 1f).Size(0f, 0f).Raycast(false).Keep(out valueText);
        row.Add<SliderValueLabel>(l => { l.slider = s; l.label = valueText; l.format = format; });
        return s;
    }

    /// <summary>A drop-down in a row; its entries are keys of the text table unless <paramref name="translate"/> is off.</summary>
    public static Dropdown DropdownRow(this UiBuilder column, string key, int index, IEnumerable<string> entries, bool translate = true)
    {
        var row = column.Row(key, index);
        var d = row.Dropdown("Dropdown", entries, 0, _ => Click(), TEXT_SIZE - 2).InRow().Get<Dropdown>();
        if (translate) d.gameObject.AddComponent<TranslatedDropdown>();
        return d;
    }

    static AudioSource? clickSource;

    /// <summary>The UI click, played by a source that lives across loads.</summary>
    public static void Click()
    {
        if (!Object.IsAlive(clickSource))
        {
            var go = new GameObject("UI click");
            Object.DontDestroyOnLoad(go);
            clickSource = go.AddComponent<AudioSource>();
            clickSource.playOnAwake = false;
            clickSource.spatialBlend = 0f;
            clickSource.outputAudioMixerGroup = AudioMixer.main.FindMatchingGroups("UI").FirstOrDefault();
        }
        clickSource!.PlayOneShot(SoundLibrary.Get("ui_click"));
    }
}

/// <summary>Keeps a slider's value label in step when the value is set from code (without a change notice).</summary>
sealed class SliderValueLabel : Behaviour
{
    public Slider? slider;
    public Text? label;
    public string format = "0.00";
    float shown = float.NaN;

    public override void Update()
    {
        if (slider == null || label == null || slider.value == shown) return;
        shown = slider.value;
        label.text = shown.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Drop-down entries written as text-table keys, shown in the current language.</summary>
sealed class TranslatedDropdown : Behaviour
{
    string[] keys = Array.Empty<string>();
    LanguageSelector.Language shownIn = (LanguageSelector.Language)(-1);
    Dropdown? dropdown;

    public override void Awake()
    {
        dropdown = GetComponent<Dropdown>();
        if (dropdown != null) keys = dropdown.options.ToArray();
        Translate();
    }

    public override void Update() => Translate();

    void Translate()
    {
        if (dropdown == null || shownIn == LanguageSelector.Instance.language) return;
        shownIn = LanguageSelector.Instance.language;
        for (int i = 0; i < keys.Length && i < dropdown.options.Count; i++) dropdown.options[i] = Localizor.GetLoc(keys[i]);
        dropdown.RefreshShownValue();
    }
}
