using System.Globalization;
using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Ai;

/// <summary>
/// A dummy that draws bots' fire on a firing range: it passes for a living soldier of its team with the
/// target type it is given, stays highlighted, never moves or dies, and only counts and logs the hits it
/// takes. It is on its team's list of the living but not in the registry of soldiers, so it spawns in no
/// wave and has no map marker. Its object's position is where bots aim: the middle of its body.
/// </summary>
public class ForcedAiTarget : Actor
{
    public TargetType type = TargetType.Infantry;
    public int hits;

    public ForcedAiTarget() => dead = false;

    // None of the soldier's own set-up, physics or per-frame work runs.
    public override void Awake() { }

    public override void Start() => ActorManager.SetAlive(this);

    public override void FixedUpdate() { }

    public override void Update()
    {
        Highlight();
        // A match started again on this level builds the living lists anew; the target stays on its team's.
        ActorManager.SetAlive(this);
    }

    public override void OnDestroy() => ActorManager.SetDead(this);

    public override Vector3 Position() => transform.position;

    public override Vector3 CenterPosition() => transform.position;

    public override Vector3 Velocity() => Vector3.Zero;

    public override TargetType GetTargetType() => type;

    public override bool Damage(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction, Vector3 impactForce)
    {
        hits++;
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"Took damage: {healthDamage} (balance: {balanceDamage} Hits: {hits}"));
        return true;
    }

    /// <summary>The hits of every target in the scene by its object's name, for run reports; none without targets.</summary>
    public static Dictionary<string, int>? HitsByName()
    {
        var targets = FindObjectsOfType<ForcedAiTarget>();
        if (targets.Count == 0) return null;
        var hitsByName = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in targets) hitsByName[t.gameObject.name] = hitsByName.GetValueOrDefault(t.gameObject.name) + t.hits;
        return new Dictionary<string, int>(hitsByName);
    }
}
