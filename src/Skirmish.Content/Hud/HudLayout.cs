using Skirmish.Content.Sounds;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Localisation;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.Hud;

/// <summary>
/// The in-game HUD canvas: vignette, the sliding minimap panel, the place of the touch panels, the
/// readouts (health, weapon and ammunition, vehicle bar, flag indicator, pop-ups), the hit marker and the
/// damage indicator, with a wired <see cref="IngameUi"/> and <see cref="MinimapUi"/>. Laid out on a
/// 1280 × 720 reference that keeps its height, so a 4:3 window gets a 960-unit-wide canvas: everything
/// hangs from the corners and edges and fits in that width; a narrower window keeps that width instead
/// (<see cref="ScreenCanvas"/>).
/// </summary>
public static class HudLayout
{
    public static readonly Vector2 REFERENCE = new(1280f, 720f);
    /// <summary>Keep the height: a narrower window only narrows the canvas.</summary>
    public const float MATCH_HEIGHT = 1f;
    /// <summary>The narrowest canvas the match's screens are laid out for (4:3 of the reference height).</summary>
    public const float MIN_WIDTH = 960f;
    public const int SORTING_ORDER = 10;
    public const float MINIMAP_SIZE = 560f;

    static readonly Color READOUT = new(1f, 1f, 1f, 0.95f);
    static readonly Color SHADE = new(0f, 0f, 0f, 0.35f);
    static readonly Color VEHICLE_BAR = new(0.35f, 0.9f, 0.4f, 1f);

    /// <summary>The canvas with its components, under <paramref name="parent"/>.</summary>
    public static IngameUi Build(Transform parent, out MinimapUi minimapUi, out TouchPanelLayout.Panels panels)
    {
        var canvas = ScreenCanvas("HUD", SORTING_ORDER, parent);
        var go = canvas.gameObject;
        // The components read their widgets when they come to life: build everything first.
        go.SetActive(false);
        var hud = go.AddComponent<IngameUi>();
        minimapUi = go.AddComponent<MinimapUi>();

        canvas.Image("Damage vignette", HudArt.Vignette, Color.clear, false).Stretch().Into<Image>(c => hud.damageVignette = c);
        hud.vignetteIntensityCurve = new ResponseCurve(
            new ResponseCurve.Key(0f, 1f, 0f, -1.4f),
            new ResponseCurve.Key(0.35f, 0.55f, -1f, -1f),
            new ResponseCurve.Key(1f, 0f, -0.4f, 0f));

        MinimapPanel(canvas, minimapUi);

        // The touch panels (look area, joystick, buttons, driving panel) lie below the readouts.
        canvas.Empty("Touch panels").Stretch().Keep(out UiBuilder place);
        panels = TouchPanelLayout.Build(place.transform);
        hud.walkingPanel = panels.walkingPanel;
        hud.drivingPanel = panels.drivingPanel;
        hud.joyPanel = panels.joyPanel;
        hud.mainWeaponIcon = panels.mainWeaponIcon;
        hud.secondWeaponIcon = panels.secondWeaponIcon;
        hud.gear1Icon = panels.gear1Icon;
        hud.gear2Button = panels.gear2Button;
        hud.gear3Button = panels.gear3Button;
        hud.largeGearButton = panels.largeGearButton;
        hud.weaponSlots = panels.weaponSlots;
        hud.mapButton = panels.mapButton;

        Readouts(canvas, hud);
        PilotDisplayLayout.Build(canvas);

        canvas.Image("Hitmarker", HudArt.Hitmarker, Color.white, false).Anchor(0.5f, 0.5f).Size(44f, 44f).Into<Image>(c => hud.hitmarker = c);
        var hitSound = hud.hitmarker!.gameObject.AddComponent<AudioSource>();
        hitSound.clip = SoundLibrary.Get("hitmarker");
        hitSound.playOnAwake = false;
        hitSound.spatialBlend = 0f;
        hitSound.outputAudioMixerGroup = UiGroup();
        hud.hitmarker.enabled = false;

        canvas.Image("Damage indicator", HudArt.DamageIndicator, Color.clear, false).Anchor(0.5f, 0.5f).Size(380f, 380f).Into<Image>(c => hud.damageIndicator = c);

        go.SetActive(true);
        return hud;
    }

