using Skirmish.Engine.Navigation;
using Skirmish.Game.Vehicles;

namespace Skirmish.Content.Levels;

/// <summary>
/// Everything a battle level is made of, as plain data: ground, water, structures, vegetation, roads,
/// spawn and capture points, vehicle markers, cameras and lighting. A level is one of these plus the
/// generic scene builder; the navigation geometry and the tests read the same description.
/// </summary>
public sealed class LevelLayout
{
    public readonly string name;
    public TerrainGrid terrain = null!;
    /// <summary>Height of the water surface, or null for a dry level (no water object: the water height stays 0).</summary>
    public float? waterHeight;
    /// <summary>The playable box (the level's `LevelBounds`).</summary>
    public Vector3 boundsCenter, boundsSize;
    /// <summary>Colour of the sea surface, when there is water.</summary>
    public Vector3 waterColor = new(0.12f, 0.32f, 0.42f);

    public readonly List<LevelBlock> blocks = new();
    public readonly List<LevelTree> trees = new();
    public readonly List<LevelBush> bushes = new();
    public readonly List<LevelRoad> roads = new();
    public readonly List<LevelPoint> points = new();
    public readonly List<VehicleMarker> vehicles = new();
    /// <summary>Street lamps and windows that light up at night.</summary>
    public readonly List<Vector3> lamps = new();
    /// <summary>Turning searchlights (a lighthouse's lantern) that sweep the level at night.</summary>
    public readonly List<Vector3> beacons = new();

    public CameraPlacement overviewCamera;
    public MinimapPlacement minimap;
    public LevelLighting lighting = new();
    public LevelDetailSettings detail = new();

    public LevelLayout(string name) { this.name = name; }

    public NavBounds navBounds => NavBounds.FromCenterSize(boundsCenter, boundsSize);

    public float GroundHeight(float x, float z) => terrain.Height(x, z);

    public LevelPoint? Point(string pointName) => points.Find(p => p.name == pointName);

    public IEnumerable<LevelPoint> Bases => points.Where(p => !p.isCapturePoint);
    public IEnumerable<LevelPoint> CapturePoints => points.Where(p => p.isCapturePoint);

    public bool InsideBounds(Vector3 p)
    {
        var h = boundsSize * 0.5f;
        return MathF.Abs(p.X - boundsCenter.X) <= h.X && MathF.Abs(p.Z - boundsCenter.Z) <= h.Z
            && MathF.Abs(p.Y - boundsCenter.Y) <= h.Y;
    }
}

/// <summary>What a block is for; decides its look and how the builder treats it.</summary>
public enum BlockRole
{
    Building,
    Roof,
    Wall,
    LowWall,
    Ruin,
    Dock,
    Rock,
    Crate,
    Prop,
    /// <summary>Doors, windows, trims: drawn only, never collide.</summary>
    Detail,
}

public enum BlockShape
{
    Box,
    /// <summary>A gable roof: a prism whose ridge runs along the block's local x axis.</summary>
    Gable,
    /// <summary>An upright cylinder filling the block's x-z footprint.</summary>
    Cylinder,
    /// <summary>An upright cone filling the block.</summary>
    Cone,
    /// <summary>A lumpy boulder inside the block.</summary>
    Rock,
}

/// <summary>
/// A box of the level turned by <see cref="yaw"/> degrees about the vertical (local +z turned towards +x).
/// Solid blocks collide on layer 0 and stand in the way of the navigation graphs; walkable ones are
/// ground on top (docks, quays), and the graphs run over them.
/// </summary>
public sealed class LevelBlock
{
    public BlockRole role;
    public BlockShape shape;
    public Vector3 center;
    public Vector3 size;
    public float yaw;
    public Vector3 color;
    public bool solid = true;
    public bool walkable;

    public float top => center.Y + size.Y * 0.5f;
    public float bottom => center.Y - size.Y * 0.5f;

    public Quaternion rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);

    /// <summary>Horizontal distance from (x, z) to the block's footprint; 0 inside.</summary>
    public float FootprintDistance(float x, float z)
    {
        float r = yaw * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        float dx = x - center.X, dz = z - center.Z;
        // Local from world undoes the turn of local +z towards +x.
        float lx = dx * c - dz * s;
        float lz = dx * s + dz * c;
        float ox = MathF.Max(MathF.Abs(lx) - size.X * 0.5f, 0f);
        float oz = MathF.Max(MathF.Abs(lz) - size.Z * 0.5f, 0f);
        return MathF.Sqrt(ox * ox + oz * oz);
    }

    /// <summary>Half extents of the footprint along world x and z.</summary>
    public Vector2 FootprintHalf
    {
        get
        {
            float r = yaw * MathF.PI / 180f;
            float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
            return new Vector2(c * size.X * 0.5f + s * size.Z * 0.5f, s * size.X * 0.5f + c * size.Z * 0.5f);
        }
    }
}

