namespace Skirmish.Engine.Navigation;

/// <summary>
/// One agent's path requests and settings: the graphs it may use, its penalty per node tag, where its
/// paths end, and its two path modifiers. It has at most one request outstanding: a new request
/// replaces the old one, whose callback is then never made.
/// </summary>
public sealed class PathRequester
{
    public readonly NavigationSystem system;

    /// <summary>Graphs this requester uses: bit 0 infantry, bit 1 boats, bit 2 cars.</summary>
    public int graphMask = 1;
    /// <summary>Added to the cost of entering a node with that tag (cost units: <see cref="NavGraph.COST_PER_METRE"/>). Negative values count as 0.</summary>
    public readonly int[] tagPenalties = new int[32];
    public NavEndPoint endPoint = NavEndPoint.ClosestOnNode;
    /// <summary>
    /// How far from the requested end its final node may lie; 0 keeps the system's nearest-node distance.
    /// An agent that may only get near its goal (a boat sent inland) sets it wide.
    /// </summary>
    public float maxEndNodeDistance;
    /// <summary>
    /// When the end's nearest node cannot be reached from the start, or lies too far, end instead at the
    /// nearest node that can be reached, however far (a vehicle sent where it cannot go drives as near as it
    /// can); otherwise such a request fails.
    /// </summary>
    public bool endInStartArea;
    public readonly CornerRounding cornerRounding = new();
    public readonly RouteVariation routeVariation = new();
    /// <summary>Called with each finished path when the request itself gives no callback.</summary>
    public Action<NavPath>? pathCallback;

    internal PathRequest? current;

    /// <summary>The last path delivered to this requester.</summary>
    public NavPath? lastPath { get; internal set; }

    public PathRequester(NavigationSystem system) { this.system = system; }

    /// <summary>
    /// Requests a path. The callback (or <see cref="pathCallback"/>) receives the result on the main
    /// thread at a later delivery point, never during this call.
    /// </summary>
    public void StartPath(Vector3 start, Vector3 end, Action<NavPath>? callback = null)
    {
        CancelCurrentPathRequest();
        var r = new PathRequest(this, MakeQuery(start, end), callback ?? pathCallback);
        current = r;
        system.Submit(r);
    }

    public void StartPath(Vector3 start, Vector3 end, int mask, Action<NavPath>? callback = null)
    {
        graphMask = mask;
        StartPath(start, end, callback);
    }

    /// <summary>True when no request is outstanding.</summary>
    public bool IsDone() => current == null;

    /// <summary>Drops the outstanding request, if any; its callback is not made.</summary>
    public void CancelCurrentPathRequest()
    {
        if (current == null) return;
        current.cancelled = true;
        current = null;
    }

    internal PathQuery MakeQuery(Vector3 start, Vector3 end)
    {
        var q = new PathQuery
        {
            start = start,
            end = end,
            graphMask = graphMask,
            endPoint = endPoint,
            maxEndNodeDistance = maxEndNodeDistance,
            endInStartArea = endInStartArea,
            roundCorners = cornerRounding.enabled,
            cornerRadius = cornerRounding.radius,
            arcStepDegrees = cornerRounding.arcStepDegrees,
            vary = routeVariation.enabled && routeVariation.strength > 0f && routeVariation.scale > 0f,
            varyStrength = routeVariation.strength,
            varyScale = routeVariation.scale,
            varySeed = routeVariation.seed,
        };
        for (int i = 0; i < 32; i++) q.tagPenalties[i] = (uint)Math.Max(0, tagPenalties[i]);
        return q;
    }
}
