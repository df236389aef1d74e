/*
 * Puts an actor wired to a real ragdoll rig through knock-overs, death and water, and checks its
 * ragdoll state, body velocities and the notices its controller records. RaggedSoldier builds the
 * scene in a fixed order: water level, floor, manager, then the actor, which it spawns at the
 * origin. Tests then hit or drop the actor directly and move time on with host.Step or
 * host.RunFor. The water level is static state, so the builder lowers it first and the water test
 * raises it only once the soldier stands.
 */
using Skirmish.Game.Tests.Battle;
using Skirmish.Game.Tests.Ragdoll;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests.Soldiers;

/// <summary>Knocking over, lying, getting up and swimming with a real ragdoll on a floor.</summary>
public class FallingOverTests : BattleFixture
{
    /// <summary>
    /// A frame of about 0.017 s is fine enough for the checks that sit 0.1 s either side of a time
    /// limit.
    /// </summary>
    public FallingOverTests() => host.frameStep = 1f / 60f;

    /// <summary>A bot on the ragdoll rig, spawned standing at the origin of a floor.</summary>
    Actor RaggedSoldier(int team = Team.BLUE)
    {
        WaterLevel.height = -100f;
        RagdollRig.Floor();
        CreateManager();
        var rig = new RagdollRig(Vector3.Zero);
        // Kept inactive while it is wired, so that the components wake in SetActive(true) with
        // controller, ragdoll, animator and rigidbodies already assigned.
        rig.soldier.SetActive(false);
        var actor = rig.soldier.AddComponent<Actor>();
        var controller = rig.soldier.AddComponent<ScriptedController>();
        controller.actor = actor;
        controller.onGround = false;
        actor.controller = controller;
        actor.ragdoll = rig.raggy;
        actor.animator = rig.animated.GetComponent<Animator>();
        actor.hipRigidbody = rig.R(HumanBodyBones.Hips).GetComponent<Rigidbody>();
        actor.headRigidbody = rig.R(HumanBodyBones.Head).GetComponent<Rigidbody>();
        actor.autoMoveActor = true;
        rig.soldier.SetActive(true);
        actor.aiControlled = true;
        actor.SetTeam(team);
        host.Step();
        actor.SpawnAt(Vector3.Zero);
        host.Step();
        return actor;
    }

    static Rigidbody Hips(Actor a) => a.ragdoll!.MainRigidbody()!;

    [Fact]
    public void Knocking_over_throws_the_ragdoll_up_by_100_plus_the_hits_force()
    {
        var a = RaggedSoldier();
        // The hit takes 40 balance from the 30 left, which is what knocks the soldier over.
        a.balance = 30f;
        a.Damage(10f, 40f, false, a.CenterPosition(), Vector3.UnitZ, new Vector3(0f, 0f, 50f));
        Assert.True(a.fallenOver);
        Assert.Equal(ActiveRaggy.State.Ragdoll, a.ragdoll!.state);
        var v = Hips(a).velocity;
        // Read before any step, so gravity has not acted yet. An impulse changes velocity by force
        // over mass: a 10 kg hip would leave at 10 m/s up and 5 m/s along Z.
        Assert.Equal(100f / Hips(a).mass, v.Y, 3);
        Assert.Equal(50f / Hips(a).mass, v.Z, 3);
        // The body now is where the ragdoll is.
        Assert.Equal(a.ragdoll.Position(), a.Position());
    }

