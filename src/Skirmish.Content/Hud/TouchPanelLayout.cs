using Skirmish.Engine;
using Skirmish.Game.Player;

namespace Skirmish.Content.Hud;

/// <summary>
/// The touch panels of the HUD, laid out for a 1280 × 720 reference canvas and stretched over their parent:
/// a look area under everything, the floating stick at the lower left, the on-foot buttons (fire, aim,
/// reload, sprint, crouch, jump, map, the five weapon slots and, in "Vehicles", the use button) and the
/// driving panel ("Car", "Tank" for pilots, "Gunner", the seat buttons "Seats/Seat0".."Seat4" and an exit
/// button). Every control works with a finger or the mouse. The HUD template calls <see cref="Build"/> and
/// hands the returned parts to the HUD.
/// </summary>
public static class TouchPanelLayout
{
    /// <summary>The parts the HUD switches and fills.</summary>
    public sealed class Panels
    {
        public GameObject root = null!;
        public GameObject lookArea = null!;
        public GameObject joyPanel = null!;
        public GameObject walkingPanel = null!;
        public GameObject drivingPanel = null!;
        public GameObject crosshair = null!;
        public Image mainWeaponIcon = null!, secondWeaponIcon = null!, gear1Icon = null!;
        public Button mainWeaponButton = null!, secondWeaponButton = null!, gear1Button = null!;
        public Button gear2Button = null!, gear3Button = null!, largeGearButton = null!;
        /// <summary>The weapon-slot bar and the map button keep their own visibility (the HUD hides the other touch controls in mouse look).</summary>
        public CanvasGroup weaponSlots = null!, mapButton = null!;
        public TouchToControl control = null!;
        public TouchToDrive drive = null!;
        public JoyController joystick = null!;
        public TouchRotateController look = null!;
        /// <summary>Every touch button by name ("Fire", "Aim", "Car/Accelerate", ...), for tests and tutorials.</summary>
        public readonly Dictionary<string, TouchButton> buttons = new();
    }

    /// <summary>Touch pixels per unit of look input.</summary>
    public const float LOOK_MAGNIFICATION = 10f;

    static readonly Color BUTTON = new(0.08f, 0.09f, 0.11f, 0.45f);
    static readonly Color FIRE = new(0.75f, 0.16f, 0.12f, 0.55f);
    static readonly Color DRIVE = new(0.10f, 0.22f, 0.35f, 0.50f);
    static readonly Color LABEL = new(1f, 1f, 1f, 0.9f);

    static Sprite? circle, ring, blank;

    public static Panels Build(Transform parent)
    {
        var p = new Panels();
        var root = UiBuilder.Of(NewChild("Touch Panel", parent)).Stretch();
        p.root = root.gameObject;
        p.control = root.gameObject.AddComponent<TouchToControl>();
        p.drive = root.gameObject.AddComponent<TouchToDrive>();

        // Under everything: dragging anywhere that is not a control turns the view.
        var look = root.Image("Look Area", null, Color.clear).Stretch();
        p.lookArea = look.gameObject;
        p.look = look.gameObject.AddComponent<TouchRotateController>();
        p.look.orgMagnification = LOOK_MAGNIFICATION;

        BuildJoystick(root, p);
        BuildWalkingPanel(root, p);
        BuildDrivingPanel(root, p);
        BuildCrosshair(root, p);
        return p;
    }

