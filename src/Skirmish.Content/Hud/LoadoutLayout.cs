using Skirmish.Game.Common;
using Skirmish.Game.Localisation;
using Skirmish.Game.Ui;

namespace Skirmish.Content.Hud;

/// <summary>
/// The loadout screen: on the left the five loadout places and the deploy button (or, while a place is
/// being chosen, the arsenal list for it), on the right the minimap for the spawn point (or the inspector
/// with the item's picture and the select button). The two columns (920 units together) sit in the
/// middle of a 1280 × 720 reference that keeps its height, so they fit a 4:3 window too.
/// </summary>
public static class LoadoutLayout
{
    public const int SORTING_ORDER = 30;
    public const float LEFT_WIDTH = 420f;
    public const float RIGHT_WIDTH = 480f;
    public const float GAP = 20f;
    /// <summary>Room at the top for the title, below the score bar.</summary>
    public const float TOP = 112f;
    public const float BOTTOM = 20f;
    /// <summary>Width over height of a row of the arsenal lists.</summary>
    public const float ROW_ASPECT = 4.4f;

    static readonly Color BACKDROP = new(0.05f, 0.06f, 0.08f, 0.94f);
    static readonly Color PLACE = new(0.16f, 0.18f, 0.22f, 0.96f);
    static readonly Color CAPTION = new(0.75f, 0.8f, 0.88f, 1f);
    static readonly Color DEPLOY = new(0.18f, 0.55f, 0.28f, 1f);
    static readonly Color SELECT = new(0.2f, 0.42f, 0.75f, 1f);
    static readonly Color NOTICE = new(1f, 0.78f, 0.3f, 1f);

    static float LeftX => -(LEFT_WIDTH + GAP + RIGHT_WIDTH) / 2f;
    static float RightX => LeftX + LEFT_WIDTH + GAP;

    /// <summary>The screen with a wired <see cref="LoadoutUi"/>; <paramref name="minimapPlace"/> is where the minimap goes on it.</summary>
    public static LoadoutUi Build(Transform parent, out RectTransform minimapPlace)
    {
        var canvas = HudLayout.ScreenCanvas("Loadout", SORTING_ORDER, parent);
        var go = canvas.gameObject;
        go.SetActive(false);
        var ui = go.AddComponent<LoadoutUi>();
        ui.nothingSprite = HudArt.Nothing;
        ui.arsenalSmallButtonTemplate = HudTemplates.ArsenalSmallButton;
        ui.arsenalLargeButtonTemplate = HudTemplates.ArsenalLargeButton;

        canvas.Panel("Backdrop", BACKDROP).Stretch();
        canvas.Label("Title", "LOADOUT", 34, TextAnchor.MiddleLeft, Color.white, false)
            .Anchor(0.5f, 1f).Pivot(0f, 1f).Pos(LeftX, -62f).Size(LEFT_WIDTH, 44f).Add<LocalizeText>();

        // What the game changed on the player's behalf, beside the title.
        canvas.Label("Notice", "", 20, TextAnchor.MiddleLeft, NOTICE, true)
            .Anchor(0.5f, 1f).Pivot(0f, 1f).Pos(RightX, -58f).Size(RIGHT_WIDTH, 52f).Into<Text>(c => ui.notice = c);
        ui.notice!.gameObject.SetActive(false);

        LoadoutPanel(Column(canvas, "Loadout panel", LeftX, LEFT_WIDTH), ui);
        ui.loadoutContainer = canvas.transform.Find("Loadout panel")!.gameObject;

        ui.primaryContainer = List(canvas, "Primary list", "PRIMARY", ui);
        ui.secondaryContainer = List(canvas, "Secondary list", "SECONDARY", ui);
        ui.gearContainer = List(canvas, "Gear list", "GEAR", ui);

        var minimap = Column(canvas, "Minimap column", RightX, RIGHT_WIDTH);
        minimap.Label("Caption", "CHOOSE A SPAWN POINT", 24, TextAnchor.MiddleLeft, CAPTION, false)
            .Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(0f, 34f).Add<LocalizeText>();
        minimap.Panel("Map place", new Color(0f, 0f, 0f, 0.4f)).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -40f).Size(0f, RIGHT_WIDTH)
            .Raycast(false).Keep(out UiBuilder mapPlace);
        ui.minimapContainer = minimap.gameObject;

        Inspector(Column(canvas, "Inspector", RightX, RIGHT_WIDTH), ui);

        // The hint bobs above the bottom of the list column.
        canvas.Empty("Scroll hint place").Anchor(0.5f, 0f).Pivot(0.5f, 0f).Pos(LeftX + LEFT_WIDTH / 2f, BOTTOM + 4f).Size(48f, 40f).With(place =>
            place.Image("Scroll hint", HudArt.ScrollArrow, Color.white, false).Anchor(0.5f, 0f).Pivot(0.5f, 0f).Size(48f, 32f).Into<RectTransform>(c => ui.scrollIndicator = c));
        ui.scrollIndicator!.gameObject.SetActive(false);

