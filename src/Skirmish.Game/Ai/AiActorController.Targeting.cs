using System.Collections;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Ai;

/// <summary>
/// How a bot perceives enemies, takes and keeps a target, aims with a human-like error, leads moving
/// targets, decides each shot, switches weapons and hands out ammunition bags and medical packs.
/// </summary>
public partial class AiActorController
{
    public const float AI_FACE_HIGHLIGHTED_DISTANCE = 30.0f;
    public const float AI_FACE_HIGHLIGHTED_CHANCE = 0.2f;
    public const float AI_INVESTIGATE_MIN_TIME = 3.0f;
    public const int CAN_SEE_RAYCAST_SAMPLES = 3;
    public const float FOV_MIN_DOT = 0.1f;
    public const float AI_WEAPON_FAST_TICK_PERIOD = 0.05f;
    public const float AI_WEAPON_SLOW_TICK_PERIOD = 0.5f;
    public const float AI_WEAPON_SLOW_TICK_DISTANCE = 40.0f;
    public const int FRIENDLY_LAYER_MASK = Layers.MASK_FRIENDLY_FIRE;
    public const int GROUND_LAYER_MASK = Layers.MASK_LEVEL;

    const float FALLEN_SORT_PENALTY = 30f;
    const float RESUPPLY_PLAYER_RANGE = 10f;
    const float NEEDS_HEALTH_BELOW = 80f;
    const float FRIENDLY_RAY_START = 0.3f;
    const float FRIENDLY_RAY_SHORTFALL = 5f;
    /// <summary>Radius of the friendly-fire ray, metres.</summary>
    const float FRIENDLY_RAY_RADIUS = 0.35f;
    /// <summary>Longest wait between two trigger decisions while an automatic weapon fires: the line of fire is looked at again that often.</summary>
    const float AUTO_FIRE_RECHECK = 0.1f;
    /// <summary>Metres around the muzzle where a friendly hit zone holds the fire.</summary>
    const float MUZZLE_CLEARANCE = 0.5f;
    /// <summary>Metres beyond a blast's damage range that a bot keeps its explosives' targets and obstacles.</summary>
    const float BLAST_SAFETY_MARGIN = 1f;
    const float CROSSING_LEAD_ERROR = 0.3f;
    /// <summary>
    /// Smallest cosine between the dropping shot and the line of sight used to stretch the flight time: at
    /// zero range, or for a shot that cannot reach, the stretch would otherwise divide by zero.
    /// </summary>
    const float MIN_LEAD_COSINE = 0.1f;

    static readonly Vector3 SIGHT_AIM_DROP = new(0f, -0.5f, 0f);
    static readonly Vector3 SIGHT_AIM_SCATTER = new(0.7f, 0.8f, 0.7f);

    struct Candidate
    {
        public Actor actor;
        public float sortDistance;
    }

    static readonly Comparison<Candidate> byDistance = (a, b) => a.sortDistance.CompareTo(b.sortDistance);
    readonly List<Candidate> candidateBuffer = new();
    readonly List<Actor> searchCandidates = new();
    static readonly WaitForSeconds resupplyWait = new(0.2f);

    public bool HasTarget() => target;

    // ---- candidates ----

    /// <summary>The living enemies the bot has a weapon for, nearest first (a fallen one counts 30 m farther).</summary>
    public List<Actor> FindPotentialTargets()
    {
        var result = new List<Actor>();
        FillPotentialTargets(result);
        return result;
    }

    void FillPotentialTargets(List<Actor> result)
    {
        result.Clear();
        candidateBuffer.Clear();
        var position = actor.Position();
        foreach (var other in ActorManager.AliveActorsOnTeam(Team.Other(actor.team)))
        {
            if (!other || !HasEffectiveWeaponAgainst(other)) continue;
            if (other.IsSeated() && other.seat!.vehicle && other.seat.vehicle!.burning) continue;
            float d = Vector3.Distance(other.Position(), position);
            if (other.fallenOver) d += FALLEN_SORT_PENALTY;
            candidateBuffer.Add(new Candidate { actor = other, sortDistance = d });
        }
        candidateBuffer.Sort(byDistance);
        foreach (var c in candidateBuffer) result.Add(c.actor);
        candidateBuffer.Clear();
    }