    static GameObject NewChild(string name, Transform parent)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        return go;
    }

    static void BuildJoystick(UiBuilder root, Panels p)
    {
        var area = root.Image("Joy Panel", null, Color.clear).Anchors(0f, 0f, 0.36f, 0.62f).Pivot(0f, 0f).Pos(0f, 0f).Size(0f, 0f);
        p.joyPanel = area.gameObject;
        var stick = area.gameObject.AddComponent<JoyController>();
        var baseImage = area.Image("Base", Ring(), new Color(1f, 1f, 1f, 0.35f), false).Anchor(0f, 0f).Pos(170f, 160f).Size(190f, 190f);
        var knob = baseImage.Image("Knob", Circle(), new Color(1f, 1f, 1f, 0.55f), false).Size(84f, 84f);
        stick.root = baseImage.rect;
        stick.joystick = knob.rect;
        p.joystick = stick;
    }

    static void BuildWalkingPanel(UiBuilder root, Panels p)
    {
        var walking = root.Empty("Walking Panel").Stretch();
        p.walkingPanel = walking.gameObject;
        var c = p.control;

        var fire = Round(walking, p, "Fire", "FIRE", 1f, 0f, -135f, 175f, 160f, FIRE, 26);
        fire.onPress.AddListener(c.TouchToStartFire);
        fire.onRelease.AddListener(c.TouchToStopFire);
        Round(walking, p, "Aim", "AIM", 1f, 0f, -290f, 95f, 104f).onPress.AddListener(c.TouchToAim);
        Round(walking, p, "Reload", "RELOAD", 1f, 0f, -300f, 230f, 92f, fontSize: 16).onPress.AddListener(c.TouchToReload);
        Round(walking, p, "Jump", "JUMP", 1f, 0f, -95f, 345f, 96f).onPress.AddListener(c.TouchToJump);
        var crouch = Round(walking, p, "Crouch", "", 1f, 0f, -225f, 360f, 96f);
        crouch.onPress.AddListener(c.TouchToChangePosture);
        var crouchUi = UiBuilder.Of(crouch.gameObject);
        c.downIcon = crouchUi.Label("Down Icon", "CROUCH", 16, TextAnchor.MiddleCenter, LABEL, false).Stretch().Raycast(false).gameObject;
        c.standIcon = crouchUi.Label("Stand Icon", "STAND", 16, TextAnchor.MiddleCenter, LABEL, false).Stretch().Raycast(false).Active(false).gameObject;
        Round(walking, p, "Sprint", "SPRINT", 0f, 0f, 95f, 385f, 92f, fontSize: 16).onPress.AddListener(c.TouchToRun);
        var map = Round(walking, p, "Map", "MAP", 1f, 1f, -72f, -264f, 76f, fontSize: 18);
        map.onPress.AddListener(c.TouchToMap);
        p.mapButton = OwnGroup(map.gameObject);

        var vehicles = walking.Empty("Vehicles").Stretch();
        Round(vehicles, p, "Use", "USE", 1f, 0f, -420f, 175f, 92f).onPress.AddListener(c.TouchToUse);

        // The weapon slots along the bottom: pictures filled in by the HUD from the loadout.
        var slots = walking.Empty("Weapon Slots").Anchor(0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 12f).Size(5 * 100f, 64f);
        p.weaponSlots = OwnGroup(slots.gameObject);
        p.mainWeaponButton = Slot(slots, c, 0, out p.mainWeaponIcon);
        p.secondWeaponButton = Slot(slots, c, 1, out p.secondWeaponIcon);
        p.gear1Button = Slot(slots, c, 2, out p.gear1Icon);
        p.gear2Button = Slot(slots, c, 3, out _);
        p.gear3Button = Slot(slots, c, 4, out _);
        // Large gear fills the last two places; the HUD shows it instead of gear 2 and 3.
        var large = SlotButton(slots, "Large Gear", "4", 3.5f, 194f);
        large.onClick.AddListener(() => c.ChangeWeapon(3));
        large.gameObject.SetActive(false);
        p.largeGearButton = large;
    }

    /// <summary>A group that ignores the panel's own, so the HUD can show it while the panel is hidden.</summary>
    static CanvasGroup OwnGroup(GameObject go)
    {
        var g = go.AddComponent<CanvasGroup>();
        g.ignoreParentGroups = true;
        return g;
    }

    static Button Slot(UiBuilder slots, TouchToControl c, int slot, out Image icon)
    {
        var b = SlotButton(slots, SlotName(slot), (slot + 1).ToString(), slot, 94f);
        b.onClick.AddListener(() => c.ChangeWeapon(slot));
        icon = b.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;
        return b;
    }

    static string SlotName(int slot) => slot switch
    {
        0 => "Primary",
        1 => "Secondary",
        _ => "Gear" + (slot - 1),
    };

    /// <summary>A weapon-slot button centred on place x (0..4) of the row, with a child image "Icon" and its key number.</summary>
    static Button SlotButton(UiBuilder slots, string name, string key, float place, float width)
    {
        var b = slots.Button(name, "", null, 16, BUTTON).Anchor(0f, 0.5f).Pos(50f + place * 100f, 0f).Size(width, 60f);
        // Empty until the HUD puts the loadout's pictures in.
        b.Image("Icon", Blank(), Color.white, false).Stretch(6f, 4f, 6f, 4f);
        b.Label("Key", key, 14, TextAnchor.UpperLeft, LABEL, false).Stretch(5f, 2f, 2f, 2f).Raycast(false);
        return b.Get<Button>();
    }

    static void BuildDrivingPanel(UiBuilder root, Panels p)
    {
        var driving = root.Empty("Driving Panel").Stretch();
        p.drivingPanel = driving.gameObject;
        var d = p.drive;
        var c = p.control;

        var car = driving.Empty("Car").Stretch();
        DriveButtons(car, p, "Car", "GAS", "BRAKE");

        var tank = driving.Empty("Tank").Stretch();
        DriveButtons(tank, p, "Tank", "UP", "DOWN");
        FireAndAim(tank, p, "Tank");

        var gunner = driving.Empty("Gunner").Stretch();
        FireAndAim(gunner, p, "Gunner");
        Round(gunner, p, "Gunner/Reload", "RELOAD", 1f, 0f, -300f, 230f, 92f, fontSize: 16).onPress.AddListener(c.TouchToReload);

        var seats = driving.Empty("Seats").Anchor(0.5f, 1f).Pivot(0.5f, 1f).Pos(0f, -14f).Size(5 * 96f, 46f);
        for (int i = 0; i < 5; i++)
        {
            int seat = i;
            var b = seats.Button("Seat" + i, "SEAT " + (i + 1), () => d.ChangeSeat(seat), 15, BUTTON).Anchor(0f, 0.5f).Pos(48f + i * 96f, 0f).Size(88f, 42f);
            b.Get<Button>().colors = Tint();
        }

        Round(driving, p, "Exit", "EXIT", 1f, 0f, -420f, 175f, 92f).onPress.AddListener(c.TouchToUse);
        driving.gameObject.SetActive(false);
    }

    static void DriveButtons(UiBuilder panel, Panels p, string prefix, string forward, string back)
    {
        var d = p.drive;
        var gas = Round(panel, p, prefix + "/Accelerate", forward, 1f, 0f, -120f, 215f, 130f, DRIVE, 22);
        gas.onPress.AddListener(d.TouchToAccelerated);
        gas.onRelease.AddListener(d.NotAccelerated);
        var brake = Round(panel, p, prefix + "/Brake", back, 1f, 0f, -270f, 100f, 110f, DRIVE, 18);
        brake.onPress.AddListener(d.TouchToBreak);
        brake.onRelease.AddListener(d.NotBreak);
        var left = Round(panel, p, prefix + "/Left", "<", 0f, 0f, 115f, 135f, 130f, DRIVE, 40);
        left.onPress.AddListener(d.TouchToLeft);
        left.onRelease.AddListener(d.NotLeft);
        var right = Round(panel, p, prefix + "/Right", ">", 0f, 0f, 270f, 135f, 130f, DRIVE, 40);
        right.onPress.AddListener(d.TouchToRight);
        right.onRelease.AddListener(d.NotRight);
    }

    static void FireAndAim(UiBuilder panel, Panels p, string prefix)
    {
        var c = p.control;
        var fire = Round(panel, p, prefix + "/Fire", "FIRE", 1f, 0f, -120f, 390f, 130f, FIRE, 24);
        fire.onPress.AddListener(c.TouchToStartFire);
        fire.onRelease.AddListener(c.TouchToStopFire);
        Round(panel, p, prefix + "/Aim", "AIM", 1f, 0f, -265f, 390f, 96f).onPress.AddListener(c.TouchToAim);
    }

    static void BuildCrosshair(UiBuilder root, Panels p)
    {
        var cross = root.Empty("Crosshair").Size(40f, 40f);
        var col = new Color(1f, 1f, 1f, 0.85f);
        cross.Image("Top", null, col, false).Pos(0f, 11f).Size(2f, 12f);
        cross.Image("Bottom", null, col, false).Pos(0f, -11f).Size(2f, 12f);
        cross.Image("Left", null, col, false).Pos(-11f, 0f).Size(12f, 2f);
        cross.Image("Right", null, col, false).Pos(11f, 0f).Size(12f, 2f);
        p.crosshair = cross.gameObject;
        p.control.crosshair = cross.gameObject;
    }

    /// <summary>A round press-and-release button placed by its centre from an anchor corner.</summary>
    static TouchButton Round(UiBuilder panel, Panels p, string key, string label, float ax, float ay, float x, float y, float size,
        Color? color = null, int fontSize = 20)
    {
        string name = key.Contains('/') ? key[(key.LastIndexOf('/') + 1)..] : key;
        var b = panel.Image(name, Circle(), color ?? BUTTON).Anchor(ax, ay).Pos(x, y).Size(size, size);
        var button = b.gameObject.AddComponent<TouchButton>();
        button.colors = Tint();
        if (label.Length > 0) b.Label("Text", label, fontSize, TextAnchor.MiddleCenter, LABEL, false).Stretch().Raycast(false);
        p.buttons[key] = button;
        return button;
    }

    static ColorBlock Tint()
    {
        var t = ColorBlock.defaultColorBlock;
        t.normalColor = Color.white;
        t.highlightedColor = new Color(1.15f, 1.15f, 1.15f, 1f);
        t.pressedColor = new Color(1.6f, 1.6f, 1.6f, 1.3f);
        return t;
    }

    static Sprite Circle() => circle ??= MakeDisc("touch circle", 0f);
    static Sprite Ring() => ring ??= MakeDisc("touch ring", 0.78f);

    static Sprite Blank()
    {
        if (blank != null) return blank;
        var t = new Texture2D(1, 1) { name = "touch blank" };
        t.Fill(Color.clear);
        t.Apply();
        return blank = Sprite.Create(t, t.name);
    }

    /// <summary>A white disc (or a ring when inner > 0, as a fraction of the radius) with soft edges.</summary>
    static Sprite MakeDisc(string name, float inner)
    {
        const int N = 96;
        var t = new Texture2D(N, N) { name = name };
        float r = N / 2f;
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp((1f - d) * r / 1.5f, 0f, 1f);
                if (inner > 0f) a *= Math.Clamp((d - inner) * r / 1.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return Sprite.Create(t, name);
    }
}