    /// <summary>
    /// A canvas of the match's screens: it keeps the reference height down to a 4:3 window and, in a
    /// narrower one, keeps the 960-unit width instead, so nothing is cut off at the sides.
    /// </summary>
    public static UiBuilder ScreenCanvas(string name, int sortingOrder, Transform parent)
    {
        var canvas = UiBuilder.Canvas(name, sortingOrder, new Vector2(MIN_WIDTH, REFERENCE.Y), MATCH_HEIGHT, parent);
        canvas.Get<CanvasScaler>().screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return canvas;
    }

    static AudioMixerGroup? UiGroup() => AudioMixer.main.FindMatchingGroups("UI").FirstOrDefault();

    /// <summary>The HUD's minimap: a dark panel below the screen that slides up to cover it.</summary>
    static void MinimapPanel(UiBuilder canvas, MinimapUi ui)
    {
        canvas.Panel("Minimap panel", new Color(0.03f, 0.04f, 0.06f, 0.82f)).Anchors(0f, -1f, 1f, 0f).Size(0f, 0f).Into<RectTransform>(c => ui.ingameParent = c).With(panel =>
        {
            panel.Get<Image>().raycastTarget = false;
            panel.RawImage("Minimap", null, Color.white).Anchor(0.5f, 0.5f).Size(MINIMAP_SIZE, MINIMAP_SIZE).Into<RawImage>(c => ui.minimap = c);
        });
        ui.minimapSpawnPointTemplate = HudTemplates.MinimapSpawnPoint;
        ui.actorBlipTemplate = HudTemplates.ActorBlip;
        ui.spawnPointSprite = HudArt.SpawnPoint;
        ui.spawnPointSelectedSprite = HudArt.SpawnPointSelected;
    }

    static void Readouts(UiBuilder canvas, IngameUi hud)
    {
        // Below the score bar: health on the left; the weapon in hand and its rounds on the right, left of
        // the touch panel's map button.
        canvas.Empty("Health").Anchor(0f, 1f).Pivot(0f, 1f).Pos(24f, -72f).Size(190f, 56f).With(h =>
        {
            h.Panel("Shade", SHADE).Stretch().Raycast(false);
            h.Image("Icon", HudArt.HealthIcon, READOUT, false).Anchor(0f, 0.5f).Pivot(0f, 0.5f).Pos(8f, 0f).Size(40f, 40f);
            h.Label("Value", "100", 38, TextAnchor.MiddleLeft, READOUT, false).Stretch(58f, 0f, 8f, 0f).Into<Text>(c => hud.health = c);
            Popup(h, "Health pop-up", HudArt.HealthIcon, "+ HEALTH", new Color(0.45f, 1f, 0.5f, 1f), out hud.resupplyHealthIndicator);
        });

        canvas.Empty("Flag indicator").Anchor(0f, 1f).Pivot(0f, 1f).Pos(24f, -140f).Size(190f, 80f).IntoObject(o => hud.flagIndicatorParent = o).With(f =>
        {
            f.Panel("Shade", SHADE).Stretch().Raycast(false);
            f.Empty("Flag").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Pos(10f, 0f).Size(44f, 66f).With(flag =>
            {
                // The fill rises inside the cloth's box as the point is held.
                flag.Empty("Cloth").Anchors(0.16f, 0.48f, 0.92f, 0.85f).Size(0f, 0f).With(cloth =>
                    cloth.RawImage("Fill", HudArt.FlagFill, Color.white).Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 0f).Into<RawImage>(c => hud.flagIndicatorBackground = c));
                flag.Image("Outline", HudArt.FlagOutline, Color.white, false).Stretch().Into<Image>(c => hud.flagIndicator = c);
            });
            f.Label("Label", "CAPTURING", 22, TextAnchor.MiddleLeft, READOUT, false).Stretch(64f, 0f, 6f, 0f).Add<LocalizeText>();
        });
        hud.flagIndicatorParent!.SetActive(false);

