using System.Collections;
using Skirmish.Engine.Navigation;

namespace Skirmish.Game.Ai;

/// <summary>
/// Makes bots route round killing zones: the infantry-graph node where a soldier died costs more to cross
/// for a minute. Deaths on one node stack, and each one's share goes 60 s after that death.
/// </summary>
public class PathfindingManager : Behaviour
{
    public const uint DEATH_PENALTY_AMOUNT = 200000;
    public const float DEATH_PENALTY_DURATION = 60.0f;

    public static PathfindingManager? instance;

    public NavGraph? infantryGraph;

    /// <summary>Penalties raised and not yet removed, so that they go with the manager if it goes first.</summary>
    readonly List<NavNode> raised = new();

    public override void Awake() => instance = this;

    public override void Start() => infantryGraph = CurrentInfantryGraph();

    public override void OnDestroy()
    {
        foreach (var node in raised) Lower(node);
        raised.Clear();
        if (instance == this) instance = null;
    }

    static NavGraph? CurrentInfantryGraph() => Runtime.Current.navigation.GetGraph(NavigationSystem.GRAPH_INFANTRY);

    /// <summary>A soldier died at <paramref name="point"/>: the nearest infantry node costs more for the next minute.</summary>
    public static void RegisterDeath(Vector3 point)
    {
        var m = instance;
        if (!m) return;
        // The level's graphs may have been replaced since the manager started (a rescan or another cache).
        var graph = CurrentInfantryGraph();
        m!.infantryGraph = graph;
        var node = graph?.NearestNode(point);
        if (node == null) return;
        m.StartCoroutine(m.DeathPenalty(node));
    }

    IEnumerator DeathPenalty(NavNode node)
    {
        node.Penalty = SaturatingAdd(node.Penalty, DEATH_PENALTY_AMOUNT);
        raised.Add(node);
        yield return new WaitForSeconds(DEATH_PENALTY_DURATION);
        if (raised.Remove(node)) Lower(node);
    }

    static void Lower(NavNode node) => node.Penalty = node.Penalty > DEATH_PENALTY_AMOUNT ? node.Penalty - DEATH_PENALTY_AMOUNT : 0u;

    static uint SaturatingAdd(uint a, uint b) => a > uint.MaxValue - b ? uint.MaxValue : a + b;
}
