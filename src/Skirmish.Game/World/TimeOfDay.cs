using Skirmish.Game.Battle;

namespace Skirmish.Game.World;

/// <summary>
/// Day or night for the level: switches between the lighting rigs "Day" and "Night" (children of this
/// object) and the scene's atmosphere (ambient colours, fog and sky), and produces the night-vision look
/// on top of whichever is in force. Every night-vision blend starts again from the atmosphere in force,
/// so switching it on twice looks the same as once.
/// </summary>
public class TimeOfDay : Behaviour
{
    public const float NIGHT_VISION_AMOUNT = 0.7f;
    public const float NIGHT_VISION_EXTRA_EXPOSURE = 1.1f;
    public const float NIGHT_VISION_LIGHT_BASE = 0.4f;
    public const float NIGHT_VISION_LIGHT_MULTIPLIER = 4f;
    const string DAY_RIG = "Day", NIGHT_RIG = "Night";
    const string SKY_TINT = "_SkyTint", SKY_EXPOSURE = "_Exposure";
    static readonly Color NIGHT_VISION_COLOR = new(0f, 1f, 0f, 1f);

    /// <summary>The scene-wide settings of one look: ambient colours from above, the horizon and below, fog and sky.</summary>
    public sealed class Atmosphere
    {
        public Color sky, equator, ground;
        public float fogDensity;
        public Color fog;
        /// <summary>The sky material; its "_SkyTint" and "_Exposure" are what night vision changes.</summary>
        public Material? skyboxMaterial;

        /// <summary>The scene's settings as they stand (as the level was saved, before any change here).</summary>
        public static Atmosphere FromScene() => new()
        {
            sky = RenderSettings.ambientSkyColor,
            equator = RenderSettings.ambientEquatorColor,
            ground = RenderSettings.ambientGroundColor,
            fogDensity = RenderSettings.fogDensity,
            fog = RenderSettings.fogColor,
            skyboxMaterial = RenderSettings.skybox,
        };
    }

    public static TimeOfDay? instance;

    /// <summary>The night settings (level data).</summary>
    public Atmosphere nightAtmosphere = new();

    Atmosphere? atmosphere;
    Light[] lights = [];
    readonly Dictionary<Light, float> lightIntensity = new();

    /// <summary>True when the level is shown at night.</summary>
    public bool isNight { get; private set; }
    /// <summary>True from <see cref="ApplyNightvision"/> until <see cref="ResetAtmosphere"/>.</summary>
    public bool nightVision { get; private set; }

    public override void Awake()
    {
        instance = this;
        MatchEvents.PlayerNightVisionSwitched += OnNightVisionSwitched;
    }

    public override void OnDestroy()
    {
        MatchEvents.PlayerNightVisionSwitched -= OnNightVisionSwitched;
        if (instance == this) instance = null;
    }

    /// <summary>The player's goggles went on or off.</summary>
    void OnNightVisionSwitched(bool on)
    {
        if (!this) return;
        if (on) ApplyNightvision(); else ResetAtmosphere();
    }

    /// <summary>Whether the match is set to be shown at night.</summary>
    public static bool NightMode => GameManager.instance && GameManager.instance!.nightMode;

    public override void Start()
    {
        if (NightMode) ApplyNight(); else ApplyDay();
        // After the rig switch, so the lights of the inactive rig are left out.
        lights = Object.FindObjectsOfType<Light>().ToArray();
        lightIntensity.Clear();
        foreach (var l in lights) lightIntensity[l] = l.intensity;
        if (ReflectionProber.instance) ReflectionProber.instance!.SetupProbes();
    }

    void SetRigs(bool night)
    {
        isNight = night;
        var day = transform.Find(DAY_RIG);
        var nightRig = transform.Find(NIGHT_RIG);
        if (day) day!.gameObject.SetActive(!night);
        if (nightRig) nightRig!.gameObject.SetActive(night);
    }

    void ApplyDay()
    {
        SetRigs(false);
        Apply(Atmosphere.FromScene());
    }

    void ApplyNight()
    {
        SetRigs(true);
        Apply(nightAtmosphere);
    }

    void Apply(Atmosphere a)
    {
        atmosphere = a;
        RenderSettings.ambientSkyColor = a.sky;
        RenderSettings.ambientEquatorColor = a.equator;
        RenderSettings.ambientGroundColor = a.ground;
        RenderSettings.fogColor = a.fog;
        RenderSettings.fogDensity = a.fogDensity;
        // A copy, so later changes to the sky never reach the stored material.
        RenderSettings.skybox = a.skyboxMaterial != null ? new Material(a.skyboxMaterial) : null;
    }

    /// <summary>The goggles' look: the atmosphere in force blended toward green, brighter, every light boosted.</summary>
    public void ApplyNightvision()
    {
        if (atmosphere == null) return;
        BlendToward(NIGHT_VISION_COLOR, NIGHT_VISION_AMOUNT, NIGHT_VISION_EXTRA_EXPOSURE);
        if (ReflectionProber.instance) ReflectionProber.instance!.SwitchToNightVision();
        foreach (var l in lights)
            if (l) l.intensity = lightIntensity[l] * NIGHT_VISION_LIGHT_MULTIPLIER + NIGHT_VISION_LIGHT_BASE;
        nightVision = true;
    }

    /// <summary>Back to the atmosphere in force and every light's own intensity.</summary>
    public void ResetAtmosphere()
    {
        if (atmosphere == null) return;
        Apply(atmosphere);
        if (ReflectionProber.instance) ReflectionProber.instance!.Reset();
        foreach (var l in lights)
            if (l) l.intensity = lightIntensity[l];
        nightVision = false;
    }

    /// <summary>Always from <see cref="atmosphere"/>, so blends never pile up.</summary>
    void BlendToward(Color c, float amount, float extraExposure)
    {
        var a = atmosphere!;
        float k = 1f + extraExposure;
        RenderSettings.ambientSkyColor = Brighter(Color.Lerp(a.sky, c, amount), k);
        RenderSettings.ambientEquatorColor = Brighter(Color.Lerp(a.equator, c, amount), k);
        RenderSettings.ambientGroundColor = Brighter(Color.Lerp(a.ground, c, amount), k);
        RenderSettings.fogColor = Color.Lerp(a.fog, c, amount);
        var stored = a.skyboxMaterial;
        var installed = RenderSettings.skybox;
        if (stored == null || installed == null) return;
        installed.SetColor(SKY_TINT, Color.Lerp(stored.GetColor(SKY_TINT), c, amount));
        installed.SetFloat(SKY_EXPOSURE, stored.GetFloat(SKY_EXPOSURE) + extraExposure);
    }

    /// <summary>The colour times k, alpha kept.</summary>
    static Color Brighter(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
