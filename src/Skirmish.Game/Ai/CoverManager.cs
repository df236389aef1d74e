namespace Skirmish.Game.Ai;

/// <summary>
/// The cover points of the level at run time, collected when a match starts, and the queries for the
/// nearest free one. Searches are a linear scan: a level has a few thousand points at most.
/// </summary>
public partial class CoverManager : Behaviour
{
    /// <summary>No cover point farther than this is offered.</summary>
    public const float MAX_COVER_DISTANCE = 50.0f;

    public static CoverManager? instance;

    public CoverPoint[] coverPoints = [];

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Collects every cover point of the loaded level; none is taken yet.</summary>
    public void StartGame()
    {
        coverPoints = Object.FindObjectsOfType<CoverPoint>().ToArray();
        foreach (var p in coverPoints) p.taken = false;
        HideMarkers();
    }

    /// <summary>The free point nearest to <paramref name="point"/> and nearer than <see cref="MAX_COVER_DISTANCE"/>, or none.</summary>
    public CoverPoint? ClosestVacant(Vector3 point) => Closest(point, null);

    /// <summary>
    /// As <see cref="ClosestVacant"/>, among the points that face within 30° of the horizontal part of
    /// <paramref name="direction"/>.
    /// </summary>
    public CoverPoint? ClosestVacantCoveringDirection(Vector3 point, Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        // A straight up or down threat has no horizontal part for any point to face.
        if (flat.LengthSquared() < 1e-12f) return null;
        return Closest(point, Vector3.Normalize(flat));
    }

    /// <summary>Of equally near points the first in array order wins.</summary>
    CoverPoint? Closest(Vector3 point, Vector3? covering)
    {
        CoverPoint? best = null;
        float bestDistance = MAX_COVER_DISTANCE;
        foreach (var p in coverPoints)
        {
            if (!p || p.taken) continue;
            if (covering is Vector3 d && !p.CoversDirection(d)) continue;
            float distance = Vector3.Distance(p.transform.position, point);
            if (distance < bestDistance)
            {
                best = p;
                bestDistance = distance;
            }
        }
        return best;
    }
}
