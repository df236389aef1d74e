namespace Skirmish.Engine.Navigation;

/// <summary>The result of a path request.</summary>
public sealed class NavPath
{
    /// <summary>True when no path was found; <see cref="errorLog"/> says why and <see cref="vectorPath"/> is empty.</summary>
    public bool error;
    public string errorLog = "";
    /// <summary>Waypoints in world coordinates, from the start to the end.</summary>
    public List<Vector3> vectorPath = new();
    /// <summary>The nodes crossed, from the start node to the end node.</summary>
    public List<NavNode> path = new();
    /// <summary>The points the request asked for.</summary>
    public Vector3 startPoint, endPoint;
    /// <summary>Index of the graph searched, or -1.</summary>
    public int graphIndex = -1;
    /// <summary>Wall-clock time the search and post-processing took on the worker.</summary>
    public double searchMilliseconds;

    internal static NavPath Fail(Vector3 start, Vector3 end, string why) =>
        new() { error = true, errorLog = why, startPoint = start, endPoint = end };

    /// <summary>Length of the waypoint polyline.</summary>
    public float GetTotalLength()
    {
        float d = 0f;
        for (int i = 1; i < vectorPath.Count; i++) d += Vector3.Distance(vectorPath[i - 1], vectorPath[i]);
        return d;
    }
}

/// <summary>Where the last waypoint of a path is put.</summary>
public enum NavEndPoint
{
    /// <summary>At the point of the final node closest to the requested end (the default).</summary>
    ClosestOnNode,
    /// <summary>Exactly at the requested end point.</summary>
    Exact,
}

/// <summary>
/// Rounds the corners of a path: every inner waypoint is treated as a post of <see cref="radius"/> that the
/// path winds around on its outer side, so a vehicle keeps that distance from the corners it passes.
/// </summary>
public sealed class CornerRounding
{
    public bool enabled;
    public float radius = 1f;
    /// <summary>Largest turn between two points of an arc, degrees.</summary>
    public float arcStepDegrees = 20f;
}

/// <summary>
/// Spreads requesters over alternative routes: each requester sees the ground through its own smooth
/// noise field that makes some areas up to (1 + <see cref="strength"/>) times as costly to cross. Routes of
/// nearly equal length then differ between requesters, while a much shorter route still wins.
/// </summary>
public sealed class RouteVariation
{
    public bool enabled;
    public float strength = 0.6f;
    /// <summary>Size of the noise features, metres.</summary>
    public float scale = 30f;
    /// <summary>The requester's own noise field.</summary>
    public int seed;

    static int nextSeed = 0x5eed;

    public RouteVariation() { seed = Interlocked.Increment(ref nextSeed) * 7919; }
}
