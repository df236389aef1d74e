using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Localisation;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Ui;

/// <summary>
/// The minimap: the level's picture with a button on every spawn point and a marker for every soldier.
/// It sits beside the loadout screen, where the player picks the spawn point, or in a HUD panel that slides
/// up with the map button. The chosen point is what the player's controller hands the spawn waves.
/// </summary>
public class MinimapUi : Behaviour
{
    const float SLIDE_SPEED = 20f;
    const float HIGHLIGHT_LIFT = 0.2f;
    const float DISABLED_SHADE = 0.5f;

    public static MinimapUi? instance;
    /// <summary>The HUD minimap is wanted open (the map button flips it).</summary>
    public static bool openMinimap;

    public RectTransform? loadoutParent;
    public RectTransform? ingameParent;
    public RawImage? minimap;
    public Template? minimapSpawnPointTemplate;
    public Template? actorBlipTemplate;
    public Sprite? spawnPointSprite, spawnPointSelectedSprite;

    public readonly Dictionary<SpawnPoint, Button> minimapSpawnPointButton = new();
    public SpawnPoint? selectedSpawnPoint;
    public float minimapOpenness;
    MinimapCamera? minimapCamera;

    public override void Awake()
    {
        instance = this;
        // A new match starts with the HUD map closed.
        openMinimap = false;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        minimapCamera = FindObjectOfType<MinimapCamera>();
        if (!minimapCamera)
        {
            Log.Write("No minimap camera found!");
            return;
        }
        if (minimap) minimap!.texture = minimapCamera!.Minimap();
        var points = ActorManager.instance ? ActorManager.instance!.spawnPoints : [];
        foreach (var point in points)
        {
            if (!point || minimapSpawnPointTemplate == null || !minimap) continue;
            var go = minimapSpawnPointTemplate.Instantiate(minimap!.transform);
            var rect = go.GetComponent<RectTransform>();
            if (rect)
            {
                var vp = ViewportPoint(point.transform.position);
                rect!.anchorMin = rect.anchorMax = vp;
                rect.anchoredPosition = Vector2.Zero;
            }
            var button = go.GetComponent<Button>();
            if (!button) continue;
            var p = point;
            button!.onClick.AddListener(() => SelectSpawnPoint(p));
            minimapSpawnPointButton[point] = button;
        }
        UpdateSpawnPointButtons();
    }

    /// <summary>Where a world position lies on the picture (0..1 each way).</summary>
    public Vector2 ViewportPoint(Vector3 world)
    {
        var cam = minimapCamera ? minimapCamera!.camera : null;
        if (!cam) return new Vector2(0.5f, 0.5f);
        var vp = cam!.WorldToViewportPoint(world);
        return new Vector2(vp.X, vp.Y);
    }

    // ---- the map button and the sliding panel ----

    public static void TouchOpenMinimap() => openMinimap = !openMinimap;

    public override void Update()
    {
        minimapOpenness = Mathf.MoveTowards(minimapOpenness, openMinimap ? 1f : 0f, SLIDE_SPEED * Time.deltaTime);
        if (!ingameParent) return;
        // Slides up from below the screen until it covers it.
        ingameParent!.anchorMin = new Vector2(0f, Mathf.Lerp(-1f, 0f, minimapOpenness));
        ingameParent.anchorMax = new Vector2(1f, Mathf.Lerp(0f, 1f, minimapOpenness));
    }

    // ---- spawn point buttons ----

    /// <summary>Buttons take their point's team colour; only the player's side (blue) can be pressed.</summary>
    public static void UpdateSpawnPointButtons()
    {
        if (!instance) return;
        foreach (var (point, button) in instance!.minimapSpawnPointButton)
        {
            if (!point || !button) continue;
            var c = ColorScheme.TeamColor(point.owner);
            var colors = button.colors;
            colors.normalColor = c;
            colors.highlightedColor = new Color(c.r + HIGHLIGHT_LIFT, c.g + HIGHLIGHT_LIFT, c.b + HIGHLIGHT_LIFT, c.a);
            colors.pressedColor = Color.white;
            colors.disabledColor = new Color(c.r * DISABLED_SHADE, c.g * DISABLED_SHADE, c.b * DISABLED_SHADE, c.a);
            button.colors = colors;
            button.interactable = point.owner == Team.BLUE;
        }
    }

    public void SelectSpawnPoint(SpawnPoint spawnPoint)
    {
        if (selectedSpawnPoint && minimapSpawnPointButton.TryGetValue(selectedSpawnPoint!, out var old)) SetSprite(old, spawnPointSprite);
        if (spawnPoint && minimapSpawnPointButton.TryGetValue(spawnPoint, out var chosen)) SetSprite(chosen, spawnPointSelectedSprite);
        selectedSpawnPoint = spawnPoint;
    }

    static void SetSprite(Button button, Sprite? sprite)
    {
        if (!button) return;
        var image = button.targetGraphic as Image ?? button.GetComponent<Image>();
        if (image) image!.sprite = sprite;
    }

    /// <summary>
    /// The player's spawn point: none while the loadout screen is open; a front-line point when none was
    /// chosen. A chosen point lost to the enemy reopens the loadout screen saying so, with the nearest point
    /// the team still owns selected instead, and gives none (the player does not spawn in this wave).
    /// </summary>
    public static SpawnPoint? SelectedSpawnPoint()
    {
        if (LoadoutUi.IsOpen()) return null;
        var selected = instance ? instance!.selectedSpawnPoint : null;
        if (!selected) return ActorManager.RandomFrontlineSpawnPointForTeam(FpsActorController.playerTeam);
        if (selected!.owner == FpsActorController.playerTeam) return selected;
        var nearest = NearestOwnedPoint(selected.transform.position, FpsActorController.playerTeam);
        if (nearest) instance!.SelectSpawnPoint(nearest!);
        if (LoadoutUi.instance) LoadoutUi.instance!.ShowNotice(Localizor.GetLoc(SPAWN_POINT_LOST));
        LoadoutUi.Show();
        return null;
    }

    public const string SPAWN_POINT_LOST = "SPAWN POINT LOST";

    /// <summary>The team's spawn point nearest to a place, or none when it owns none.</summary>
    public static SpawnPoint? NearestOwnedPoint(Vector3 from, int team)
    {
        SpawnPoint? best = null;
        float bestDistance = float.PositiveInfinity;
        var points = ActorManager.instance ? ActorManager.instance!.spawnPoints : [];
        foreach (var p in points)
        {
            if (!p || p.owner != team) continue;
            float d = Vector3.DistanceSquared(p.transform.position, from);
            if (d < bestDistance) { best = p; bestDistance = d; }
        }
        return best;
    }

    // ---- where the picture hangs ----

    public static void PinToLoadoutScreen()
    {
        if (instance) instance!.Pin(instance.loadoutParent);
    }

    public static void PinToIngameScreen()
    {
        if (instance) instance!.Pin(instance.ingameParent);
    }

    void Pin(RectTransform? parent)
    {
        if (!minimap || !parent) return;
        minimap!.transform.SetParent(parent!.transform, false);
    }

    // ---- soldier markers ----

    public static void AddActorBlip(Actor actor)
    {
        var m = instance;
        if (!m || m!.actorBlipTemplate == null || !m.minimap || !actor) return;
        var blip = m.actorBlipTemplate.Instantiate(m.minimap!.transform).GetComponent<ActorBlip>();
        if (blip) blip!.SetActor(actor, !actor.aiControlled);
    }
}
