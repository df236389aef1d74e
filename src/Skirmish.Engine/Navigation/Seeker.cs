namespace Skirmish.Engine.Navigation;

/// <summary>
/// The path requester of one agent, as a component: graph mask, tag penalties, end-point placement and
/// the two path modifiers. Completions arrive on the main thread at the engine's delivery point of the
/// frame. At most one request is outstanding; a new one, disabling the object or destroying it drops the
/// old one without a callback.
/// </summary>
public sealed class Seeker : Component
{
    public readonly PathRequester requester;

    public Seeker() { requester = new PathRequester(Runtime.Current.navigation); }

    /// <summary>Graphs used: bit 0 infantry, bit 1 boats, bit 2 cars.</summary>
    public int graphMask { get => requester.graphMask; set => requester.graphMask = value; }

    /// <summary>Penalty added for entering a node of each tag (1000 weighs like a metre).</summary>
    public int[] tagPenalties => requester.tagPenalties;

    public NavEndPoint endPoint { get => requester.endPoint; set => requester.endPoint = value; }

    /// <summary>How far from the requested end its final node may lie; 0 keeps the system's distance.</summary>
    public float maxEndNodeDistance { get => requester.maxEndNodeDistance; set => requester.maxEndNodeDistance = value; }

    /// <summary>An end the start cannot reach is moved to the nearest node that it can.</summary>
    public bool endInStartArea { get => requester.endInStartArea; set => requester.endInStartArea = value; }

    public CornerRounding cornerRounding => requester.cornerRounding;

    public RouteVariation routeVariation => requester.routeVariation;

    /// <summary>Called with finished paths of requests that name no callback of their own.</summary>
    public Action<NavPath>? pathCallback { get => requester.pathCallback; set => requester.pathCallback = value; }

    public void StartPath(Vector3 start, Vector3 end, Action<NavPath>? callback = null) => requester.StartPath(start, end, callback);

    public void StartPath(Vector3 start, Vector3 end, int mask, Action<NavPath>? callback = null) => requester.StartPath(start, end, mask, callback);

    /// <summary>True when no request is outstanding.</summary>
    public bool IsDone() => requester.IsDone();

    public void CancelCurrentPathRequest() => requester.CancelCurrentPathRequest();

    /// <summary>The last path delivered, or null.</summary>
    public NavPath? GetCurrentPath() => requester.lastPath;

    internal override void EngineDisable() => requester.CancelCurrentPathRequest();

    internal override void EngineDestroy() => requester.CancelCurrentPathRequest();
}