    public bool HasEffectiveWeaponAgainst(Actor targetActor)
    {
        float range = Vector3.Distance(actor.Position(), targetActor.Position());
        var type = targetActor.GetTargetType();
        // A bot at a seat's gun fights with that gun alone; its own weapons stay put away.
        if (actor.IsControllingVehicle() && actor.seat!.weapon is { } gun && gun && gun is not CarHorn) return Effective(gun, type, range);
        foreach (var w in actor.weapons)
            if (Effective(w, type, range)) return true;
        return false;
    }

    bool Effective(Weapon? w, Actor.TargetType type, float range)
        => w && w!.HasAnyAmmo() && w.EffectivenessAgainst(type) != Weapon.Effectiveness.No && w.EffectiveAtRange(range) && OutsideOwnBlast(w, range);

    // ---- sight ----

    /// <summary>
    /// A chance to spot the enemy (fog, highlight, stillness, vehicle cover), then up to three rays against
    /// the level geometry; soldiers and vehicles never block sight. The current target is not subject to fog.
    /// </summary>
    public bool CanSeeActor(Actor t, bool considerFov)
    {
        var d = t.Position() - actor.Position();
        float dist = d.Length();
        float dot = Vector3.Dot(d.normalized, FacingDirection());
        bool highlighted = t.IsHighlighted();

        float p = 1f;
        if (t != target && RenderSettings.fog)
        {
            float f = MathF.Exp(-(dist * RenderSettings.fogDensity) * (dist * RenderSettings.fogDensity));
            p = dot * f * f;
        }
        if (highlighted) p *= 2f;
        // Squaring keeps the sign: an enemy behind the bot in fog is never spotted, still or not.
        else if (t.StandingStill()) p *= MathF.Abs(p);
        p *= PARAMETERS.VISIBILITY_MULTIPLIER;
        if (t.IsSeated() && t.seat!.vehicle) p *= t.seat.vehicle!.spotChanceMultiplier;

        if (Random.value >= p) return false;
        if (considerFov && !(dot > FOV_MIN_DOT || highlighted)) return false;

        var origin = SightOrigin();
        for (int i = 0; i < CAN_SEE_RAYCAST_SAMPLES; i++)
        {
            var aimPoint = d + SIGHT_AIM_DROP + Random.insideUnitSphere * SIGHT_AIM_SCATTER;
            if (!Physics.Raycast(origin, aimPoint.normalized, dist, GROUND_LAYER_MASK)) return true;
        }
        return false;
    }

    // ---- target and aim point ----

    /// <summary>Takes a new target with an aim error that grows with range and shrinks over the acquisition time.</summary>
    public void SetTarget(Actor t)
    {
        if (t == target) return;
        target = t;
        SwitchToEffectiveWeapon(t);
        var d = t.Position() - actor.Position();
        float dist = d.Length();
        var p = PARAMETERS;
        acquireTargetOffset = Random.insideUnitSphere.normalized * p.ACQUIRE_TARGET_OFFSET_PER_METER * dist
            + d * Random.Range(-1f, 1f) * p.ACQUIRE_TARGET_DEPTH_EXTRA_OFFSET_PER_METER;
        acquireTargetAction.lifetime = p.ACQUIRE_TARGET_DURATION_BASE + dist * p.ACQUIRE_TARGET_DURATION_PER_METER;
        acquireTargetAction.Start();
        StopSprint();
    }

    public void DropTarget()
    {
        target = null;
        if (!actor.fallenOver) SwitchToPrimaryWeapon();
    }

    /// <summary>The acquisition error, shrinking slowly at first and quickly at the end.</summary>
    public Vector3 GetTargetAcquireOffset()
    {
        float q = acquireTargetAction.Ratio();
        return acquireTargetOffset * (1f - q * q);
    }