        canvas.Empty("Weapon").Anchor(1f, 1f).Pivot(1f, 1f).Pos(-120f, -72f).Size(250f, 128f).With(w =>
        {
            w.Panel("Shade", SHADE).Stretch().Raycast(false);
            w.Image("Picture", null, Color.white, false).Anchors(0f, 0.42f, 1f, 1f).Size(-16f, -8f).Into<Image>(c => hud.weapon = c);
            hud.weapon!.preserveAspect = true;
            w.Label("Current", "", 40, TextAnchor.LowerRight, READOUT, false).Anchors(0f, 0f, 0.55f, 0.45f).Pos(0f, 4f).Size(0f, 0f).Into<Text>(c => hud.currentAmmo = c);
            w.Label("Spare", "", 26, TextAnchor.LowerLeft, new Color(1f, 1f, 1f, 0.75f), false).Anchors(0.57f, 0f, 1f, 0.45f).Pos(0f, 8f).Size(0f, 0f).Into<Text>(c => hud.spareAmmo = c);
            Popup(w, "Ammo pop-up", HudArt.AmmoIcon, "+ AMMO", new Color(1f, 0.85f, 0.35f, 1f), out hud.resupplyAmmoIndicator);
        });

        canvas.Image("Vehicle bar", null, new Color(0f, 0f, 0f, 0.55f), false).Anchor(0.5f, 1f).Pivot(0.5f, 1f).Pos(0f, -66f).Size(320f, 16f).Into<Image>(c => hud.vehicleHealthBackground = c).With(bar =>
            bar.RawImage("Health", HudArt.VehicleBarSegment, VEHICLE_BAR).Anchors(0f, 0f, 1f, 1f).Pivot(0f, 0.5f).Size(0f, -4f).Pos(0f, 0f).Into<RawImage>(c => hud.vehicleHealth = c));
        hud.vehicleHealthBackground!.enabled = false;
        hud.vehicleHealth!.enabled = false;

        hud.healSounds = Bank(canvas, "Heal sounds", "heal");
        hud.resupplySounds = Bank(canvas, "Resupply sounds", "resupply");
    }

    /// <summary>A pop-up below its readout: an icon with a label; the HUD raises and fades it.</summary>
    static void Popup(UiBuilder readout, string name, Sprite icon, string key, Color labelColor, out Image? indicator)
    {
        Image? image = null;
        readout.Empty(name + " place").Anchor(0.5f, 0f).Pivot(0.5f, 1f).Pos(0f, -6f).Size(190f, 40f).With(place =>
        {
            place.Image(name, icon, Color.white, false).Anchor(0f, 0.5f).Pivot(0f, 0.5f).Size(34f, 34f).Into<Image>(c => image = c).With(p =>
                p.Label("Label", key, 24, TextAnchor.MiddleLeft, labelColor, false).Anchor(1f, 0.5f).Pivot(0f, 0.5f).Pos(8f, 0f).Size(150f, 34f).Add<LocalizeText>());
        });
        image!.gameObject.SetActive(false);
        indicator = image;
    }

    static SoundBank Bank(UiBuilder canvas, string name, string clip)
    {
        var go = canvas.Empty(name).gameObject;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputAudioMixerGroup = UiGroup();
        var bank = go.AddComponent<SoundBank>();
        bank.audioSource = source;
        var c = SoundLibrary.Get(clip);
        bank.clips = c == null ? Array.Empty<AudioClip>() : new[] { c };
        return bank;
    }
}
