using Skirmish.Content.Hud;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.Arsenal;

/// <summary>
/// What the gadgets, blades and the guided launcher carry beyond a plain weapon: the binoculars' twin view
/// with its range reading and the marker of a spotted point, the launcher's sight with its crosshair and
/// lock markers, the strike and repair of blades and wrenches (gold and a burst of cash for the golden one),
/// and the goggles' black-out overlay. Sights and overlays are screen canvases under the weapon; bots' copies
/// lose the sights.
/// </summary>
public static class GadgetTemplates
{
    /// <summary>Above the sights (5), below the HUD (10).</summary>
    const int OVERLAY_SORTING_ORDER = 6;
    const float SIGHT_ASPECT = 2f;
    /// <summary>Additive: drawn at twice this, a strong orange.</summary>
    static readonly Color MARKER_COLOR = new(0.5f, 0.24f, 0.04f);
    static readonly Color LOCKING_COLOR = new(1f, 0.8f, 0.2f);
    static readonly Color GROUND_POINT_COLOR = new(0.5f, 1f, 0.6f);
    static readonly Color READING_COLOR = new(0.85f, 1f, 0.8f);

    /// <summary>The marker a binocular spot leaves: a glowing column over a ring, fading out (its own material, so markers never share a fade).</summary>
    public static readonly Template SpotMarker = new("Spotted Point", BuildSpotMarker);

    static readonly Material GoldMaterial = new(new Color(1f, 0.78f, 0.25f)) { name = "Gold" };

    public static void Fit(Weapon weapon, WeaponDesign d, Transform model)
    {
        var root = weapon.transform;
        switch (weapon)
        {
            case Binoculars binoculars:
                FitBinoculars(binoculars, root);
                break;
            case Javelin launcher:
                FitLauncher(launcher, root);
                break;
            case MeleeWeapon melee:
                FitMelee(melee, d.melee, model);
                break;
            case NightVision goggles:
                FitGoggles(goggles, root);
                break;
        }
    }

    static void FitBinoculars(Binoculars binoculars, Transform root)
    {
        var canvas = ArsenalTemplates.ScopeCanvas(root, SightArt.BinocularView, SIGHT_ASPECT);
        canvas.Label("Range", "999", 26, TextAnchor.MiddleCenter, READING_COLOR, wrap: false)
            .Anchor(0.5f, 0.5f).Pos(0f, -60f).Size(200f, 40f).Keep<Text>(out var reading).Raycast(false);
        binoculars.scope = canvas.gameObject;
        binoculars.rangeCanvas = canvas.Get<Canvas>();
        binoculars.rangeText = reading;
        binoculars.effectTemplate = SpotMarker;
    }

    static void FitLauncher(Javelin launcher, Transform root)
    {
        var canvas = ArsenalTemplates.ScopeCanvas(root, SightArt.LauncherSight, SIGHT_ASPECT);
        canvas.Image("Crosshair", SightArt.LauncherCrosshair, Color.white, false).Anchor(0.5f, 0.5f).Size(96f, 96f).Keep<Image>(out var crosshair);
        canvas.RawImage("Lock", SightArt.Locking, LOCKING_COLOR).Size(72f, 72f).Keep<RawImage>(out var lockImage);
        canvas.RawImage("Ground Point", SightArt.GroundPoint, GROUND_POINT_COLOR).Size(48f, 48f).Keep<RawImage>(out var targetImage);
        lockImage.enabled = false;
        targetImage.enabled = false;
        launcher.scope = canvas.gameObject;
        launcher.crosshair = crosshair;
        launcher.lockImage = lockImage;
        launcher.targetImage = targetImage;
        launcher.lockingTexture = SightArt.Locking;
        launcher.lockedTexture = SightArt.Locked;
        // The sight looks along the view; the weapon's root follows the player's aim.
        var sight = new GameObject("Sight").transform;
        sight.SetParent(root, false);
        launcher.pointSampler = sight;
    }

    static void FitMelee(MeleeWeapon melee, MeleeStrike strike, Transform model)
    {
        melee.radius = strike.radius;
        melee.range = strike.range;
        melee.swingTime = strike.swingTime;
        melee.damage = strike.damage;
        melee.balanceDamage = strike.balanceDamage;
        melee.force = strike.force;
        melee.hitSound = ArsenalSounds.Get(ArsenalSounds.MELEE_HIT);
        if (melee is not Wrench wrench) return;
        wrench.repairHealth = strike.repairHealth;
        wrench.repairSound = ArsenalSounds.Get(ArsenalSounds.REPAIR);
        if (wrench is not SuperWrench golden) return;
        golden.goldMaterial = GoldMaterial;
        // Under the model, which bots keep.
        var cash = new GameObject("Cash");
        cash.transform.SetParent(model, false);
        golden.cashParticles = ArsenalTemplates.Particles(cash, new Color(0.35f, 0.8f, 0.3f), size: 0.08f, lifetime: 1.4f, speed: 3f, rate: 300f,
            duration: 0.1f, gravity: 0.6f, loop: false, additive: false, angle: 60f);
    }

    static void FitGoggles(NightVision goggles, Transform root)
    {
        var canvas = UiBuilder.Canvas("Night Vision Overlay", OVERLAY_SORTING_ORDER, HudLayout.REFERENCE, HudLayout.MATCH_HEIGHT, root);
        canvas.RawImage("Black Out", SightArt.White, Color.black).Stretch().Keep<RawImage>(out var overlay);
        overlay.enabled = false;
        goggles.blackOverlay = overlay;
        goggles.enableClip = ArsenalSounds.Get(ArsenalSounds.NIGHT_VISION_ON);
        goggles.disableClip = ArsenalSounds.Get(ArsenalSounds.NIGHT_VISION_OFF);
    }

    static readonly Lazy<Mesh> SpotMarkerMesh = new(() => new ModelBuilder()
        .Cylinder(new Vector3(0f, 6f, 0f), 0.45f, 12f, Color.white, segments: 8, upright: true)
        .Cylinder(new Vector3(0f, 0.05f, 0f), 3f, 0.1f, Color.white, segments: 16, upright: true)
        .ToMesh("spotted point"));

    static GameObject BuildSpotMarker()
    {
        var go = new GameObject("Spotted Point");
        var mesh = SpotMarkerMesh.Value;
        var material = new Material(ShaderKind.Additive) { name = "Spotted Point" };
        material.SetColor(BinocsAlert.TINT, MARKER_COLOR);
        ModelBuilder.Instance("Column", mesh, go.transform, material);
        go.AddComponent<BinocsAlert>().color = MARKER_COLOR;
        return go;
    }
}