        go.GetComponent<Canvas>()!.enabled = false;
        go.SetActive(true);
        minimapPlace = mapPlace.rect;
        return ui;
    }

    /// <summary>A full-height column of the given width, its left edge <paramref name="x"/> from the middle.</summary>
    static UiBuilder Column(UiBuilder canvas, string name, float x, float width)
        => canvas.Empty(name).Anchors(0.5f, 0f, 0.5f, 1f).Pivot(0f, 0.5f).Pos(x, (BOTTOM - TOP) / 2f).Size(width, -(TOP + BOTTOM));

    static void LoadoutPanel(UiBuilder panel, LoadoutUi ui)
    {
        float half = (LEFT_WIDTH - 10f) / 2f;
        Caption(panel, "PRIMARY", 0f, 0f, LEFT_WIDTH);
        ui.primaryButton = Place(panel, "Primary", 0f, -28f, LEFT_WIDTH, 140f, () => ui.OpenArsenal(LoadoutUi.PRIMARY));
        Caption(panel, "SECONDARY", 0f, -176f, half);
        Caption(panel, "GEAR", half + 10f, -176f, half);
        ui.secondaryButton = Place(panel, "Secondary", 0f, -204f, half, 120f, () => ui.OpenArsenal(LoadoutUi.SECONDARY));
        ui.gear1Button = Place(panel, "Gear 1", half + 10f, -204f, half, 120f, () => ui.OpenArsenal(LoadoutUi.GEAR1));
        ui.gear2Button = Place(panel, "Gear 2", 0f, -334f, half, 120f, () => ui.OpenArsenal(LoadoutUi.GEAR2));
        ui.gear3Button = Place(panel, "Gear 3", half + 10f, -334f, half, 120f, () => ui.OpenArsenal(LoadoutUi.GEAR3));
        // Large gear takes both gear places; its button opens the second one.
        ui.largeGear2Button = Place(panel, "Large gear", 0f, -334f, LEFT_WIDTH, 120f, () => ui.OpenArsenal(LoadoutUi.GEAR2));
        ui.largeGear2Button.gameObject.SetActive(false);

        panel.Button("Deploy", "DEPLOY", ui.OnDeployClick, 32, DEPLOY).Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 72f)
            .With(b => b.transform.Find("Text")!.gameObject.AddComponent<LocalizeText>());
    }

    static void Caption(UiBuilder panel, string key, float x, float y, float width)
        => panel.Label(key + " caption", key, 20, TextAnchor.LowerLeft, CAPTION, false)
            .Anchor(0f, 1f).Pivot(0f, 1f).Pos(x, y).Size(width, 26f).Add<LocalizeText>();

    /// <summary>A loadout place: a button with the entry's picture (child "Image") and its name.</summary>
    static Button Place(UiBuilder panel, string name, float x, float y, float width, float height, System.Action open)
    {
        var b = panel.Button(name, "", open, 20, PLACE).Anchor(0f, 1f).Pivot(0f, 1f).Pos(x, y).Size(width, height);
        b.Image("Image", HudArt.Nothing, Color.white, false).Anchors(0f, 0.26f, 1f, 1f).Size(-16f, -10f).Get<Image>().preserveAspect = true;
        b.Label("Name", "Nothing", 20, TextAnchor.MiddleCenter, Color.white, false).Anchors(0f, 0f, 1f, 0.26f).Size(-10f, 0f);
        return b.Get<Button>();
    }

    /// <summary>
    /// A scrolling list of arsenal buttons filling the left column; its first row is the list's heading,
    /// whose kept aspect ratio gives the spacing of the rows below it.
    /// </summary>
    static RectTransform List(UiBuilder canvas, string name, string heading, LoadoutUi ui)
    {
        var list = Column(canvas, name, LeftX, LEFT_WIDTH);
        var scroll = list.Add<Image>(i => i.color = new Color(0f, 0f, 0f, 0.35f)).gameObject;
        var view = list.Empty("Viewport").Stretch();
        view.gameObject.AddComponent<RectMask>();
        var content = view.Empty("Content").Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, 0f).Size(0f, 400f);
        content.Label("Heading", heading, 26, TextAnchor.MiddleLeft, CAPTION, false).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(-24f, 96f)
            .Add<AspectRatioFitter>(f => f.aspectRatio = ROW_ASPECT).Add<LocalizeText>();
        var sr = scroll.AddComponent<ScrollRect>();
        sr.viewport = view.rect;
        sr.content = content.rect;
        sr.vertical = true;
        sr.horizontal = false;
        sr.onValueChanged.AddListener(ui.OnScrolled);
        scroll.SetActive(false);
        return content.rect;
    }

    static void Inspector(UiBuilder inspector, LoadoutUi ui)
    {
        inspector.Panel("Frame", PLACE).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(0f, 300f).Raycast(false).With(f =>
            f.Image("Picture", HudArt.Nothing, Color.white, false).Stretch(16f).Into<Image>(c => ui.inspectorImage = c));
        ui.inspectorImage!.preserveAspect = true;
        inspector.Button("Select", "< Select >", ui.FinalizeSelection, 30, SELECT)
            .Anchor(0f, 1f).Pivot(0f, 1f).Pos(0f, -320f).Size(RIGHT_WIDTH - 130f, 76f).Into<Button>(c => ui.selectButton = c);
        inspector.Button("Choose nothing", "", ui.SelectWeaponEntryNothing, 20, PLACE)
            .Anchor(1f, 1f).Pivot(1f, 1f).Pos(0f, -320f).Size(114f, 76f)
            .With(b => b.Image("Image", HudArt.Nothing, Color.white, false).Stretch(8f).Get<Image>().preserveAspect = true);
        ui.inspectorContainer = inspector.gameObject;
        inspector.gameObject.SetActive(false);
    }
}
