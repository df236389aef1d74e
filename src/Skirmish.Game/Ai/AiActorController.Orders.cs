using System.Collections;
using Skirmish.Game.Battle;
using Skirmish.Game.Player;

namespace Skirmish.Game.Ai;

/// <summary>
/// The bot's side of its squad: joining one, leaving it when lost, and the orders loop through which the
/// squad leader picks the squad's next objective.
/// </summary>
public partial class AiActorController
{
    public const float TRANSPORT_EXIT_AND_WALK_MAX_DISTANCE = 40.0f;
    public const float GET_IN_PLAYER_VEHICLE_RANGE = 8.0f;

    public void AssignedToSquad(Squad newSquad)
    {
        squad = newSquad;
        if (newSquad.leader == this) EmoteRegroup();
        else EmoteHailLeaderSlow();
    }

    public bool InSquad() => squad != null;

    public bool IsSquadLeader() => squad != null && squad.leader == this;

    /// <summary>A bot that cannot follow its squad goes its own way in a squad of one.</summary>
    public void CreateRougeSquad()
    {
        var alone = new List<AiActorController> { this };
        if (squad != null) squad.SplitSquad(alone);
        else _ = new Squad(alone, 0f);
        moveTimeoutAction.Start();
    }

    IEnumerator AiOrders()
    {
        yield return new WaitForSeconds(Random.Range(0.5f, 1f));
        while (true)
        {
            OrdersStep();
            yield return orderWait;
        }
    }

    /// <summary>One step of the orders loop: every bot checks whether it is lost; only the leader acts for the squad.</summary>
    internal void OrdersStep()
    {
        if (!hasPath && ShouldHavePath() && moveTimeoutAction.TrueDone()) CreateRougeSquad();
        if (!IsSquadLeader()) return;
        var s = squad!;

        s.Update();

        var seatVehicle = actor.IsSeated() ? actor.seat!.vehicle : null;
        if (actor.IsSeated() && flying && helicopterNewOrderAction.Done())
        {
            // A helicopter squad picks a new objective every 10 s.
            s.NewAttackOrder();
            helicopterNewOrderAction.Start();
        }
        if (seatVehicle && seatVehicle!.exitWhenTakingFire && s.IsTakingFire()
            && Vector3.Distance(actor.Position(), lastGotoPoint) < TRANSPORT_EXIT_AND_WALK_MAX_DISTANCE)
        {
            if (s.HasVehicle()) s.squadVehicle!.MarkTakingFire();
            s.ExitVehicle();
        }

        if (!s.Ready()) return;

        if (s.state == Squad.State.EnterVehicle && (!s.squadVehicle || s.squadVehicle!.dead)) s.NewAttackOrder();

        if (!s.HasVehicle() && s.state == Squad.State.Moving && actor.team == FpsActorController.playerTeam)
        {
            var player = ActorManager.instance ? ActorManager.instance!.player : null;
            var ride = player && player!.IsSeated() ? player.seat!.vehicle : null;
            if (ride && !ride!.IsFull() && ride.HasUnclaimedSeats()
                && Vector3.Distance(player!.Position(), actor.Position()) < GET_IN_PLAYER_VEHICLE_RANGE)
                s.EnterVehicle(ride);
        }

        if (s.HasVehicle() && s.squadVehicle!.burning) s.ExitVehicle();

        if (!actor.fallenOver && s.HasVehicle() && s.AllSeated() && !s.squadVehicle!.HasDriver()) actor.SwitchSeat(0);

        bool takingFire = s.IsTakingFire();
        if (!s.HasVehicle() && s.state != Squad.State.DigIn && takingFire)
        {
            s.DigInTowards(takingFireDirection);
            return;
        }
        if (takingFire) return;

        var p = s.ClosestSpawnPoint();
        s.ForgetLeftPoint(p);
        if (p && (!s.HasTargetSpawnPoint() || s.targetSpawnPoint != p) && s.ShouldGotoSpawnPoint(p!))
        {
            // The squad turns to the nearest point worth fighting for.
            s.AttackSpawnPoint(p);
        }
        else if (p && s.targetSpawnPoint == p && !s.ShouldGotoSpawnPoint(p!))
        {
            // The point is secure now.
            s.NewAttackOrder();
        }
        else if (!hasPath && !hasFlightTarget && s.state != Squad.State.EnterVehicle)
        {
            if (!s.HasVehicle() && BoardNearbyVehicle(s)) return;
            if (actor.IsPassenger()) return;
            var target = s.targetSpawnPoint;
            if (!s.HasTargetSpawnPoint() || !s.ShouldGotoSpawnPoint(target!)) s.NewAttackOrder();
            else if (s.ShouldMoveOnFrom(target!)) s.MoveOnFrom(target!);
            else s.ReissueAttackOrder();
        }
    }

    /// <summary>Boards the nearest usable vehicle with a seat for every member (the player's seat counts as free for his team).</summary>
    bool BoardNearbyVehicle(Squad s)
    {
        foreach (var v in NearbyNonFullVehicles())
        {
            int seats = v.EmptySeats() + (v.claimedByPlayer && actor.team == FpsActorController.playerTeam ? 1 : 0);
            if (seats < s.members.Count) continue;
            s.EnterVehicle(v);
            return true;
        }
        return false;
    }
}
