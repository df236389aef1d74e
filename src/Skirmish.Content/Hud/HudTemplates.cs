using Skirmish.Game.Common;
using Skirmish.Game.Battle;
using Skirmish.Game.Ui;

namespace Skirmish.Content.Hud;

/// <summary>
/// The templates of the match's screens: the whole HUD (the game manager's "ingameUiTemplate": HUD canvas,
/// score bar and victory panel, loadout screen) and the small pieces the screens make at run time
/// (spawn point buttons, soldier markers and the view cone, arsenal list buttons).
/// </summary>
public static class HudTemplates
{
    public const string HUD_NAME = "IngameUi";
    /// <summary>Above the loadout screen, so the victory panel shows whatever screen is up.</summary>
    public const int SCORE_SORTING_ORDER = 40;

    public static readonly Template Hud = new(HUD_NAME, BuildHud);
    public static readonly Template MinimapSpawnPoint = new("Minimap spawn point", BuildSpawnPoint);
    public static readonly Template ActorBlip = new("Actor blip", BuildBlip);
    public static readonly Template SightCone = new("Sight cone", BuildSightCone);
    public static readonly Template ArsenalSmallButton = new("Arsenal button", () => BuildArsenalButton("Arsenal button", 0.42f));
    public static readonly Template ArsenalLargeButton = new("Arsenal button (large)", () => BuildArsenalButton("Arsenal button (large)", 0.6f));

    public const float SPAWN_POINT_SIZE = 34f;
    public const float BLIP_SIZE = 22f;
    public const float SIGHT_CONE_SIZE = 150f;

    static readonly Color ROW = new(0.16f, 0.18f, 0.22f, 0.96f);

    static GameObject BuildHud()
    {
        var root = new GameObject(HUD_NAME);
        HudLayout.Build(root.transform, out var minimapUi, out _);
        var score = HudLayout.ScreenCanvas("Score", SCORE_SORTING_ORDER, root.transform);
        score.gameObject.SetActive(false);
        ScoreLayout.Build(score);
        score.gameObject.SetActive(true);
        DeployWait(root.transform);
        LoadoutLayout.Build(root.transform, out var minimapPlace);
        Menus.PauseMenuLayout.Build(root.transform);
        KillFeedLayout.Build(root.transform);
        minimapUi.loadoutParent = minimapPlace;
        // The minimap keeps its shape in either place: as large as fits, with a margin.
        var fitter = minimapUi.minimap!.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        fitter.fitScale = 0.94f;
        return root;
    }

    /// <summary>Under the loadout screen: "deploying in N s" over the overview picture until the spawn wave.</summary>
    static void DeployWait(Transform parent)
    {
        var canvas = HudLayout.ScreenCanvas("Deploy wait", DEPLOY_WAIT_SORTING_ORDER, parent);
        canvas.gameObject.SetActive(false);
        var ui = canvas.gameObject.AddComponent<DeployWaitUi>();
        canvas.Panel("Backing", new Color(0f, 0f, 0f, 0.55f)).Anchor(0.5f, 0.3f).Size(560f, 76f).Raycast(false).With(p =>
            p.Label("Text", "", 36, TextAnchor.MiddleCenter, Color.white, false).Stretch().Into<Text>(t => ui.label = t)).IntoObject(o => ui.panel = o);
        ui.panel!.SetActive(false);
        canvas.gameObject.SetActive(true);
    }

    public const int DEPLOY_WAIT_SORTING_ORDER = 20;

    static UiBuilder Root(string name)
    {
        var go = new GameObject(name) { layer = Layers.UI };
        return UiBuilder.Of(go);
    }

    static GameObject BuildSpawnPoint()
    {
        var b = Root("Minimap spawn point").Size(SPAWN_POINT_SIZE, SPAWN_POINT_SIZE);
        var image = b.gameObject.AddComponent<Image>();
        image.sprite = HudArt.SpawnPoint;
        var button = b.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return b.gameObject;
    }

    static GameObject BuildBlip()
    {
        var b = Root("Actor blip").Size(BLIP_SIZE, BLIP_SIZE);
        var image = b.gameObject.AddComponent<Image>();
        image.sprite = HudArt.Blip;
        image.raycastTarget = false;
        b.gameObject.AddComponent<Skirmish.Game.Ui.ActorBlip>().sightConeTemplate = SightCone;
        return b.gameObject;
    }

    static GameObject BuildSightCone()
    {
        var b = Root("Sight cone").Size(SIGHT_CONE_SIZE, SIGHT_CONE_SIZE);
        var image = b.gameObject.AddComponent<Image>();
        image.sprite = HudArt.SightCone;
        image.raycastTarget = false;
        return b.gameObject;
    }

    /// <summary>A row of an arsenal list: the entry's picture (child "Image") on the left, its name on the right.</summary>
    static GameObject BuildArsenalButton(string name, float pictureShare)
    {
        var b = Root(name).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(-24f, 96f);
        var bg = b.gameObject.AddComponent<Image>();
        bg.color = ROW;
        var button = b.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        b.gameObject.AddComponent<AspectRatioFitter>().aspectRatio = LoadoutLayout.ROW_ASPECT;
        b.Image("Image", null, Color.white, false).Anchors(0f, 0f, pictureShare, 1f).Size(-12f, -12f).Get<Image>().preserveAspect = true;
        b.Label("Name", "", 20, TextAnchor.MiddleLeft, Color.white).Anchors(pictureShare, 0f, 1f, 1f).Pos(2f, 0f).Size(-8f, 0f);
        return b.gameObject;
    }
}
