using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Content.Levels;

/// <summary>
/// "range": a small firing range. Three walled lanes side by side, each with one red dummy target
/// (<see cref="ForcedAiTarget"/>) at 25, 50 or 100 m from the firing line, before an earth bank. The one
/// spawn point is blue's firing line, which shares its shooters out over the lanes in turn; the walls
/// keep each lane's shooters on their own target, and lanes are wide enough that no shooter stands within
/// the 30 m at which bots turn to a highlighted target they cannot see. Red has no point, so the match's
/// red bots never spawn. The player may join the line.
/// </summary>
public static class RangeLevel
{
    public const string NAME = "range";
    public static readonly float[] TARGET_RANGES = { 25f, 50f, 100f };
    public const float LANE_WIDTH = 24f;
    /// <summary>Height of a target's middle above the ground: where bots aim.</summary>
    public const float TARGET_CENTER_HEIGHT = 1.2f;
    const float FLOOR = 4f;
    const float WALL_HEIGHT = 3.5f;
    const float LANE_END = 112f;
    const int POSITIONS_PER_LANE = 6;
    const float POSITION_SPACING = 2.2f;
    const float FIRING_LINE_Z = 0f;
    const uint SEED = 0x4A46E;

    static readonly Lazy<LevelLayout> layout = new(Create);

    public static LevelLayout Layout => layout.Value;

    public static SceneDef Scene() => new(NAME, Build, GameManager.BATTLE_SCENE);

    public static float LaneX(int lane) => (lane - (TARGET_RANGES.Length - 1) * 0.5f) * LANE_WIDTH;

    public static string TargetName(float range) => $"Target {range:0} m";

    public static LevelLayout Create()
    {
        var lb = new LayoutBuilder(NAME, SEED, -50f, -40f, 2f, 51, 91);
        var L = lb.layout;
        L.waterHeight = null;
        L.boundsCenter = new Vector3(0f, 30f, 50f);
        L.boundsSize = new Vector3(100f, 60f, 180f);
        lb.Bake((x, z) => FLOOR, (x, z, h, n) => Paint(lb.noise, x, z));

        float half = TARGET_RANGES.Length * LANE_WIDTH * 0.5f;
        for (int i = 0; i <= TARGET_RANGES.Length; i++)
        {
            float x = -half + i * LANE_WIDTH;
            lb.Wall(new Vector2(x, -10f), new Vector2(x, LANE_END), WALL_HEIGHT, 1f, Palette.Concrete);
        }
        // The bank behind the targets takes the shots that miss.
        lb.Wall(new Vector2(-half, LANE_END + 2f), new Vector2(half, LANE_END + 2f), 7f, 4f, Palette.Dirt);
        for (int lane = 0; lane < TARGET_RANGES.Length; lane++)
        {
            float x = LaneX(lane);
            // The line the shooters stand on, and a marker at the target's foot.
            lb.Place(BlockRole.Detail, BlockShape.Box, new Vector3(x, FLOOR + 0.02f, FIRING_LINE_Z - 1f), new Vector3(LANE_WIDTH - 2f, 0.04f, 0.3f), 0f, Palette.Plaster, solid: false);
            lb.Place(BlockRole.Detail, BlockShape.Box, new Vector3(x, FLOOR + 0.02f, TARGET_RANGES[lane]), new Vector3(3f, 0.04f, 3f), 0f, Palette.Gravel, solid: false);
        }

        L.overviewCamera = new CameraPlacement { position = new Vector3(34f, 34f, -34f), target = new Vector3(0f, FLOOR, 45f), fieldOfView = 55f };
        L.minimap = new MinimapPlacement { center = new Vector3(0f, 0f, 50f), size = 180f, height = 300f };
        return L;
    }

    static Vector3 Paint(LevelNoise n, float x, float z)
    {
        float k = n.Random01((int)MathF.Floor(x * 0.5f) * 7919 + (int)MathF.Floor(z * 0.5f), 1);
        return Vector3.Lerp(Palette.GrassDry, Palette.Grass, 0.35f + 0.3f * k);
    }

    /// <summary>
    /// The firing positions, lane after lane in turn and the farthest lane first, so an odd shooter out
    /// goes to the longer range.
    /// </summary>
    public static List<Vector3> FiringPositions()
    {
        var list = new List<Vector3>();
        for (int k = 0; k < POSITIONS_PER_LANE; k++)
            for (int lane = TARGET_RANGES.Length - 1; lane >= 0; lane--)
                list.Add(new Vector3(LaneX(lane) + (k - (POSITIONS_PER_LANE - 1) * 0.5f) * POSITION_SPACING, FLOOR, FIRING_LINE_Z));
        return list;
    }

    /// <summary>The level's scene, the firing line and one target per lane.</summary>
    static void Build()
    {
        LevelSceneBuilder.Build(Layout);
        BuildFiringLine();
        var root = new GameObject("Targets");
        for (int lane = 0; lane < TARGET_RANGES.Length; lane++)
        {
            float range = TARGET_RANGES[lane];
            var target = Target(TargetName(range), new Vector3(LaneX(lane), FLOOR + TARGET_CENTER_HEIGHT, range));
            target.transform.SetParent(root.transform, true);
        }
    }

    static void BuildFiringLine()
    {
        var go = new GameObject("Firing Line");
        go.transform.position = new Vector3(0f, FLOOR, FIRING_LINE_Z - 4f);
        var container = new GameObject("Spawn Positions");
        container.transform.SetParent(go.transform, false);
        var positions = FiringPositions();
        for (int i = 0; i < positions.Count; i++)
        {
            var m = new GameObject($"Spawn {i}");
            m.transform.SetParent(container.transform, false);
            m.transform.position = positions[i];
            m.transform.rotation = Quat.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        }
        var line = go.AddComponent<FiringLine>();
        line.owner = Team.BLUE;
        line.spawnpointContainer = container.transform;
    }

    /// <summary>A red dummy on a post, facing the firing line, with one hit zone over the whole figure.</summary>
    public static GameObject Target(string name, Vector3 center, int team = Team.RED, Actor.TargetType type = Actor.TargetType.Infantry)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.transform.rotation = Quat.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        var target = go.AddComponent<ForcedAiTarget>();
        target.team = team;
        target.type = type;
        var color = ColorScheme.TeamColor(team);
        Part(go, "Torso", Mesh.Box(0.55f, 0.75f, 0.25f), new Vector3(0f, 0.1f, 0f), color);
        Part(go, "Head", Mesh.Sphere(0.14f), new Vector3(0f, 0.66f, 0f), color);
        Part(go, "Post", Mesh.Box(0.08f, 1.0f, 0.08f), new Vector3(0f, -0.7f, 0f), new Color(0.45f, 0.32f, 0.2f));

        var zone = new GameObject("Hit Zone") { layer = Hitbox.LAYER };
        zone.transform.SetParent(go.transform, false);
        zone.transform.localPosition = new Vector3(0f, 0.25f, 0f);
        zone.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.1f, 0.3f);
        zone.AddComponent<Hitbox>().parent = target;
        return go;
    }

    static void Part(GameObject parent, string name, Mesh mesh, Vector3 local, Color color)
    {
        var part = new GameObject(name);
        part.transform.SetParent(parent.transform, false);
        part.transform.localPosition = local;
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        part.AddComponent<MeshRenderer>().sharedMaterial = new Material(color) { name = name };
    }
}