public enum TreeKind { Palm, Broadleaf, Pine, Dead }

/// <summary>A tree standing on the ground at <see cref="position"/>; only its trunk collides.</summary>
public sealed class LevelTree
{
    public TreeKind kind;
    public Vector3 position;
    public float height;
    public float trunkRadius;
    public float crownRadius;
    /// <summary>Lean of a palm, degrees, and the direction it leans to (yaw).</summary>
    public float lean, yaw;
    public Vector3 crownColor;
}

/// <summary>Low vegetation: drawn, hides soldiers, never collides.</summary>
public sealed class LevelBush
{
    public Vector3 position;
    public float radius;
    public float height;
    public Vector3 color;
}

/// <summary>A road: a polyline on the ground, flattened into the terrain and painted on it.</summary>
public sealed class LevelRoad
{
    public readonly List<Vector2> points = new();
    public float width = 6f;
    public Vector3 color = new(0.45f, 0.40f, 0.32f);
}

/// <summary>A spawn point (team base) or capture point, with its exact spawn positions.</summary>
public sealed class LevelPoint
{
    public string name = "";
    public bool isCapturePoint;
    public Vector3 position;
    public int owner = -1;
    public float captureRange = 10f;
    public int maxSquadSize = 5;
    public bool canBeCaptured = true;
    public readonly List<string> adjacent = new();
    public readonly List<Vector3> spawnPositions = new();
    public readonly List<Vector3> contestedSpawnPositions = new();
}

public enum VehicleKind { Car, Tank, Boat, Helicopter, Truck, TransportHelicopter, Emplacement }

/// <summary>Where a vehicle spawner stands, facing <see cref="yaw"/>.</summary>
public sealed class VehicleMarker
{
    public VehicleKind kind;
    public Vector3 position;
    public float yaw;
    /// <summary>The side whose base it serves, −1 for one in the field.</summary>
    public int team = -1;

    /// <summary>How far the vehicle reaches from its place (half its length, and a little): nothing else stands there.</summary>
    public float Reach => kind switch
    {
        VehicleKind.Car => 2.6f,
        VehicleKind.Emplacement => 2.2f,
        VehicleKind.Truck or VehicleKind.Boat or VehicleKind.Tank => 4.2f,
        // The rotor's reach.
        VehicleKind.Helicopter or VehicleKind.TransportHelicopter => 8f,
        _ => 7f,
    };
}

public struct CameraPlacement
{
    public Vector3 position;
    public Vector3 target;
    public float fieldOfView;
}

/// <summary>The top-down minimap camera: straight down over <see cref="center"/>, seeing a square of <see cref="size"/>.</summary>
public struct MinimapPlacement
{
    public Vector3 center;
    public float size;
    public float height;
}

/// <summary>Day and night settings of the lighting rig and the scene's atmosphere.</summary>
public sealed class LevelLighting
{
    /// <summary>Euler angles (x pitch down, y yaw) of the sun by day and the moon by night.</summary>
    public Vector3 sunEuler = new(50f, 30f, 0f);
    public Vector3 sunColor = new(1f, 0.95f, 0.85f);
    public float sunIntensity = 1.1f;
    public Vector3 moonEuler = new(35f, 210f, 0f);
    public Vector3 moonColor = new(0.55f, 0.62f, 0.9f);
    public float moonIntensity = 0.5f;

    public Atmosphere day = new()
    {
        sky = new(0.55f, 0.65f, 0.8f), equator = new(0.5f, 0.5f, 0.48f), ground = new(0.3f, 0.27f, 0.22f),
        fog = new(0.68f, 0.76f, 0.85f), fogDensity = 0.0015f, skyTint = new(0.5f, 0.6f, 0.8f), exposure = 1.2f,
    };

    public Atmosphere night = new()
    {
        sky = new(0.13f, 0.15f, 0.25f), equator = new(0.09f, 0.1f, 0.14f), ground = new(0.05f, 0.05f, 0.06f),
        fog = new(0.05f, 0.06f, 0.1f), fogDensity = 0.004f, skyTint = new(0.1f, 0.12f, 0.25f), exposure = 0.3f,
    };

    public struct Atmosphere
    {
        public Vector3 sky, equator, ground, fog, skyTint;
        public float fogDensity, exposure;
    }
}