    [Fact]
    public void A_lying_soldier_takes_further_hits_as_pushes_not_knock_overs()
    {
        var a = RaggedSoldier();
        a.FallOver();
        host.Step(10);
        // Clears what is left of the fall's own motion, so that the velocity read below comes from
        // the hit alone.
        Hips(a).velocity = Vector3.Zero;
        int falls = Controller(a).notices.Count(n => n == "StartRagdoll");
        a.Damage(5f, 500f, false, a.CenterPosition(), Vector3.UnitX, new Vector3(80f, 0f, 0f));
        Assert.Equal(falls, Controller(a).notices.Count(n => n == "StartRagdoll"));
        Assert.Equal(80f / Hips(a).mass, Hips(a).velocity.X, 3);
        // No upward speed shows that the 100 thrown in by a knock-over is not added again,
        // although 500 balance damage would topple a standing soldier.
        Assert.Equal(0f, Hips(a).velocity.Y, 3);
    }

    [Fact]
    public void A_fallen_soldier_lies_at_least_three_seconds_then_gets_up_over_two_and_steers_again_halfway()
    {
        var a = RaggedSoldier();
        var c = Controller(a);
        a.FallOver();
        float fell = Now;
        Assert.False(c.inputEnabled);
        host.RunFor(2.9f);
        Assert.DoesNotContain("GettingUp", c.notices);

        // Stops as soon as the notice appears, or after 8 s without it; the assertion below tells
        // the two apart, and Now is then the moment of getting up to within a frame.
        host.RunFor(8f, () => c.notices.Contains("GettingUp"));
        Assert.Contains("GettingUp", c.notices);
        float gettingUp = Now;
        Assert.True(gettingUp - fell >= 3f, $"got up after {gettingUp - fell} s");
        Assert.True(a.fallenOver);

        // Getting up takes 2 s and input returns at 1 s, so the checks fall at about 0.9 s, 1.1 s
        // and 2.1 s.
        host.RunFor(0.9f);
        Assert.False(c.inputEnabled);
        host.RunFor(0.2f);
        Assert.True(c.inputEnabled);
        Assert.True(a.fallenOver);
        host.RunFor(1.0f);
        Assert.False(a.fallenOver);
        Assert.Contains("EndRagdoll", c.notices);
        Assert.Equal(ActiveRaggy.State.Animate, a.ragdoll!.state);
    }

    [Fact]
    public void Death_drops_the_soldier_into_a_weakly_driven_ragdoll_that_stays_down()
    {
        var a = RaggedSoldier(Team.RED);
        // With no balance damage, it is the death that starts the ragdoll, not a knock-over.
        a.Damage(150f, 0f, false, a.CenterPosition(), Vector3.UnitZ, new Vector3(0f, 0f, 30f));
        Assert.True(a.dead);
        Assert.Equal(ActiveRaggy.State.Ragdoll, a.ragdoll!.state);
        Assert.Equal(Actor.RAGDOLL_DEAD_DRIVE_SPRING, a.ragdoll.Drive.positionSpring);
        Assert.False(a.animator!.enabled);
        host.RunFor(10f);
        Assert.DoesNotContain("GettingUp", Controller(a).notices);

        // Respawning the same actor has to undo all that death changed: ragdoll state, drive
        // spring and animator.
        a.SpawnAt(new Vector3(5f, 0f, 0f));
        Assert.Equal(ActiveRaggy.State.Animate, a.ragdoll.state);
        Assert.Equal(Actor.RAGDOLL_DRIVE_SPRING, a.ragdoll.Drive.positionSpring);
        Assert.True(a.animator.enabled);
    }

    [Fact]
    public void Entering_water_makes_the_soldier_swim_as_a_ragdoll()
    {
        var a = RaggedSoldier();
        WaterLevel.height = 5f;
        host.Step();
        Assert.True(a.inWater);
        Assert.True(a.fallenOver);
        Assert.Equal(ActiveRaggy.State.Ragdoll, a.ragdoll!.state);
        host.Step(2);
        Assert.Equal(8f, a.hipRigidbody!.drag);
        Assert.Equal(10f, a.headRigidbody!.drag);
        // Longer than the 3 s a soldier on dry land has to lie before getting up.
        host.RunFor(5f);
        Assert.DoesNotContain("GettingUp", Controller(a).notices); // never gets up in the water
    }
}
