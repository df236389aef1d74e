using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Ai;

/// <summary>
/// A small group of bots with a leader. Orders go to the squad as a whole (attack a point, move, dig in,
/// board or leave a vehicle); the leader's orders loop decides which. Owned jointly by its members through
/// their `squad` field.
/// </summary>
public class Squad
{
    public enum State { Stationary = 0, Moving = 1, DigIn = 2, MovingThenDigIn = 3, EnterVehicle = 4 }

    public const float GROUPED_UP_DISTANCE = 7.0f;
    /// <summary>Wave periods without a spawn at an enemy base after which a squad holding it moves on.</summary>
    public const float BASE_HOLD_WAVES = 2f;
    const float SPLIT_READY_DELAY = 0.5f;
    static readonly Vector3 MOVE_SCATTER = new(3f, 0f, 3f);

    public static int nextNumber = 1;

    public int number;
    public AiActorController leader;
    public List<AiActorController> members;
    public bool hasAssignedOrder;
    public State state = State.Stationary;
    public Vehicle? squadVehicle;
    public SpawnPoint? targetSpawnPoint;
    /// <summary>A point that never changes owner which the squad moved on from (see <see cref="MoveOnFrom"/>).</summary>
    public SpawnPoint? leftPoint;
    public float readyTime;
    public bool groupedUp;

    /// <summary>The squad keeps the list given; its first member leads.</summary>
    public Squad(List<AiActorController> members, float timeUntilReady)
    {
        number = nextNumber++;
        state = State.Stationary;
        this.members = members;
        leader = members.Count > 0 ? members[0] : null!;
        for (int i = 0; i < members.Count; i++) members[i].AssignedToSquad(this);
        readyTime = Time.time + timeUntilReady;
        AiStats.RecordSquad();
    }

    Actor LeaderActor => leader.actor;
    int LeaderTeam => leader.actor.team;

    public bool Ready() => Time.time > readyTime;

    public void DropMember(AiActorController member)
    {
        members.Remove(member);
        if (HasVehicle()) squadVehicle!.DropSeatClaim();
        // An emptied squad keeps its old leader; no member refers to it any more.
        if (members.Count > 0 && leader == member) leader = members[0];
    }

    public AiActorController Leader() => leader;

    public void MakeLeader(AiActorController member) => leader = member;

    /// <summary>The target of the first member that has one.</summary>
    public Actor? GetTarget()
    {
        for (int i = 0; i < members.Count; i++)
            if (members[i].HasTarget()) return members[i].target;
        return null;
    }

    public bool HasTargetSpawnPoint() => targetSpawnPoint;

    /// <summary>An own point is worth going to while it is not safe; any other point but the one the squad just moved on from.</summary>
    public bool ShouldGotoSpawnPoint(SpawnPoint spawnPoint) =>
        spawnPoint.owner == LeaderTeam ? !spawnPoint.IsSafe() : spawnPoint != leftPoint;

    public SpawnPoint? ClosestSpawnPoint() => ActorManager.ClosestSpawnPoint(LeaderActor.Position());

    /// <summary>
    /// Attacks the closest point when the team does not own it; otherwise one of its foreign neighbours,
    /// enemy ones twice as likely as neutral ones, or a random foreign point when no neighbour is foreign.
    /// A point the squad has just moved on from counts as its own here.
    /// </summary>
    public void NewAttackOrder()
    {
        var p = ClosestSpawnPoint();
        if (p && (p!.owner == LeaderTeam || p == leftPoint))
        {
            var candidates = new List<SpawnPoint>();
            foreach (var n in p.adjacentSpawnPoints)
            {
                if (!n || n.owner == LeaderTeam || n == leftPoint) continue;
                candidates.Add(n);
                if (n.owner >= 0) candidates.Add(n);
            }
            p = candidates.Count == 0 ? ActorManager.RandomEnemySpawnPoint(LeaderTeam) : candidates[Random.Range(0, candidates.Count)];
        }
        AttackSpawnPoint(p);
    }

    /// <summary>
    /// At a point of another team that can never change owner (a base), a squad that is not under fire
    /// holds on while the enemy still comes back to life there (a spawn wave used it within the last two
    /// wave periods), and moves on once it no longer does: left to re-issue short moves at a base nobody
    /// comes back to, squads of both teams stood at each other's empty bases and the killing stopped.
    /// </summary>
    public bool ShouldMoveOnFrom(SpawnPoint p)
    {
        if (p.owner == LeaderTeam || p.CanChangeOwner()) return false;
        return Time.time - p.lastSpawnTime >= BASE_HOLD_WAVES * ActorManager.SpawnWavePeriod();
    }

    static bool Takeable(SpawnPoint q, int team) => q && q.owner != team && q.CanChangeOwner();

    /// <summary>
    /// Leaves a point that can never change owner for one that can change hands: a neighbour (enemy ones
    /// twice as likely as neutral ones), else the nearest such point, and does not turn back to it while it
    /// is still the nearest. When the team holds every point that can change hands, the base is all there is
    /// to fight at, and the squad stays.
    /// </summary>
    public void MoveOnFrom(SpawnPoint reached)
    {
        int team = LeaderTeam;
        var candidates = new List<SpawnPoint>();
        foreach (var n in reached.adjacentSpawnPoints)
        {
            if (!Takeable(n, team)) continue;
            candidates.Add(n);
            if (n.owner >= 0) candidates.Add(n);
        }
        var next = candidates.Count > 0 ? candidates[Random.Range(0, candidates.Count)] : ActorManager.ClosestSpawnPoint(LeaderActor.Position(), q => Takeable(q, team));
        leftPoint = next ? reached : null;
        AttackSpawnPoint(next ? next : reached);
    }