    public Vector3 GetTargetAcquiredPosition() => target!.CenterPosition() + GetTargetAcquireOffset();

    /// <summary>A slowly wandering vector with components in [-1, 1], different per bot.</summary>
    public Vector3 SmoothNoise(float frequency)
    {
        float s = Time.time * frequency;
        return new Vector3(
            MathF.Sin(smoothNoisePhase + 7.9f * s),
            MathF.Sin(8.3f * s + smoothNoisePhase),
            MathF.Sin(8.9f * s + smoothNoisePhase));
    }

    /// <summary>
    /// The offset added to the aim point so that a projectile of the weapon in hand meets a moving target and
    /// falls onto it, with a slow error of the lead time and a slow wander of the aim point.
    /// </summary>
    public Vector3 WeaponLead()
    {
        var weapon = actor.activeWeapon;
        if (!target || !weapon) return Vector3.Zero;
        var p = PARAMETERS;
        var d = target!.Position() - actor.Position();
        // A guided missile steers itself: the bot aims straight at its target.
        if (weapon is Javelin) return Vector3.Zero;
        float speed = weapon!.projectileSpeed;
        float t = speed > 0f ? d.Length() / speed : 0f;
        var g = Physics.gravity;
        float c = MathF.Max(Vector3.Dot((d - g * (t * t / 2f)).normalized, d.normalized), MIN_LEAD_COSINE);

        var a = SmoothNoise(0.2f);
        var b = SmoothNoise(0.2333f);
        var v = target.Velocity();
        var f = FacingDirection();
        var lateral = v - Vector3.Dot(v, f) * f;
        var vLead = v + a * lateral.Length() * CROSSING_LEAD_ERROR;
        float leadTime = t / c * (1f + (a.X + a.Z) * p.LEAD_SWAY_MAGNITUDE + Random.Range(-p.LEAD_NOISE_MAGNITUDE, p.LEAD_NOISE_MAGNITUDE));
        return vLead * leadTime - g * (leadTime * leadTime / 2f) + b * p.SWAY_MAGNITUDE;
    }

    // ---- weapon choice ----

    public void SwitchToPrimaryWeapon()
    {
        var weapons = actor.weapons;
        for (int i = 0; i < weapons.Length; i++)
        {
            if (weapons[i] && weapons[i]!.HasAnyAmmo())
            {
                actor.SwitchWeapon(i);
                return;
            }
        }
    }

    /// <summary>
    /// The first preferred weapon with a loaded magazine; else the last slot whose weapon works against the
    /// target (preferred but empty, or merely effective); else the weapon in hand stays.
    /// </summary>
    public void SwitchToEffectiveWeapon(Actor t)
    {
        var type = t.GetTargetType();
        float range = Vector3.Distance(transform.position, t.transform.position);
        var weapons = actor.weapons;
        int remembered = -1;
        for (int i = 0; i < weapons.Length; i++)
        {
            var w = weapons[i];
            if (!w || !w!.HasAnyAmmo() || !w.EffectiveAtRange(range) || !OutsideOwnBlast(w, range)) continue;
            var e = w.EffectivenessAgainst(type);
            if (e == Weapon.Effectiveness.Preferred && !w.IsEmpty())
            {
                actor.SwitchWeapon(i);
                return;
            }
            if (e != Weapon.Effectiveness.No) remembered = i;
        }
        if (remembered >= 0) actor.SwitchWeapon(remembered);
    }

    // ---- the loops ----

