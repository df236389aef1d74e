using System.Collections;
using Skirmish.Game.Platform;
using Skirmish.Game.Player;

namespace Skirmish.Game.Ui;

/// <summary>
/// The options screen and the owner of the player's preferences (<see cref="Options"/>). One screen lives
/// across scene loads; a newer one replaces an older one. It opens from the main menu and the pause menu;
/// Save stores the controls and reloads the record from the store, Cancel puts the stored values back.
/// Pages of the screen that keep settings of their own (display, keys, gamepad) take part through
/// <see cref="IOptionsPage"/>.
/// </summary>
public partial class OptionsUi : Behaviour
{
    /// <summary>Seconds of real time the hit-marker preview shows.</summary>
    const float HITMARKER_PREVIEW_SECONDS = 0.2f;
    /// <summary>Below this vegetation density there is nothing to draw at a distance.</summary>
    const float VEGETATION_VISIBLE = 0.01f;

    public static OptionsUi? instance;
    public static Options? options;

    /// <summary>Raised after the options take effect, for the world's components that follow them (vegetation).</summary>
    public static event System.Action<Options>? applied;

    public AudioMixer? audioMixer;
    public Image? hitmarkerEffect;
    public Text? fieldOfViewLabel;
    public Slider? mouseSensitivity, sniperMultiplier, helicopterSensitivity, vegetationDensity, vegetationDistance, masterVolume, fieldOfView;
    public Toggle? mouseInvert, heliInvertPitch, heliInvertYaw, heliInvertRoll, heliInvertThrottle, hitmarkers, autoReload, toggleAim, toggleCrouch;
    public Dropdown? helicopterType, difficulty;

    Canvas? canvas;
    AudioSource? hitmarkerAudio;
    readonly List<IOptionsPage> pages = new();

    public static Options GetOptions() => options ??= Options.Load();

    public static bool IsFastQuality() => QualitySettings.GetQualityLevel() < 2;

    public static void Show()
    {
        if (!IsAlive(instance) || !instance!.canvas) return;
        instance.canvas!.enabled = true;
    }

    public static void Hide()
    {
        if (!IsAlive(instance) || !instance!.canvas) return;
        instance.canvas!.enabled = false;
        // A list left open would stay over the game: it hangs on a canvas of its own.
        foreach (var d in instance.GetComponentsInChildren<Dropdown>(true)) d.Hide();
        ADManager.ShowAD(ADManager.ADName.OptionPageAD);
    }

    public static bool IsOpen() => IsAlive(instance) && instance!.canvas && instance.canvas!.enabled;

    /// <summary>
    /// Reads the options again after the graphics quality changed from outside the screen (the window applies
    /// the stored quality once it opens): which vegetation setting applies depends on it.
    /// </summary>
    public static void Reload()
    {
        if (!IsAlive(instance)) { options = null; return; }
        bool open = IsOpen();
        instance!.Load();
        if (!open && instance.canvas) instance.canvas!.enabled = false;
    }

    public static void SaveAndClose()
    {
        if (IsAlive(instance)) instance!.Save();
    }

