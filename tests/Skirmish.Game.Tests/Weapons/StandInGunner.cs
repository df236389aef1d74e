using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>
/// How a stand-in bot uses the arsenal until the real AI exists: it carries a loadout drawn from the bots'
/// tables, picks the nearest enemy it can see, fires the weapon in hand at it with a small aiming error,
/// throws a grenade now and then at close enemies, hands out its ammunition bag or medical pack to friends
/// nearby that need it, and reloads when empty. Without an enemy in sight it walks to the nearest point its
/// team does not own, and it closes in on a far target while shooting, so that the two sides meet. The stand-in controller asks it for these wishes.
/// </summary>
public sealed class StandInGunner : Behaviour
{
    public static readonly string[] PRIMARY_TABLE = { "RK-44", "RK-44", "76 EAGLE", "SL-DEFENDER", "SIGNAL DMR", "RECON LRR" };
    public static readonly string[] SECONDARY_TABLE = { "S-IND7" };
    public static readonly string[] GEAR_TABLE = { "BEU AW1", "BEU AW1", "FRAG", "FRAG", "FRAG", "SPEARHEAD", "AMMO BAG", "AMMO BAG", "MEDIPACK", "MEDIPACK" };

    const float THINK_PERIOD = 0.2f;
    const float SIGHT_RANGE = 160f;
    const float EYE_HEIGHT = 1.6f;
    const float AIM_ERROR = 0.02f;
    const float GRENADE_RANGE = 28f;
    const float GRENADE_CHANCE = 0.3f;
    const float HELP_RANGE = 8f;
    const float WALK_SPEED = 2.5f;
    const float GOAL_REACHED = 6f;
    /// <summary>It keeps closing in while it shoots until the target is this near.</summary>
    const float ADVANCE_UNTIL = 25f;

    public Actor? actor;
    public Actor? target;
    Vector3 aim = Vector3.UnitZ;
    Vector3 aimError;
    bool fireWish;
    bool throwing;
    float nextThink;
    SpawnPoint? goal;
    Vector3 walkDirection = Vector3.UnitZ;
    /// <summary>The target is out of the weapon's reach, or still far: close in on it (shooting when in reach).</summary>
    bool approaching;
    /// <summary>A throw once decided is carried through (drawing takes longer than one thought): until then.</summary>
    float throwUntil;
    int throwSlot = -1;
    const float THROW_PATIENCE = 2.5f;

    public override void Awake()
    {
        if (!actor) actor = GetComponent<Actor>();
    }

    /// <summary>A new loadout: primary, secondary and first gear drawn from the bots' tables.</summary>
    public WeaponManager.LoadoutSet Loadout() => new()
    {
        primary = WeaponManager.EntryNamed(Draw(PRIMARY_TABLE)),
        secondary = WeaponManager.EntryNamed(Draw(SECONDARY_TABLE)),
        gear1 = WeaponManager.EntryNamed(Draw(GEAR_TABLE)),
    };

    static string Draw(string[] table) => table[Random.Range(0, table.Length)];

    /// <summary>The hand's weapon node when the body has one.</summary>
    public Transform WeaponParent(Transform fallback) => transform.FindDeep("WeaponHold") ?? fallback;

    /// <summary>It has something to look at: a target, a throw, or the way it walks.</summary>
    public bool Steers => target || throwing || Walking;

    public Vector3 Facing => target || throwing ? aim : walkDirection;

    /// <summary>Walking to a point while nobody is in sight, or towards a target out of reach.</summary>
    public bool Walking => !throwing && (approaching || (goal && !target)) && dryAhead;

    /// <summary>The ground a few steps ahead lies above the water (a stand-in does not swim).</summary>
    bool dryAhead = true;
    /// <summary>Points found to lie across water on the way; another one is chosen (forgotten at death).</summary>
    readonly HashSet<SpawnPoint> unreachable = new();

    public Vector3 WalkVelocity() => walkDirection * WALK_SPEED;

    /// <summary>Trigger held; semi-automatic weapons are pressed every other frame.</summary>
    public bool Fire()
    {
        if (!fireWish || !actor || !actor!.activeWeapon) return false;
        return actor.activeWeapon!.configuration.auto || (Time.frameCount & 1) == 0;
    }

    public bool Reload() => actor && actor!.activeWeapon && actor.activeWeapon!.IsEmpty();

    public override void Update()
    {
        if (!actor || actor!.dead)
        {
            target = null;
            fireWish = false;
            goal = null;
            unreachable.Clear();
            return;
        }
        if (target) aim = AimAt(target!.CenterPosition());
        if (Time.time < nextThink) return;
        nextThink = Time.time + THINK_PERIOD;
        Think(actor);
    }

    void Think(Actor me)
    {
        Decide(me);
        dryAhead = DryGround(me.Position() + walkDirection * 3f);
        if (!dryAhead && goal && !target && !approaching)
        {
            unreachable.Add(goal!);
            goal = null;
        }
    }