    /// <summary>The target search: one candidate per step, nearest first; the first visible one is taken.</summary>
    IEnumerator AiTarget()
    {
        yield return new WaitForSeconds(Random.Range(0f, 0.2f));
        var investigateAction = new Action(AI_INVESTIGATE_MIN_TIME);
        while (true)
        {
            FillPotentialTargets(searchCandidates);
            Actor? closestHighlighted = null;
            for (int i = 0; i < searchCandidates.Count; i++)
            {
                var c = searchCandidates[i];
                if (c && !c.dead)
                {
                    if (HasEffectiveWeaponAgainst(c) && CanSeeActor(c, true))
                    {
                        SetTarget(c);
                        break;
                    }
                    if (c.IsHighlighted()
                        && Vector3.Distance(c.Position(), actor.Position()) < AI_FACE_HIGHLIGHTED_DISTANCE
                        && Random.value < AI_FACE_HIGHLIGHTED_CHANCE)
                    {
                        LookAt(c.Position());
                        skipNextScan = true;
                        closestHighlighted ??= c;
                    }
                }
                yield return tickWait;
            }
            searchCandidates.Clear();

            if (HasTarget() || actor.fallenOver)
            {
                // It stays in cover while it fights.
                if (inCover) stayInCoverAction.Start();
            }
            else
            {
                var s = squad?.GetTarget();
                if (s && !s!.dead && HasEffectiveWeaponAgainst(s))
                {
                    SetTarget(s);
                }
                else if (IsSquadLeader() && closestHighlighted && !closestHighlighted!.IsSeated()
                    && !HasTargetVehicle() && !actor.IsSeated() && investigateAction.TrueDone()
                    && !HasCover() && stayInCoverAction.TrueDone())
                {
                    squad!.MoveTo(closestHighlighted.Position());
                    investigateAction.Start();
                }
                if (!HasTarget() && hasPath && sprintCooldownAction.TrueDone()) StartSprint();
                if (!HasTarget()) ConsiderSpotting();
            }
            yield return keepTargetWait;
        }
    }

    /// <summary>Drops a target that died or went out of sight.</summary>
    IEnumerator AiTrack()
    {
        yield return new WaitForSeconds(Random.Range(0f, 0.2f));
        while (true)
        {
            if (target is not null && (!target || target.dead || !CanSeeActor(target, false))) DropTarget();
            yield return tickWait;
        }
    }

    /// <summary>The trigger and weapon choice: `fire` is cleared at every step and set again while the shot holds.</summary>
    IEnumerator AiWeapon()
    {
        yield return new WaitForSeconds(Random.Range(0f, 0.5f));
        while (true)
        {
            yield return WeaponStep();
        }
    }

    /// <summary>One step of the trigger loop; returns the wait before the next.</summary>
    internal WaitForSeconds WeaponStep()
    {
        fire = false;
        var inHand = actor.activeWeapon;
        if (inHand && !inHand!.HasAnyAmmo())
        {
            if (!HasTarget()) SwitchToPrimaryWeapon();
            else if (HasEffectiveWeaponAgainst(target!)) SwitchToEffectiveWeapon(target!);
            else
            {
                DropTarget();
                SwitchToPrimaryWeapon();
            }
        }

        // A car's weapon slot is its horn, sounded at friendlies in the way.
        if (actor.IsDriver() && actor.seat!.vehicle is Car)
        {
            fire = blockerAhead;
            return resupplyWait;
        }

        var player = ActorManager.instance ? ActorManager.instance!.player : null;
        bool friendlyPlayerNear = player && !player!.dead && player.team == actor.team
            && Vector3.Distance(player.Position(), actor.Position()) < RESUPPLY_PLAYER_RANGE;

        if (!HasTarget() && actor.hasAmmoBox && SlotFull(actor.ammoBoxSlot)
            && ((squad != null && squad.MemberNeedsResupply()) || (friendlyPlayerNear && player!.needsResupply)))
        {
            HandOut(actor.ammoBoxSlot, friendlyPlayerNear && player!.needsResupply, player);
            return resupplyWait;
        }

        if (!HasTarget() && actor.hasMedipack && SlotFull(actor.medipackSlot)
            && ((squad != null && squad.MemberNeedsHealth()) || (friendlyPlayerNear && player!.health < NEEDS_HEALTH_BELOW)))
        {
            HandOut(actor.medipackSlot, friendlyPlayerNear && player!.health < NEEDS_HEALTH_BELOW, player);
            return resupplyWait;
        }

        var weapon = actor.activeWeapon;
        if (!HasTarget() || !weapon) return tickWait;

        if (weapon!.IsEmpty())
        {
            // The soldier reloads it meanwhile: Reload() reports the empty magazine.
            SwitchToEffectiveWeapon(target!);
            return tickWait;
        }

        var aim = GetTargetAcquiredPosition() - weapon.MuzzlePosition() + WeaponLead();
        float range = aim.Length();
        if (!OutsideOwnBlast(weapon, range))
        {
            // The target came too close for the explosive in hand: something else, or hold fire (a seat's gun stays).
            if (!actor.IsControllingVehicle()) SwitchToEffectiveWeapon(target!);
            return WeaponWait(range);
        }
        var f = actor.IsSeated() && actor.seat!.HasMountedWeapon() ? weapon.configuration.muzzle.forward : FacingDirection();
        if (weapon.CanFire() && InFireWindow(aim, f, weapon.configuration.aiAllowedAimSpread * PARAMETERS.AI_FIRE_RECTANGLE_BOUND)
            && CanSeeActor(target!, false))
        {
            fire = LineOfFireClear(weapon.MuzzlePosition(), f, range) && BlastClearAhead(weapon, f);
        }
        // A soldier's automatic weapon looks at its line of fire again soon while it fires (a seat's gun keeps its pace).
        return fire && weapon.configuration.auto && !actor.IsSeated() ? WeaponWait(Math.Min(range, AutoFireRecheckRange)) : WeaponWait(range);
    }

