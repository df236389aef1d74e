namespace Skirmish.Engine.Navigation;

/// <summary>What a graph covers: walking soldiers (and swimmers), boats on deep water, or ground vehicles.</summary>
public enum NavGraphKind
{
    Infantry,
    Boat,
    Car,
}

/// <summary>How one graph is scanned.</summary>
public sealed class NavGraphSettings
{
    public string name = "";
    public NavGraphKind kind;
    /// <summary>Side of a scan cell. Keep it at most the character radius so node edges sit within twice the radius of obstacles.</summary>
    public float cellSize = 0.5f;
    public float characterRadius = 0.5f;
    public float characterHeight = 1.8f;
    /// <summary>Steepest walkable ground, degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Obstacles lower than this are stepped over; it also adds to the height allowed between neighbouring cells.</summary>
    public float stepHeight = 0.4f;
    /// <summary>Layer mask of the level geometry the graph stands for.</summary>
    public int collisionMask = 1;
    /// <summary>Longest side of a node, in cells.</summary>
    public int maxNodeCells = 32;
    /// <summary>How far the ground inside a node may depart from the node's surface, metres.</summary>
    public float heightTolerance = 0.3f;
    /// <summary>Nodes are split where the ground's normal crosses this upward component, so each node is either flat or not.</summary>
    public float flatNormalY = 0.88f;
    /// <summary>Infantry: deepest water still covered (soldiers swim through it).</summary>
    public float maxWaterDepth = float.PositiveInfinity;
    /// <summary>Boats: shallowest water covered.</summary>
    public float minWaterDepth = 1.2f;
    /// <summary>Cars: ground must lie this far above the water surface.</summary>
    public float minHeightAboveWater = 0.2f;

    public static NavGraphSettings Infantry() => new()
    {
        name = "Infantry", kind = NavGraphKind.Infantry, cellSize = 0.5f, characterRadius = 0.5f,
        characterHeight = 1.8f, maxSlope = 45f, stepHeight = 0.4f,
    };

    public static NavGraphSettings Boat() => new()
    {
        name = "Boat", kind = NavGraphKind.Boat, cellSize = 2f, characterRadius = 3f, characterHeight = 2f,
        maxSlope = 90f, stepHeight = 0f, maxNodeCells = 32,
    };

    public static NavGraphSettings Car() => new()
    {
        name = "Car", kind = NavGraphKind.Car, cellSize = 1f, characterRadius = 1.5f, characterHeight = 2f,
        maxSlope = 30f, stepHeight = 0.3f,
    };

    internal void AddTo(ref NavHash h)
    {
        h.Add(name); h.Add((int)kind); h.Add(cellSize); h.Add(characterRadius); h.Add(characterHeight);
        h.Add(maxSlope); h.Add(stepHeight); h.Add(collisionMask); h.Add(maxNodeCells); h.Add(heightTolerance);
        h.Add(flatNormalY); h.Add(maxWaterDepth); h.Add(minWaterDepth); h.Add(minHeightAboveWater);
    }
}

/// <summary>The scan of a level: its area and the three graphs (index 0 infantry, 1 boats, 2 cars).</summary>
public sealed class NavScanSettings
{
    public const int GRAPH_COUNT = 3;

    public NavBounds bounds;
    /// <summary>
    /// A fingerprint of the level tools that run on the scanned graphs (their version and settings), so that
    /// a change to them makes caches made by the old tools stale.
    /// </summary>
    public ulong toolsHash;
    public readonly NavGraphSettings[] graphs = { NavGraphSettings.Infantry(), NavGraphSettings.Boat(), NavGraphSettings.Car() };

    public NavScanSettings(NavBounds bounds) { this.bounds = bounds; }

    public NavGraphSettings infantry => graphs[0];
    public NavGraphSettings boat => graphs[1];
    public NavGraphSettings car => graphs[2];

    /// <summary>Key of a graph cache: these settings together with the geometry's fingerprint.</summary>
    public ulong ComputeInputHash(INavGeometry geometry)
    {
        var h = NavHash.Create();
        h.Add(bounds.min);
        h.Add(bounds.max);
        foreach (var g in graphs) g.AddTo(ref h);
        h.Add(toolsHash);
        h.Add(geometry.ComputeContentHash(bounds));
        return h.Value;
    }
}