    void Decide(Actor me)
    {
        fireWish = false;
        throwing = false;
        approaching = false;
        if (CarryOnThrowing(me)) return;
        if (HelpFriend(me)) return;

        target = NearestVisibleEnemy(me);
        if (!target)
        {
            if (me.HasWeaponInSlot(0)) me.SwitchWeapon(0);
            UpdateGoal(me);
            return;
        }
        aimError = Random.insideUnitSphere * AIM_ERROR;
        float range = Vector3.Distance(me.Position(), target!.Position());
        int grenade = SlotNamed(me, "FRAG");
        if (grenade >= 0 && range < GRENADE_RANGE && me.weapons[grenade]!.HasLoadedAmmo() && Random.value < GRENADE_CHANCE)
        {
            me.SwitchWeapon(grenade);
            // A lob: between the line to the target and straight up, higher for farther targets.
            aim = Vector3.Normalize(Vector3.Normalize(target.Position() - me.Position()) + Vector3.UnitY * (0.25f + range / GRENADE_RANGE * 0.4f));
            throwSlot = grenade;
            throwUntil = Time.time + THROW_PATIENCE;
            throwing = true;
            fireWish = me.activeWeapon == me.weapons[grenade];
            target = null;
            return;
        }
        int slot = me.HasWeaponInSlot(0) && me.weapons[0]!.HasAnyAmmo() ? 0 : 1;
        if (me.HasWeaponInSlot(slot)) me.SwitchWeapon(slot);
        var weapon = me.activeWeapon;
        bool inReach = weapon && weapon!.EffectiveAtRange(range);
        fireWish = inReach && weapon!.unholstered;
        aim = AimAt(target.CenterPosition());
        if (!inReach || range > ADVANCE_UNTIL)
        {
            approaching = true;
            var to = Flat(target.Position() - me.Position());
            if (to.LengthSquared() > 1e-4f) walkDirection = Vector3.Normalize(to);
        }
    }

    /// <summary>Keeps the grenade in hand and the aim until it has left the hand (or patience runs out).</summary>
    bool CarryOnThrowing(Actor me)
    {
        if (throwSlot < 0) return false;
        var grenade = me.HasWeaponInSlot(throwSlot) ? me.weapons[throwSlot] : null;
        if (Time.time > throwUntil || !grenade || !grenade!.HasLoadedAmmo() || grenade.reloading)
        {
            throwSlot = -1;
            return false;
        }
        if (me.activeWeapon != grenade) me.SwitchWeapon(throwSlot);
        throwing = true;
        fireWish = me.activeWeapon == grenade && grenade.unholstered;
        return true;
    }

    /// <summary>Throws the ammunition bag or medical pack for a friend (or itself) close by that needs it.</summary>
    bool HelpFriend(Actor me)
    {
        int slot = -1;
        foreach (var friend in ActorManager.AliveActorsInRange(me.Position(), HELP_RANGE))
        {
            if (friend.team != me.team) continue;
            if (me.hasAmmoBox && friend.needsResupply) slot = me.ammoBoxSlot;
            else if (me.hasMedipack && friend.health < 80f) slot = me.medipackSlot;
            if (slot >= 0) break;
        }
        if (slot < 0 || !me.HasWeaponInSlot(slot) || !me.weapons[slot]!.HasLoadedAmmo()) return false;
        me.SwitchWeapon(slot);
        var flat = me.transform.forward;
        flat.Y = 0f;
        aim = Vector3.Normalize(Vector3.Normalize(flat) + Vector3.UnitY * 0.3f);
        throwing = true;
        fireWish = me.activeWeapon == me.weapons[slot];
        return true;
    }

    void UpdateGoal(Actor me)
    {
        var here = me.Position();
        if (!goal || goal!.owner == me.team || Flat(goal.transform.position - here).Length() < GOAL_REACHED)
        {
            goal = null;
            float best = float.MaxValue;
            foreach (var p in ActorManager.instance ? ActorManager.instance!.spawnPoints : Array.Empty<SpawnPoint>())
            {
                if (!p || p.owner == me.team || unreachable.Contains(p)) continue;
                float d = Flat(p.transform.position - here).Length();
                if (d < GOAL_REACHED || d >= best) continue;
                best = d;
                goal = p;
            }
        }
        if (!goal) return;
        var to = Flat(goal!.transform.position - here);
        if (to.LengthSquared() > 1e-4f) walkDirection = Vector3.Normalize(to);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static bool DryGround(Vector3 at)
    {
        if (!Physics.Raycast(at + Vector3.UnitY * 6f, -Vector3.UnitY, out var hit, 20f, Layers.MASK_LEVEL)) return false;
        return !WaterLevel.InWater(hit.point + Vector3.UnitY * 0.3f);
    }

    static int SlotNamed(Actor me, string name)
    {
        for (int i = 0; i < Actor.WEAPON_SLOT_COUNT; i++)
            if (me.HasWeaponInSlot(i) && me.weapons[i]!.name == name) return i;
        return -1;
    }

    Vector3 AimAt(Vector3 point)
    {
        var from = actor!.WeaponMuzzlePosition();
        var d = point - from;
        return d.LengthSquared() < 1e-6f ? aim : Vector3.Normalize(Vector3.Normalize(d) + aimError);
    }

    static Actor? NearestVisibleEnemy(Actor me)
    {
        var eye = me.Position() + Vector3.UnitY * EYE_HEIGHT;
        Actor? best = null;
        float bestDistance = SIGHT_RANGE;
        foreach (var enemy in ActorManager.AliveActorsOnTeam(Team.Other(me.team)))
        {
            if (!enemy || enemy.dead) continue;
            float d = Vector3.Distance(me.Position(), enemy.Position());
            if (d >= bestDistance) continue;
            var to = enemy.CenterPosition() - eye;
            float len = to.Length();
            if (len > 0.01f && Physics.Raycast(eye, to / len, len, Layers.MASK_LEVEL)) continue;
            best = enemy;
            bestDistance = d;
        }
        return best;
    }
}