    bool SlotFull(int slot) => actor.weapons[slot] is { } w && w && w.AmmoFull();

    /// <summary>Draws the resupply item, or throws it (half the steps) once drawn, facing a needy player nearby.</summary>
    void HandOut(int slot, bool towardsPlayer, Actor? player)
    {
        if (actor.activeWeapon == actor.weapons[slot])
        {
            if (towardsPlayer) LookAt(player!.Position());
            if (!IsMovingToCover() && Random.Range(0, 2) == 0) fire = true;
        }
        else
        {
            actor.SwitchWeapon(slot);
        }
    }

    /// <summary>
    /// Whether the aim lies in the square of half-size <paramref name="bound"/> metres around the line of
    /// fire at the target's distance, and in front of the shooter.
    /// </summary>
    internal static bool InFireWindow(Vector3 aim, Vector3 f, float bound)
    {
        var r = Vector3.Cross(f, Vector3.UnitY).normalized;
        var u = Vector3.Cross(f, r);
        float x = Vector3.Dot(aim, r);
        float y = Vector3.Dot(aim, u);
        return Vector3.Dot(aim, f) > 0f && MathF.Abs(x) < bound && MathF.Abs(y) < bound;
    }

    /// <summary>
    /// A standing friendly soldier's hit zone close by the muzzle, or first on the line of fire within range − 5 m,
    /// holds the fire: seated soldiers, ragdolls and vehicles lie on other layers of the friendly-fire mask and
    /// do not. The held weapon reaches well past its holder, so a squad mate at the shooter's side can stand
    /// where the first rounds leave the muzzle; a ray starting there would not see a body it starts inside.
    /// </summary>
    bool LineOfFireClear(Vector3 muzzle, Vector3 f, float range)
    {
        if (FriendAtMuzzle(muzzle)) return false;
        if (range <= FRIENDLY_RAY_SHORTFALL) return true;
        var direction = f.normalized;
        // A fat ray: rounds spread and the aim sways while the trigger stays held between two decisions.
        int n = Physics.SphereCastNonAlloc(muzzle + f * FRIENDLY_RAY_START, FRIENDLY_RAY_RADIUS, direction, lineOfFireHits,
            range - FRIENDLY_RAY_SHORTFALL, FRIENDLY_LAYER_MASK, QueryTriggerInteraction.Ignore);
        int first = -1;
        for (int i = 0; i < n; i++)
        {
            if (lineOfFireHits[i].collider.GetComponent<Hitbox>() is { } own && own.parent == actor) continue;
            if (first < 0 || lineOfFireHits[i].distance < lineOfFireHits[first].distance) first = i;
        }
        if (first < 0) return true;
        var hit = lineOfFireHits[first];
        if (hit.collider.gameObject.layer != Hitbox.LAYER) return true;
        var owner = hit.collider.GetComponent<Hitbox>()?.parent;
        return !owner || owner!.team != actor.team;
    }

