using System.Collections;
using Skirmish.Game.Common;
using Skirmish.Game.Platform;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Ui;

/// <summary>
/// The player's heads-up display in a match: ammunition and health, the weapon in hand, hit marker,
/// damage vignette and direction, pop-ups after healing and resupply, the vehicle bar, the flag
/// indicator, and which touch panel is up (on foot, or by the kind of seat). One per match.
/// </summary>
public partial class IngameUi : Behaviour
{
    const float POPUP_RISE = 30f;
    const float VEHICLE_BAR_SEGMENTS = 6f;
    const float FLASH_TIME = 2f;
    const int SEAT_BUTTONS = 5;

    public static IngameUi? instance;

    // Layout (set by the HUD template).
    public Text? currentAmmo, spareAmmo, health;
    public Image? weapon;
    public Image? hitmarker;
    public Image? damageVignette;
    public Image? damageIndicator;
    public ResponseCurve vignetteIntensityCurve = ResponseCurve.Linear(0f, 1f, 1f, 0f);
    public SoundBank? healSounds, resupplySounds;
    public Image? resupplyHealthIndicator, resupplyAmmoIndicator;
    public Image? vehicleHealthBackground;
    public RawImage? vehicleHealth;
    public GameObject? flagIndicatorParent;
    public RawImage? flagIndicatorBackground;
    public Image? flagIndicator;

    public Image? mainWeaponIcon, secondWeaponIcon, gear1Icon;
    public Button? gear2Button, gear3Button, largeGearButton;
    public GameObject? walkingPanel, drivingPanel, joyPanel;
    /// <summary>The weapon-slot bar and the map button: groups of their own, shown by their own rules.</summary>
    public CanvasGroup? weaponSlots, mapButton;
    /// <summary>Colour of the slot of the weapon in hand.</summary>
    public Color activeSlotColor = new(0.95f, 0.72f, 0.2f, 0.8f);

    // Taken when created.
    public Canvas? canvas;
    public MinimapCamera? minimapCamera;
    public AudioSource? hitmarkerSound;

    public readonly Action hitmarkerAction = new(0.15f);
    public readonly Action damageIndicatorAction = new(1.5f);
    public readonly Action resupplyHealthAction = new(1.5f);
    public readonly Action resupplyAmmoAction = new(1.5f);
    public readonly Action vignetteAction = new(1f);
    public Color damageIndicatorColor = Color.red;
    public float vignetteIntensity;
    Coroutine? flashVehicleBarRoutine;

    /// <summary>A finger has touched the screen since the pointer was last locked for mouse look.</summary>
    public bool touchInUse;
    bool wasLocked;
    readonly List<CanvasGroup> touchPanels = new();
    readonly Dictionary<Image, Color> slotColors = new();

    public override void Awake()
    {
        instance = this;
        canvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
        minimapCamera = FindObjectOfType<MinimapCamera>();
        if (hitmarker) hitmarkerSound = hitmarker!.GetComponent<AudioSource>();
        if (damageVignette) damageVignette!.color = Color.clear;
        foreach (var panel in new[] { walkingPanel, drivingPanel, joyPanel })
            if (panel) touchPanels.Add(panel!.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>());
        Hide();
        ListenToMatch();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- shown and hidden with the soldier ----

    public void Show()
    {
        ADManager.ShowAD(ADManager.ADName.GameStartAD);
        SetActive(walkingPanel, true);
        SetActive(drivingPanel, false);
        SetCrosshair(true);
        if (canvas) canvas!.enabled = true;
    }

    public void Hide()
    {
        if (canvas) canvas!.enabled = false;
    }

    // ---- hit marker ----

    /// <summary>Any damaging hit the player caused; shown only when the player wants hit markers.</summary>
    public static void Hit()
    {
        if (!instance) return;
        if (OptionsUi.GetOptions().hitmarkers) instance!.ShowHitmarker();
    }

    /// <summary>A hit while the marker is still up neither restarts it nor plays the sound again.</summary>
    public void ShowHitmarker()
    {
        if (!hitmarkerAction.Done()) return;
        hitmarkerAction.Start();
        if (hitmarkerSound) hitmarkerSound!.Play();
    }

    // ---- numbers and the weapon ----

    public void SetAmmoText(int current, int spare)
    {
        if (currentAmmo) currentAmmo!.text = current == -1 ? "" : current.ToString();
        if (!spareAmmo) return;
        if (spare >= 0) spareAmmo!.text = "/" + spare;
        else if (spare == -2) spareAmmo!.text = "/∞";
        else if (spare == -1) spareAmmo!.text = "";
    }

    public void SetHealth(float health)
    {
        if (this.health) this.health!.text = Mathf.CeilToInt(health).ToString();
    }

    public void SetWeapon(Weapon weapon)
    {
        if (this.weapon && weapon) this.weapon!.sprite = weapon.uiSprite;
    }

    // ---- damage ----

    public void ShowVignette(float intensity, float duration)
    {
        vignetteIntensity = intensity;
        vignetteAction.StartLifetime(duration);
    }

    /// <summary>Points the indicator <paramref name="angle"/> degrees about the screen normal; yellow when only balance was hurt.</summary>
    public void ShowDamageIndicator(float angle, bool onlyBalanceDamage)
    {
        damageIndicatorAction.Start();
        if (damageIndicator) damageIndicator!.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad);
        damageIndicatorColor = onlyBalanceDamage ? Color.yellow : Color.red;
    }

