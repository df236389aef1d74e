using System.Runtime.CompilerServices;
using Skirmish.Engine.Navigation;
using Skirmish.Game.Common;

namespace Skirmish.Game.Ai;

/// <summary>
/// The level tool that prepares the navigation graphs for the bots: it makes cover points along the edges
/// of the infantry graph behind walls and low obstacles (children of this object), and writes the tags and
/// penalties of steep and flooded ground onto the infantry and car graphs. It runs when a level is built
/// without a matching saved cache; its results are kept with the level's saved graphs.
/// </summary>
public partial class CoverPlacer : Behaviour
{
    public const float UNDERWATER_PENALTY = 100000.0f;
    public const float COVER_POINT_SAMPLE_SPACING = 0.05f;
    public const float COVER_POINT_LOW_HEIGHT = 0.7f;
    public const float COVER_POINT_HIGH_HEIGHT = 1.5f;
    public const float LEAN_DISTANCE = 0.3f;
    public const int FOUND_POINT_SKIP_SAMPLES = 20;
    public const float SPHERECAST_RADIUS = 0.1f;
    public const float SPHERECAST_PLAYER_RADIUS = 0.5f;
    public const float MIN_CAR_NORMAL_Y = 0.88f;

    /// <summary>Tag of a node whose ground is flat; 0 marks ground that is not.</summary>
    public const int TAG_FLAT = 1, TAG_NOT_FLAT = 0;

    const string COVER_POINT_NAME = "Cover Point";
    /// <summary>Start height and length of the ray that finds the ground under a sample.</summary>
    const float GROUND_PROBE_LIFT = 2f, GROUND_PROBE_LENGTH = 10f;
    /// <summary>Height of the sphere that places a new point against its obstacle.</summary>
    const float PLACEMENT_HEIGHT = 0.5f;
    const float PRUNE_DISTANCE = 0.8f;

    /// <summary>Penalty per unit of slope (1 − the node normal's upward part).</summary>
    public float vehicleInclinationPenalty = 1000f;
    /// <summary>Nodes with a vertex below this height are under water; the level's water object sets it.</summary>
    public float waterHeight;
    /// <summary>The points made by the last run, in the order made.</summary>
    public readonly List<CoverPoint> newCoverPoints = new();
    public int nFlat, nNotFlat, nUnderWater;

    /// <summary>What <see cref="ScanAndGenerate"/> scans the graphs from; set by the level.</summary>
    public INavGeometry? scanGeometry;
    public NavScanSettings? scanSettings;
    /// <summary>Where the level's graphs are saved, for a run that finds no graphs loaded.</summary>
    public string? cachePath;

    /// <summary>Samples along the edges, and those left to the engine's casts (the level's shapes answered for the rest).</summary>
    public long samplesTotal, samplesTested;
    /// <summary>Casts at every sample instead of reading the level's shapes first (slow; to check that both agree).</summary>
    internal bool testEverySample;

    static NavigationSystem Navigation => Runtime.Current.navigation;

    /// <summary>Scans all graphs from the level's geometry, then makes the cover points and penalties.</summary>
    public void ScanAndGenerate()
    {
        Log.Write("Scanning pathfinding.");
        if (scanGeometry != null && scanSettings != null) Navigation.Scan(scanGeometry, scanSettings);
        else Log.Write("No navigation geometry to scan; using the graphs loaded.");
        Log.Write("Scan complete, generating cover & penalties.");
        Generate();
        Log.Write("Generate complete.");
    }