    static readonly RaycastHit[] lineOfFireHits = new RaycastHit[64];

    static readonly Collider[] nearMuzzle = new Collider[32];

    bool FriendAtMuzzle(Vector3 muzzle)
    {
        int n = Physics.OverlapSphereNonAlloc(muzzle, MUZZLE_CLEARANCE, nearMuzzle, Layers.MASK_HITBOX, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var owner = nearMuzzle[i].GetComponent<Hitbox>()?.parent;
            if (owner && owner != actor && owner!.team == actor.team) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a shot of this weapon at that range leaves the shooter outside its blast. A soldier in a
    /// closed seat is sheltered from blasts; anyone else keeps explosives for targets beyond their reach.
    /// </summary>
    bool OutsideOwnBlast(Weapon weapon, float range) =>
        weapon.blastRange <= 0f || range > weapon.blastRange + BLAST_SAFETY_MARGIN || (actor.seat && actor.seat!.enclosed);

    static readonly RaycastHit[] blastRayHits = new RaycastHit[16];

    /// <summary>
    /// For an explosive: no friendly soldier stands within the blast's reach of the target; and, for one that
    /// flies straight, nothing but the shooter itself (a wall, the ground, a vehicle, any soldier) lies on the
    /// line of fire within that reach, where the shot would go off beside the shooter.
    /// </summary>
    bool BlastClearAhead(Weapon weapon, Vector3 f)
    {
        if (weapon.blastRange <= 0f) return true;
        var aimed = target ? target!.Position() : Vector3.Zero;
        foreach (var friend in ActorManager.AliveActorsOnTeam(actor.team))
            if (target && friend != actor && Vector3.Distance(friend.Position(), aimed) < weapon.blastRange) return false;
        if (weapon is ThrowableWeapon || (actor.seat && actor.seat!.enclosed)) return true;
        var from = weapon.MuzzlePosition();
        int n = Physics.RaycastNonAlloc(from, f.normalized, blastRayHits, weapon.blastRange + BLAST_SAFETY_MARGIN, Projectile.HIT_MASK, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = blastRayHits[i].collider;
            if (c.GetComponent<Hitbox>() is { } zone && zone.parent == actor) continue;
            if (actor.seat && c.gameObject.layer == Layers.VEHICLE && c.GetComponentInParent<Vehicle>() == actor.seat!.vehicle) continue;
            return false;
        }
        return true;
    }

    /// <summary>The range whose trigger period is the automatic-fire recheck.</summary>
    static readonly float AutoFireRecheckRange =
        (AUTO_FIRE_RECHECK - AI_WEAPON_FAST_TICK_PERIOD) / (AI_WEAPON_SLOW_TICK_PERIOD - AI_WEAPON_FAST_TICK_PERIOD) * AI_WEAPON_SLOW_TICK_DISTANCE;

    /// <summary>From 0.05 s at point-blank range to 0.5 s at 40 m and beyond.</summary>

    internal static float WeaponTickPeriod(float range) =>
        Mathf.Lerp(AI_WEAPON_FAST_TICK_PERIOD, AI_WEAPON_SLOW_TICK_PERIOD, range / AI_WEAPON_SLOW_TICK_DISTANCE);

    // The period is continuous in range; quantising it to 1 cm keeps a small cache of wait objects instead
    // of a new one at every step of 256 bots.
    static readonly Dictionary<int, WaitForSeconds> weaponWaits = new();

    static WaitForSeconds WeaponWait(float range)
    {
        int key = (int)MathF.Round(Mathf.Clamp(range, 0f, AI_WEAPON_SLOW_TICK_DISTANCE) * 100f);
        if (!weaponWaits.TryGetValue(key, out var w))
        {
            w = new WaitForSeconds(WeaponTickPeriod(key / 100f));
            weaponWaits[key] = w;
        }
        return w;
    }
}