    // ---- pop-ups ----

    public void Heal()
    {
        if (healSounds) healSounds!.PlayRandom();
        resupplyHealthAction.Start();
    }

    public void Resupply()
    {
        if (resupplySounds) resupplySounds!.PlayRandom();
        resupplyAmmoAction.Start();
    }

    // ---- vehicle bar ----

    public void ShowVehicleBar(float amount, bool cancelRoutine)
    {
        if (cancelRoutine) StopFlash();
        SetEnabled(vehicleHealth, true);
        SetEnabled(vehicleHealthBackground, true);
        SetVehicleBarAmount(amount);
    }

    public void HideVehicleBar(bool cancelRoutine)
    {
        if (cancelRoutine) StopFlash();
        SetEnabled(vehicleHealth, false);
        SetEnabled(vehicleHealthBackground, false);
    }

    /// <summary>The bar's width follows the amount; its texture repeats so six segments make a full bar.</summary>
    public void SetVehicleBarAmount(float amount)
    {
        if (!vehicleHealth) return;
        vehicleHealth!.rectTransform.anchorMax = new Vector2(amount, 1f);
        vehicleHealth.uvRect = new Rect(0f, 0f, VEHICLE_BAR_SEGMENTS * amount, 1f);
    }

    /// <summary>Shows the bar for 2 s (a repair on foot); a running flash is replaced.</summary>
    public void FlashVehicleBar(float amount)
    {
        StopFlash();
        flashVehicleBarRoutine = StartCoroutine(FlashVehicleBarRoutine(amount));
    }

    IEnumerator FlashVehicleBarRoutine(float amount)
    {
        ShowVehicleBar(amount, false);
        yield return new WaitForSeconds(FLASH_TIME);
        HideVehicleBar(false);
        flashVehicleBarRoutine = null;
    }

    void StopFlash()
    {
        if (flashVehicleBarRoutine == null) return;
        StopCoroutine(flashVehicleBarRoutine);
        flashVehicleBarRoutine = null;
    }

    // ---- flag indicator ----

    public void ShowFlagIndicator() => SetActive(flagIndicatorParent, true);

    public void HideFlagIndicator() => SetActive(flagIndicatorParent, false);

    /// <summary>The fill rises with the point's control, in the owner's colour.</summary>
    public void SetFlagIndicator(float amount, int owner)
    {
        if (!flagIndicatorParent || !flagIndicatorParent!.activeSelf) return;
        var color = ColorScheme.TeamColor(owner);
        if (flagIndicatorBackground)
        {
            flagIndicatorBackground!.rectTransform.anchorMax = new Vector2(1f, amount);
            flagIndicatorBackground.uvRect = new Rect(0f, 0f, 1f, amount);
            flagIndicatorBackground.color = color;
        }
        if (flagIndicator) flagIndicator!.color = color;
    }

    // ---- per frame ----