    /// <summary>Replaces the cover points of an earlier run and writes tags and penalties on the infantry and car graphs.</summary>
    public void Generate()
    {
        var water = Object.FindObjectOfType<WaterLevel>();
        if (water)
        {
            waterHeight = water!.transform.position.Y;
            Log.Write("Water height: " + waterHeight);
        }
        // The underwater count is reset too, so a second run does not carry the car graph's count of the first.
        nFlat = nNotFlat = nUnderWater = 0;
        newCoverPoints.Clear();
        madeFrom.Clear();
        DestroyCoverPoints();

        var nav = Navigation;
        var infantry = nav.GetGraph(NavigationSystem.GRAPH_INFANTRY);
        if ((infantry == null || infantry.NodeCount == 0) && cachePath != null && nav.LoadGraphsFromCache(cachePath))
            infantry = nav.GetGraph(NavigationSystem.GRAPH_INFANTRY);

        if (infantry != null)
        {
            var found = FindCoverPoints(infantry);
            foreach (var node in infantry.Nodes) HandleNodePenalty(node);
            PruneCloseCoverPoints(found);
            foreach (var c in found)
                if (!c.pruned) newCoverPoints.Add(MakeCoverPoint(c.position, c.forward, c.type));
        }
        LogCounts("--- Infantry Graph ---");

        nFlat = nNotFlat = nUnderWater = 0;
        var car = nav.GetGraph(NavigationSystem.GRAPH_CAR);
        if (car != null) foreach (var node in car.Nodes) HandleNodePenalty(node);
        LogCounts("--- Car Graph ---");
    }

    void LogCounts(string title)
    {
        Log.Write(title);
        Log.Write("Flat: " + nFlat);
        Log.Write("Not Flat: " + nNotFlat);
        Log.Write("Underwater: " + nUnderWater);
    }

    /// <summary>Tag by flatness; penalty by slope, and a large one for a node reaching under the water.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void HandleNodePenalty(NavNode node)
    {
        var p = node.GetVertex(0);
        var normal = Vector3.Cross(node.GetVertex(1) - p, node.GetVertex(2) - p);
        float length = normal.Length();
        // A degenerate polygon has no slope to speak of.
        float ny = length > 1e-9f ? MathF.Abs(normal.Y / length) : 1f;
        bool underwater = false;
        for (int i = 0; i < node.VertexCount; i++)
            if (node.GetVertex(i).Y < waterHeight) { underwater = true; break; }
        bool flat = ny > MIN_CAR_NORMAL_Y;
        node.Tag = flat ? TAG_FLAT : TAG_NOT_FLAT;
        double penalty = (underwater ? UNDERWATER_PENALTY : 0.0) + (1.0 - ny) * vehicleInclinationPenalty;
        node.Penalty = (uint)Math.Clamp(Math.Round(penalty, MidpointRounding.ToEven), 0.0, uint.MaxValue);
        if (flat) nFlat++;
        else nNotFlat++;
        if (underwater) nUnderWater++;
    }

    /// <summary>Destroys, at once, the cover points under this object (the results of an earlier run).</summary>
    void DestroyCoverPoints()
    {
        foreach (var p in GetComponentsInChildren<CoverPoint>(true))
            if (p && p.gameObject != gameObject) Object.DestroyImmediate(p.gameObject);
    }

    /// <summary>A point at <paramref name="position"/> looking along <paramref name="forward"/>, a child of this object.</summary>
    CoverPoint MakeCoverPoint(Vector3 position, Vector3 forward, CoverPoint.Type type)
    {
        madeFrom.Add((position, forward, type));
        var go = new GameObject(COVER_POINT_NAME);
        go.transform.SetParent(transform, false);
        go.transform.SetPositionAndRotation(position, Quat.LookRotation(forward, Vector3.UnitY));
        var point = go.AddComponent<CoverPoint>();
        point.type = type;
        return point;
    }

    /// <summary>Fingerprint of what shapes this tool's results besides the geometry, for the cache key.</summary>
    public static ulong InputsHash(float vehicleInclinationPenalty)
    {
        var h = NavHash.Create();
        h.Add(SAVED_VERSION);
        h.Add(UNDERWATER_PENALTY); h.Add(COVER_POINT_SAMPLE_SPACING); h.Add(COVER_POINT_LOW_HEIGHT);
        h.Add(COVER_POINT_HIGH_HEIGHT); h.Add(LEAN_DISTANCE); h.Add(FOUND_POINT_SKIP_SAMPLES);
        h.Add(SPHERECAST_RADIUS); h.Add(SPHERECAST_PLAYER_RADIUS); h.Add(MIN_CAR_NORMAL_Y);
        h.Add(vehicleInclinationPenalty);
        return h.Value;
    }
}
