using System.Collections;
using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Ai;

/// <summary>
/// Spotting: a bot that carries binoculars and has nothing to shoot at looks, now and then, for an enemy it
/// can see but has no weapon to reach; it raises the binoculars, turns onto that enemy and spots it, which
/// sends the nearest friendly squad on foot there to dig in. Some bots carry binoculars in their last gear place.
/// </summary>
public partial class AiActorController
{
    public const string BINOCULARS = "BINOCULARS";
    /// <summary>One bot in eight carries binoculars: every eighth in the registry's order (no random draw, so the other loadouts are drawn as they would be without).</summary>
    public const int SPOTTER_EVERY = 8;
    /// <summary>Seconds from one spot (or try at one) to the next.</summary>
    public const float SPOT_INTERVAL = 30f;
    /// <summary>How far a spotter looks for an enemy out of its reach, metres.</summary>
    public const float SPOT_RANGE = 450f;
    /// <summary>How long a spotter gives itself to raise the binoculars, turn onto the enemy and let a last spot's cooldown pass.</summary>
    const float SPOT_MAX_TIME = 4f;
    /// <summary>
    /// The view must rest within this many metres of the enemy's middle, at its distance, before the spot: a
    /// soldier is only a fraction of a degree wide a few hundred metres off, and a look past it lands far behind.
    /// </summary>
    const float SPOT_AIM_OFFSET = 0.25f;

    readonly Action spotAction = new(SPOT_INTERVAL);
    bool spotting;
    bool spotTrigger;

    /// <summary>The binoculars of a spotter (none for other bots).</summary>
    WeaponManager.WeaponEntry? SpotterGear()
    {
        var soldiers = ActorManager.instance ? ActorManager.instance!.actors : null;
        int index = soldiers?.IndexOf(actor) ?? -1;
        return index >= 0 && index % SPOTTER_EVERY == SPOTTER_EVERY - 1 ? WeaponManager.EntryNamed(BINOCULARS) : null;
    }

    /// <summary>Whether the bot is busy spotting (its weapon in hand is the binoculars).</summary>
    public bool IsSpotting() => spotting;

    /// <summary>The slot holding binoculars, or -1.</summary>
    int BinocularsSlot()
    {
        var weapons = actor.weapons;
        for (int i = 0; i < weapons.Length; i++)
            if (weapons[i] is Binoculars) return i;
        return -1;
    }

    /// <summary>Called at the end of a target round without a target: may start a spot.</summary>
    void ConsiderSpotting()
    {
        if (spotting || HasTarget() || !spotAction.TrueDone() || actor.fallenOver || actor.IsSeated()) return;
        int slot = BinocularsSlot();
        if (slot < 0) return;
        var enemy = EnemyOutOfReach();
        if (!enemy) return;
        spotAction.Start();
        StartCoroutine(Spot(enemy!, slot));
    }

    /// <summary>The nearest living enemy within spotting range that the bot has no weapon for, if the bot can see it.</summary>
    Actor? EnemyOutOfReach()
    {
        var position = actor.Position();
        Actor? nearest = null;
        float best = SPOT_RANGE;
        foreach (var other in ActorManager.AliveActorsOnTeam(Common.Team.Other(actor.team)))
        {
            if (!other || HasEffectiveWeaponAgainst(other)) continue;
            float d = Vector3.Distance(other.Position(), position);
            if (d >= best) continue;
            best = d;
            nearest = other;
        }
        return nearest && CanSeeActor(nearest!, true) ? nearest : null;
    }

    IEnumerator Spot(Actor enemy, int slot)
    {
        spotting = true;
        actor.SwitchWeapon(slot);
        var binoculars = actor.weapons[slot];
        float until = Time.time + SPOT_MAX_TIME;
        while (Time.time < until && enemy && !enemy.dead && !HasTarget() && !actor.fallenOver && !actor.IsSeated())
        {
            // Something else took the hand (a crate to hand out): leave it be.
            if (actor.activeWeapon != binoculars)
            {
                StopSpotting();
                yield break;
            }
            skipNextScan = true;
            // At the enemy's middle: the spot lands on the enemy, where the squad is sent.
            var look = enemy.CenterPosition() - actor.WeaponMuzzlePosition();
            LookDirection(look);
            float allowed = MathF.Atan2(SPOT_AIM_OFFSET, look.Length()) * 180f / MathF.PI;
            if (binoculars!.unholstered && !binoculars.CoolingDown() && Vector3.Angle(FacingDirection(), look) < allowed)
            {
                spotTrigger = true;
                yield return null;
                spotTrigger = false;
                break;
            }
            yield return null;
        }
        StopSpotting();
        if (!HasTarget()) SwitchToPrimaryWeapon();
    }

    void StopSpotting()
    {
        spotting = false;
        spotTrigger = false;
    }
}
