using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>
/// A minimal bot brain for a small fight with the arsenal, free of the real AI: it picks spawn points as a
/// bot does (any owned point 3 times in 10, else a front-line one), walks a few seconds towards an enemy
/// point after spawning, and looks where it walks. Its weapon use is the arsenal's <see cref="StandInGunner"/>
/// (loadout, target, trigger, reload, and the walk to the next point not owned). It never enters vehicles.
/// </summary>
public sealed class StandInController : IdleController
{
    const float SELECT_NON_FRONTLINE_SPAWN_CHANCE = 0.3f;
    const float WALK_SPEED = 2f;
    const float MIN_WALK_TIME = 1f;
    const float MAX_WALK_TIME = 4f;

    public bool projectToGround = true;

    bool inputEnabled;
    Vector3 walkDirection;
    float walkUntil;
    StandInGunner? gunner;

    public override void Awake()
    {
        if (!actor) actor = GetComponent<Actor>()!;
        gunner = GetComponent<StandInGunner>() ?? gameObject.AddComponent<StandInGunner>();
        MarkAsBot();
    }

    // Runs after the soldier's own creation step whatever the order of the components, which would
    // otherwise take a controller that is not the real bot controller for the player's.
    public override void Start() => MarkAsBot();

    void MarkAsBot()
    {
        if (actor) actor.aiControlled = true;
    }

    public override SpawnPoint? SelectedSpawnPoint()
    {
        if (!actor) return null;
        return Random.value < SELECT_NON_FRONTLINE_SPAWN_CHANCE
            ? ActorManager.RandomSpawnPointForTeam(actor.team)
            : ActorManager.RandomFrontlineSpawnPointForTeam(actor.team);
    }

    public override void SpawnAt(Vector3 position)
    {
        var goal = ActorManager.RandomEnemySpawnPoint(actor ? actor.team : 0);
        var toGoal = goal ? goal!.transform.position - position : Random.insideUnitSphere;
        toGoal.Y = 0f;
        walkDirection = toGoal.LengthSquared() > 1e-4f ? Vector3.Normalize(toGoal) : Vector3.UnitZ;
        facing = walkDirection;
        walkUntil = Time.time + Random.Range(MIN_WALK_TIME, MAX_WALK_TIME);
    }

    public override Vector3 FacingDirection() => gunner && gunner!.Steers ? gunner.Facing : facing;
    public override Vector3 Velocity() =>
        !inputEnabled ? Vector3.Zero
        : gunner && gunner!.Walking ? gunner.WalkVelocity()
        : Time.time < walkUntil ? walkDirection * WALK_SPEED : Vector3.Zero;
    public override bool ProjectToGround() => projectToGround;
    public override void DisableInput() => inputEnabled = false;
    public override void EnableInput() => inputEnabled = true;
    public override bool Fire() => gunner && gunner!.Fire();
    public override bool Reload() => gunner && gunner!.Reload();
    public override Transform WeaponParent() => gunner ? gunner!.WeaponParent(transform) : transform;
    public override WeaponManager.LoadoutSet GetLoadout() => gunner && WeaponManager.instance ? gunner!.Loadout() : loadout;
    public override void EndSeated(Vector3 exitPosition, Quaternion flatFacing) => facing = flatFacing * Vector3.UnitZ;
    public override void Die() => walkUntil = 0f;
}