    public override void Awake()
    {
        if (IsAlive(instance) && instance != this) Destroy(instance!.gameObject);
        instance = this;
        DontDestroyOnLoad(gameObject);
        canvas = GetComponent<Canvas>() ?? GetComponentInChildren<Canvas>(true);
        if (hitmarkerEffect) hitmarkerAudio = hitmarkerEffect!.GetComponent<AudioSource>();
        pages.Clear();
        pages.AddRange(GetComponentsInChildren<IOptionsPage>(true));
        if (fieldOfView) fieldOfView!.onValueChanged.AddListener(UpdateFieldOfView);
        if (hitmarkers) hitmarkers!.onValueChanged.AddListener(ToggleHitmarker);
        if (hitmarkerEffect) hitmarkerEffect!.enabled = false;
        Load();
        Hide();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start() => ApplyOptions();

    /// <summary>Reads the record from the store, shows it in the controls and lets it take effect.</summary>
    public void Load()
    {
        if (canvas) canvas!.enabled = true;
        foreach (var page in pages) page.LoadPage();
        options = Options.Load();
        var o = options;
        Put(mouseSensitivity, o.mouseSensitivity);
        Put(sniperMultiplier, o.sniperMultiplier);
        Put(helicopterSensitivity, o.helicopterSensitivity);
        Put(vegetationDensity, o.vegetationDensity);
        Put(vegetationDistance, o.vegetationDistance);
        Put(masterVolume, o.masterVolume);
        Put(fieldOfView, o.fieldOfView);
        Put(mouseInvert, o.mouseInvert);
        Put(heliInvertPitch, o.heliInvertPitch);
        Put(heliInvertYaw, o.heliInvertYaw);
        Put(heliInvertRoll, o.heliInvertRoll);
        Put(heliInvertThrottle, o.heliInvertThrottle);
        Put(hitmarkers, o.hitmarkers);
        Put(autoReload, o.autoReload);
        Put(toggleAim, o.toggleAim);
        Put(toggleCrouch, o.toggleCrouch);
        // Drop-downs tell their explanations when the value changes.
        if (helicopterType) helicopterType!.value = o.helicopterType;
        if (difficulty) difficulty!.value = o.difficulty;
        if (fieldOfViewLabel) fieldOfViewLabel!.text = Mathf.RoundToInt(o.fieldOfView).ToString();
        // The slider turns the camera before saving; cancelling must turn it back.
        if (PlayerFpParent.instance) PlayerFpParent.instance!.SetupVerticalFov(o.fieldOfView);
        ApplyOptions();
    }

    static void Put(Slider? s, float v) { if (s) s!.SetValueWithoutNotify(v); }
    static void Put(Toggle? t, bool v) { if (t) t!.SetIsOnWithoutNotify(v); }

    /// <summary>Lets the loaded values take effect: vegetation and the overall volume.</summary>
    public void ApplyOptions()
    {
        var o = GetOptions();
        applied?.Invoke(o);
        var mixer = audioMixer ?? AudioMixer.main;
        mixer.SetFloat("volume", VolumeDecibels(o.masterVolume));
    }

    /// <summary>The mixer level for a volume slider value: 0 dB at full volume, about −7.9 dB at half, −79 dB at zero.</summary>
    public static float VolumeDecibels(float masterVolume) => -(MathF.Pow(80f, 1f - Mathf.Clamp01(masterVolume)) - 1f);

    public void Save()
    {
        // The pages go first: the display page applies the quality level, which decides the vegetation key.
        foreach (var page in pages) page.SavePage();
        Options.Save(this);
        Load();
        Hide();
    }

    public void Cancel()
    {
        Load();
        Hide();
    }

    public override void Update()
    {
        // Outside a match Esc backs out of the screen; in a match the pause menu answers Esc.
        if (IsOpen() && !IngameMenuUi.instance && Input.GetKeyDown(KeyCode.Escape) && !KeyBindingsUi.Capturing) Cancel();
        if (vegetationDistance && vegetationDensity)
            vegetationDistance!.interactable = vegetationDensity!.value >= VEGETATION_VISIBLE;
    }

    /// <summary>The field-of-view slider: the label follows and the match's camera takes the angle at once.</summary>
    public void UpdateFieldOfView(float value)
    {
        if (fieldOfViewLabel) fieldOfViewLabel!.text = Mathf.RoundToInt(value).ToString();
        if (PlayerFpParent.instance) PlayerFpParent.instance!.SetupVerticalFov(value);
    }

    /// <summary>Switching hit markers on shows the marker and plays its sound once.</summary>
    public void ToggleHitmarker(bool on)
    {
        if (!on) return;
        CancelInvoke();
        StartCoroutine(PreviewHitmarker());
    }

    IEnumerator PreviewHitmarker()
    {
        if (hitmarkerEffect) hitmarkerEffect!.enabled = true;
        if (hitmarkerAudio) hitmarkerAudio!.Play();
        yield return new WaitForSecondsRealtime(HITMARKER_PREVIEW_SECONDS);
        if (hitmarkerEffect) hitmarkerEffect!.enabled = false;
    }

    /// <summary>The hit-marker preview image is showing.</summary>
    public bool HitmarkerPreviewShowing => hitmarkerEffect && hitmarkerEffect!.enabled;
}

/// <summary>A page of the options screen with settings of its own, shown on Load and stored on Save.</summary>
public interface IOptionsPage
{
    void LoadPage();
    void SavePage();
}