    public override void Update()
    {
        UpdatePopup(resupplyHealthIndicator, resupplyHealthAction);
        UpdatePopup(resupplyAmmoIndicator, resupplyAmmoAction);

        var player = PlayerActor();
        if (player) SetCrosshair(!player!.aiming);

        if (KeyBindings.GetDown(KeyBindings.HUD) && canvas) canvas!.enabled = !canvas.enabled;

        var seat = player && player!.IsSeated() ? player.seat : null;
        if (seat && seat!.vehicle) SetVehicleBarAmount(seat.vehicle!.GetHealthRatio());
        SetControlPanel(seat);
        UpdateTouchControls();
        MarkActiveSlot(player);
    }

    /// <summary>
    /// The touch panels are for fingers and a free pointer: hidden while the pointer is locked for mouse look
    /// (until a finger touches the screen), and while the HUD map is up, which they and the crosshair would
    /// cover. The weapon-slot bar stays up in mouse look; the map button stays wherever touch controls show.
    /// </summary>
    void UpdateTouchControls()
    {
        bool locked = Cursor.lockState == CursorLockMode.Locked;
        if (Input.touchCount > 0) touchInUse = true;
        else if (locked && !wasLocked) touchInUse = false;
        wasLocked = locked;

        bool touch = TouchControlsShown();
        bool map = MinimapUi.openMinimap || (MinimapUi.instance && MinimapUi.instance!.minimapOpenness > 0f);
        foreach (var g in touchPanels) ShowGroup(g, touch && !map);
        ShowGroup(weaponSlots, !map);
        ShowGroup(mapButton, touch);
        if (map) SetCrosshair(false);
    }

    public bool TouchControlsShown() => touchInUse || Cursor.lockState != CursorLockMode.Locked;

    static void ShowGroup(CanvasGroup? g, bool on)
    {
        if (!g) return;
        g!.alpha = on ? 1f : 0f;
        g.blocksRaycasts = on;
        g.interactable = on;
    }

    /// <summary>The slot of the weapon in hand is lit; large gear lights the wide button.</summary>
    void MarkActiveSlot(Actor? player)
    {
        int active = player && player!.activeWeapon ? Array.IndexOf(player.weapons, player.activeWeapon) : -1;
        for (int slot = 0; slot < Actor.WEAPON_SLOT_COUNT; slot++) Light(SlotBackground(slot), slot == active);
        Light(largeGearButton ? largeGearButton!.targetGraphic as Image : null, active == 3);
    }

    void Light(Image? image, bool on)
    {
        if (!image) return;
        if (!slotColors.TryGetValue(image!, out var normal)) slotColors[image!] = normal = image!.color;
        image!.color = on ? activeSlotColor : normal;
    }

    Image? SlotBackground(int slot)
    {
        var icon = slot switch { 0 => mainWeaponIcon, 1 => secondWeaponIcon, 2 => gear1Icon, 3 => Icon(gear2Button), 4 => Icon(gear3Button), _ => null };
        var button = icon && icon!.transform.parent ? icon.transform.parent!.gameObject.GetComponent<Button>() : null;
        return button ? button!.targetGraphic as Image : null;
    }

    /// <summary>A pop-up rises 30 units over its time, opaque for the first half, then fading out.</summary>
    static void UpdatePopup(Image? indicator, Action timer)
    {
        if (!indicator) return;
        bool shown = !timer.TrueDone();
        if (indicator!.gameObject.activeSelf != shown) indicator.gameObject.SetActive(shown);
        if (!shown) return;
        float r = timer.Ratio();
        indicator.rectTransform.anchoredPosition = new Vector2(0f, POPUP_RISE * r);
        float alpha = Mathf.Clamp01(2f - 2f * r);
        indicator.color = new Color(1f, 1f, 1f, alpha);
        // Labels and icons inside the pop-up fade with it.
        foreach (var g in indicator.GetComponentsInChildren<Graphic>())
            if (g != indicator) g.color = new Color(g.color.r, g.color.g, g.color.b, alpha);
    }