    /// <summary>Once another point is nearer, the point moved on from may be attacked again.</summary>
    public void ForgetLeftPoint(SpawnPoint? closest)
    {
        if (!leftPoint || closest != leftPoint) leftPoint = null;
    }

    public void AttackSpawnPoint(SpawnPoint? spawnPoint)
    {
        targetSpawnPoint = spawnPoint;
        if (!spawnPoint) return;
        var spot = Random.insideUnitSphere;
        spot.Y = 0f;
        MoveTo(spawnPoint!.transform.position + spot * spawnPoint.GotoRadius());
    }

    /// <summary>A new random spot near the same point.</summary>
    public void ReissueAttackOrder() => AttackSpawnPoint(targetSpawnPoint);

    public void MoveTo(Vector3 point)
    {
        hasAssignedOrder = true;
        if (state == State.DigIn)
            for (int i = 0; i < members.Count; i++) members[i].LeaveCover();
        state = State.Moving;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            m.Goto(point + Random.insideUnitSphere * MOVE_SCATTER);
            if (m == leader) m.EmoteMoveOrder(point);
        }
    }

    public void MoveToAndDigIn(Vector3 point)
    {
        hasAssignedOrder = true;
        if (HasVehicle())
        {
            Log.Write("Squad dig in while in vehicle, ignore.");
            return;
        }
        state = State.DigIn;
        for (int i = 0; i < members.Count; i++)
        {
            members[i].FindCoverAtPoint(point);
            members[i].EmoteHailPlayer();
        }
    }

    public void DigInTowards(Vector3 direction)
    {
        hasAssignedOrder = true;
        if (state == State.DigIn) return;
        state = State.DigIn;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            m.FindCoverTowards(direction);
            if (m == leader) m.EmoteHalt();
        }
    }

    public void EnterVehicle(Vehicle vehicle)
    {
        hasAssignedOrder = true;
        if (state == State.EnterVehicle) return;
        state = State.EnterVehicle;
        squadVehicle = vehicle;
        vehicle.ownerTeam = LeaderTeam;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            m.GotoAndEnterVehicle(vehicle);
            vehicle.ClaimSeat();
            if (m == leader) m.EmoteMoveOrder(vehicle.transform.position);
        }
    }

    public void ExitVehicle()
    {
        for (int i = 0; i < members.Count; i++) members[i].LeaveVehicle();
        state = State.Stationary;
    }

    public void SetAlreadyInVehicle(Vehicle vehicle)
    {
        squadVehicle = vehicle;
        vehicle.ClaimSeat();
    }

    /// <summary>Until the vehicle object is removed, also after the members got out.</summary>
    public bool HasVehicle() => squadVehicle;

    public bool IsTakingFire()
    {
        for (int i = 0; i < members.Count; i++)
            if (members[i].IsTakingFire()) return true;
        return false;
    }

    public bool AllSeated()
    {
        for (int i = 0; i < members.Count; i++)
            if (!members[i].actor.IsSeated()) return false;
        return true;
    }

    public bool IsGroupedUp() => groupedUp;

    public bool MemberNeedsResupply()
    {
        for (int i = 0; i < members.Count; i++)
            if (members[i].actor.needsResupply) return true;
        return false;
    }

    public bool MemberNeedsHealth()
    {
        for (int i = 0; i < members.Count; i++)
            if (members[i].actor.health < 80f) return true;
        return false;
    }

    /// <summary>Run by the leader's orders loop.</summary>
    public void Update()
    {
        UpdateGroupedUpFlag();
        UpdateVehicleStatus();
    }

    /// <summary>Grouped up when more than one member stands within 7 m of the members' mean position.</summary>
    public void UpdateGroupedUpFlag()
    {
        if (members.Count < 2)
        {
            groupedUp = false;
            return;
        }
        var c = Vector3.Zero;
        for (int i = 0; i < members.Count; i++) c += members[i].actor.Position();
        c /= members.Count;
        int close = 0;
        for (int i = 0; i < members.Count; i++)
            if (Vector3.Distance(members[i].actor.Position(), c) < GROUPED_UP_DISTANCE) close++;
        groupedUp = close > 1;
    }

    /// <summary>Boarding ends when all are seated; when the vehicle fills first, those left outside form a squad of their own.</summary>
    public void UpdateVehicleStatus()
    {
        if (state != State.EnterVehicle) return;
        if (AllSeated())
        {
            state = State.Stationary;
            return;
        }
        if (!HasVehicle() || !squadVehicle!.IsFull()) return;
        var leaving = new List<AiActorController>();
        for (int i = 0; i < members.Count; i++)
            if (!members[i].actor.IsSeated()) leaving.Add(members[i]);
        SplitSquad(leaving);
        state = State.Stationary;
    }

    public Squad SplitSquad(List<AiActorController> leavingMembers)
    {
        // The new squad keeps the list; never hand it this squad's own list, which the drops change.
        if (ReferenceEquals(leavingMembers, members)) leavingMembers = new List<AiActorController>(members);
        for (int i = 0; i < leavingMembers.Count; i++) DropMember(leavingMembers[i]);
        var split = new Squad(leavingMembers, SPLIT_READY_DELAY);
        for (int i = 0; i < leavingMembers.Count; i++)
        {
            var m = leavingMembers[i];
            m.squad = split;
            if (m.actor.IsSeated() && m.actor.seat!.vehicle)
            {
                split.squadVehicle = m.actor.seat.vehicle;
                split.squadVehicle!.ClaimSeat();
            }
        }
        return split;
    }

    public void Disband() { }
}
