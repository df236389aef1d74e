namespace Skirmish.Game.Battle;

/// <summary>Marks the playable box of a level: centred on the object, sized by its local scale.</summary>
public class LevelBounds : Behaviour
{
    public static LevelBounds? instance;

    Bounds bounds;

    public override void Awake()
    {
        instance = this;
        bounds = new Bounds(transform.position, transform.localScale);
        var r = GetComponent<Renderer>();
        if (r) r!.enabled = false;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>True when the level has no bounds (unbounded), else whether the box holds the point.</summary>
    public static bool IsInside(Vector3 point) => !instance || instance!.bounds.Contains(point);
}