    /// <summary>Walking panel and joystick on foot; the driving panel's part for the kind of seat otherwise.</summary>
    public void SetControlPanel(Seat? seat)
    {
        var vehiclesButton = Child(walkingPanel, "Vehicles");
        if (!seat)
        {
            SetActive(walkingPanel, true);
            SetActive(vehiclesButton, true);
            SetActive(joyPanel, true);
            SetActive(drivingPanel, false);
            return;
        }
        SetActive(joyPanel, false);
        SetActive(drivingPanel, true);
        SetActive(vehiclesButton, false);
        var type = seat!.type;
        SetActive(walkingPanel, type == Seat.Type.Passenger);
        SetActive(Child(drivingPanel, "Car"), type == Seat.Type.Driver);
        SetActive(Child(drivingPanel, "Tank"), type == Seat.Type.Pilot);
        // A driver who also works a gun (the tank's) has the gunner's buttons beside the driving ones.
        bool drivesAGun = type == Seat.Type.Driver && seat.weapon && seat.weapon is not CarHorn;
        SetActive(Child(drivingPanel, "Gunner"), type == Seat.Type.Gunner || drivesAGun);
        SetCrosshair(type == Seat.Type.Passenger);

        int seats = seat.vehicle ? seat.vehicle!.seats.Length : 0;
        for (int i = 0; i < SEAT_BUTTONS; i++) SetActive(Child(drivingPanel, "Seats/Seat" + i), i < seats);
    }

    public override void LateUpdate()
    {
        if (hitmarker) hitmarker!.enabled = !hitmarkerAction.Done();

        if (damageVignette)
        {
            if (!vignetteAction.Done())
            {
                float r = vignetteAction.Ratio();
                // Reddish at first, white after the first tenth of the time.
                float k = Mathf.Lerp(0.5f, 0f, Mathf.Clamp01(10f * r));
                damageVignette!.color = new Color(1f, 1f - k, 1f - k, Mathf.Lerp(0f, vignetteIntensity, vignetteIntensityCurve.Evaluate(r)));
            }
            else
            {
                damageVignette!.color = new Color(1f, 1f, 1f, 0f);
            }
        }

        if (damageIndicator)
        {
            // Full for the first two thirds, then fading.
            float r = damageIndicatorAction.Ratio();
            var c = damageIndicatorColor;
            damageIndicator!.color = new Color(c.r, c.g, c.b, Mathf.Clamp01(3f - 3f * r));
        }
    }

    // ---- weapon-switch buttons ----

    /// <summary>The touch panel's weapon buttons show the loadout's pictures; large gear takes the wide button.</summary>
    public void SetWeaponSwitchButton(WeaponManager.LoadoutSet loadoutSet)
    {
        var nothing = LoadoutUi.instance ? LoadoutUi.instance!.nothingSprite : null;
        SetSprite(mainWeaponIcon, loadoutSet.primary?.image ?? nothing);
        SetSprite(secondWeaponIcon, loadoutSet.secondary?.image ?? nothing);
        SetSprite(gear1Icon, loadoutSet.gear1?.image ?? nothing);

        if (loadoutSet.gear2 != null)
        {
            bool small = loadoutSet.gear2.slot != WeaponManager.WeaponSlot.LargeGear;
            SetActive(gear2Button, small);
            SetActive(gear3Button, small);
            SetActive(largeGearButton, !small);
            SetSprite(Icon(small ? gear2Button : largeGearButton), loadoutSet.gear2.image);
        }
        else
        {
            SetSprite(Icon(gear2Button), nothing);
        }

        if (gear3Button && gear3Button!.gameObject.activeSelf) SetSprite(Icon(gear3Button), loadoutSet.gear3?.image ?? nothing);
    }

    // ---- helpers ----

    Actor? PlayerActor()
    {
        var controller = FpsActorController.instance;
        return controller && controller!.actor ? controller.actor : null;
    }

    static void SetCrosshair(bool on)
    {
        TouchToControl? touch = TouchToControl.Instance;
        if (touch) touch!.SetCrossHairStatus(on);
    }

    static Image? Icon(Button? button)
    {
        if (!button) return null;
        var icon = button!.transform.Find("Icon");
        return icon ? icon!.gameObject.GetComponent<Image>() : null;
    }

    static GameObject? Child(GameObject? parent, string path)
    {
        if (!parent) return null;
        var t = parent!.transform.Find(path);
        return t ? t!.gameObject : null;
    }

    static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image) image!.sprite = sprite;
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go && go!.activeSelf != on) go.SetActive(on);
    }

    static void SetActive(Component? c, bool on)
    {
        if (c) SetActive(c!.gameObject, on);
    }

    static void SetEnabled(Behaviour? b, bool on)
    {
        if (b) b!.enabled = on;
    }
}
