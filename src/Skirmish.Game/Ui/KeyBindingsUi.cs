using Skirmish.Game.Localisation;

namespace Skirmish.Game.Ui;

/// <summary>
/// The key page of the options screen: one row per action with its key. Clicking a row's key waits for the
/// next key or mouse button and binds it; Esc cancels. A key another action had moves that action to the
/// row's old key, which the page says. Saved with the rest of the options.
/// </summary>
public class KeyBindingsUi : Behaviour, IOptionsPage
{
    /// <summary>The notice after a key moved from one action to another: the action, then its new key.</summary>
    public const string KEY_MOVED = "{0} MOVED TO {1}";

    public static readonly Color NORMAL = new(0.22f, 0.24f, 0.28f, 0.92f);
    public static readonly Color WAITING = new(0.85f, 0.62f, 0.15f, 1f);
    public static readonly Color CONFLICT = new(0.75f, 0.18f, 0.15f, 1f);

    /// <summary>The key button of each action, in the order of <see cref="KeyBindings.BINDINGS"/>.</summary>
    public Button[] keyButtons = Array.Empty<Button>();
    /// <summary>Says which action moved to which key, or what to press.</summary>
    public Text? notice;

    KeyBindings working = new();
    int capturing = -1;
    static int captureEndFrame = -1;

    /// <summary>A key is being waited for, or was taken in this frame: other Esc handlers keep out.</summary>
    public static bool Capturing => captureEndFrame == Time.frameCount
        || (IsAlive(active) && active!.capturing >= 0 && active.isActiveAndEnabled && OptionsUi.IsOpen());
    static KeyBindingsUi? active;

    public KeyBindings Working => working;

    public override void Awake()
    {
        for (int i = 0; i < keyButtons.Length; i++)
        {
            int index = i;
            if (keyButtons[i]) keyButtons[i].onClick.AddListener(() => BeginCapture(index));
        }
    }

    public void LoadPage()
    {
        working = KeyBindings.Current.Clone();
        capturing = -1;
        if (notice) notice!.text = "";
        Refresh();
    }

    public void SavePage()
    {
        capturing = -1;
        working.Store();
        KeyBindings.Current = working.Clone();
    }

    public void BeginCapture(int index)
    {
        if (index < 0 || index >= KeyBindings.BINDINGS.Length) return;
        capturing = index;
        active = this;
        if (notice) notice!.text = Localizor.GetLoc("PRESS A KEY");
        Refresh();
    }

    public override void Update()
    {
        if (capturing < 0) return;
        if (Input.GetKeyDown(KeyCode.Escape)) { EndCapture(); if (notice) notice!.text = ""; return; }
        if (PressedKey() is KeyCode key) Bind(capturing, key);
    }

    /// <summary>Binds a key to the action of a row, as a press while waiting would.</summary>
    public void Bind(int index, KeyCode key)
    {
        var binding = KeyBindings.BINDINGS[index];
        string? moved = working.Bind(binding.action, key);
        EndCapture();
        if (notice)
        {
            notice!.text = moved == null ? "" : string.Format(Localizor.GetLoc(KEY_MOVED),
                Localizor.GetLoc(KeyBindings.BINDINGS[KeyBindings.IndexOf(moved)].label), KeyLabel(working[moved]));
        }
    }

    void EndCapture()
    {
        capturing = -1;
        captureEndFrame = Time.frameCount;
        Refresh();
    }

    static KeyCode? PressedKey()
    {
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            if (!KeyBindings.Bindable(k)) continue;
            bool down = k is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? Input.GetMouseButtonDown(k - KeyCode.Mouse0) : Input.GetKeyDown(k);
            if (down) return k;
        }
        return null;
    }

    void Refresh()
    {
        var conflicts = new HashSet<string>(working.Conflicts());
        for (int i = 0; i < keyButtons.Length && i < KeyBindings.BINDINGS.Length; i++)
        {
            var b = keyButtons[i];
            if (!b) continue;
            string action = KeyBindings.BINDINGS[i].action;
            var label = b.transform.Find("Text")?.gameObject.GetComponent<Text>();
            if (label) label!.text = i == capturing ? "…" : KeyLabel(working[action]);
            if (b.targetGraphic) b.targetGraphic!.color = i == capturing ? WAITING : conflicts.Contains(action) ? CONFLICT : NORMAL;
        }
    }

    /// <summary>How a key is written on the page.</summary>
    public static string KeyLabel(KeyCode key) => key switch
    {
        KeyCode.Mouse0 => Localizor.GetLoc("MOUSE LEFT"),
        KeyCode.Mouse1 => Localizor.GetLoc("MOUSE RIGHT"),
        KeyCode.Mouse2 => Localizor.GetLoc("MOUSE MIDDLE"),
        _ => KeyNames.Of(key).ToUpperInvariant(),
    };
}
