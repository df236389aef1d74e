/*
 * Tests how Actor answers damage, spawning, look direction, walking, crouching and distance from
 * the camera. Its controller is a ScriptedController: tests set its fields to steer the soldier
 * and read its notices to see what the actor told it, and in which order. Standing supplies a
 * plain soldier at the origin, while RiggedSoldier builds one with two body meshes for the colour
 * and update rate tests. Damage and SpawnAt take effect within the call; turning, walking and
 * crouching need the host to step.
 */
using Skirmish.Game.Tests.Battle;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Soldiers;

public class ActorBodyTests : BattleFixture
{
    /// <summary>
    /// The actor reaches its animator through a field, so adding the component is not enough and
    /// the field is set here too.
    /// </summary>
    static Animator AddAnimator(Actor a)
    {
        var animator = a.gameObject.AddComponent<Animator>();
        a.animator = animator;
        return animator;
    }

    Actor Standing(int team = Team.BLUE, bool bot = true)
    {
        CreateManager();
        return SpawnSoldier(team, Vector3.Zero, bot);
    }

    [Theory]
    // Starting balance, balance damage -> knocked over?
    [InlineData(30f, 40f, true)]
    [InlineData(50f, 40f, false)]
    [InlineData(40f, 40f, false)] // exactly 0 is still standing
    public void Balance_below_zero_knocks_a_soldier_over_otherwise_it_flinches(float balance, float balanceDamage, bool knockedOver)
    {
        var a = Standing();
        var animator = AddAnimator(a);
        a.balance = balance;
        // 30 - 40 = -10 knocks the soldier over; 50 - 40 = 10 leaves it standing with the hurt
        // trigger set. Health drops to 90 either way.
        Assert.True(a.Damage(10f, balanceDamage, false, Vector3.Zero, Vector3.UnitZ, new Vector3(0, 0, 50)));
        Assert.Equal(90f, a.health);
        Assert.Equal(knockedOver, a.fallenOver);
        Assert.Equal(knockedOver, Controller(a).notices.Contains("StartRagdoll"));
        Assert.Equal(!knockedOver, animator.IsTriggerSet("hurt"));
        if (!knockedOver) Assert.InRange(animator.GetFloat("hurt x"), -2f, 2f);
        else Assert.False(Controller(a).inputEnabled);
    }

    [Fact]
    public void Balance_never_drops_below_minus_100_and_comes_back_at_10_a_second_up_to_100()
    {
        var a = Standing();
        // 100 - 500 would be -400; the floor of -100 limits how long the recovery can take.
        a.Damage(1f, 500f, false, Vector3.Zero, Vector3.UnitZ, Vector3.Zero);
        Assert.Equal(-100f, a.balance);

        a.balance = 20f;
        host.RunFor(1f);
        Assert.Equal(30f, a.balance, 3);
        // 95 + 10 would be 105, so this second shows the upper limit.
        a.balance = 95f;
        host.RunFor(1f);
        Assert.Equal(100f, a.balance);
    }

    [Fact]
    public void Damage_to_the_dead_is_ignored()
    {
        var a = Standing();
        Assert.True(a.Damage(120f, 0f, false, Vector3.Zero, Vector3.UnitZ, Vector3.Zero));
        Assert.True(a.dead);
        // Health is not cut off at 0: 100 - 120 = -20. That lets the next hit show that it takes
        // nothing more.
        Assert.Equal(-20f, a.health);
        Controller(a).notices.Clear();
        Assert.False(a.Damage(10f, 10f, true, Vector3.Zero, Vector3.UnitZ, Vector3.Zero));
        Assert.Equal(-20f, a.health);
        Assert.Empty(Controller(a).notices);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_an_enclosed_seat_only_piercing_hits_hurt_and_never_the_balance(bool piercing)
    {
        var a = Standing();
        var seatObject = new GameObject("Seat");
        var seat = seatObject.AddComponent<Seat>();
        seat.enclosed = true;
        a.seat = seat;
        // 300 balance damage would fell a soldier in the open. Here even the piercing hit that
        // takes 30 health leaves the balance at 100.
        Assert.Equal(piercing, a.Damage(30f, 300f, piercing, Vector3.Zero, Vector3.UnitZ, Vector3.Zero));
        Assert.Equal(piercing ? 70f : 100f, a.health);
        Assert.Equal(100f, a.balance);
        Assert.False(a.fallenOver);
    }

    [Fact]
    public void Death_leaves_the_alive_list_stops_input_and_is_counted_against_the_soldiers_team()
    {
        var a = Standing(Team.RED);
        host.Step(2);
        // Seen in the list first, so that its absence below is the work of the death.
        Assert.Contains(a, ActorManager.AliveActorsOnTeam(Team.RED));
        a.Damage(100f, 0f, false, Vector3.Zero, Vector3.UnitZ, Vector3.Zero);
        Assert.True(a.dead);
        Assert.Equal(Now, a.deathTimestamp);
        Assert.DoesNotContain(a, ActorManager.AliveActorsOnTeam(Team.RED));
        var n = Controller(a).notices;
        // Input may be disabled more than once; what counts is that the last time comes after the
        // death notice.
        Assert.True(n.IndexOf("Die") < n.LastIndexOf("DisableInput"));
        Assert.False(Controller(a).inputEnabled);
        Assert.Equal(1, MatchStats.Deaths(Team.RED));
        Assert.Equal(0, MatchStats.Deaths(Team.BLUE));
    }

    [Fact]
    public void Spawning_restores_health_and_balance_and_hands_the_controller_its_input_then_the_position()
    {
        var a = Standing();
        // Killed first, at -50 health, so that the spawn has something to restore.
        a.Damage(150f, 0f, false, Vector3.Zero, Vector3.UnitZ, Vector3.Zero);
        // Emptied so that the exact comparison below sees only what SpawnAt sends.
        Controller(a).notices.Clear();
        a.SpawnAt(new Vector3(5, 2, 1));
        Assert.False(a.dead);
        Assert.False(a.fallenOver);
        Assert.Equal(100f, a.health);
        Assert.Equal(100f, a.balance);
        Assert.Equal(new Vector3(5, 2, 1), a.transform.position);
        Assert.Equal(["EnableInput", "SpawnAt"], Controller(a).notices);
        Assert.Contains(a, ActorManager.AliveActorsOnTeam(Team.BLUE));
    }

    [Theory]
    // Look direction yaw relative to the body -> body yaw after one update.
    [InlineData(80f, 30f)]
    [InlineData(-80f, 330f)]
    [InlineData(50f, 0f)]
    [InlineData(170f, 120f)]
    public void The_body_turns_only_as_far_as_keeps_the_look_within_50_degrees(float lookYaw, float bodyYaw)
    {
        var a = Standing();
        var c = Controller(a);
        c.onGround = false; // no walking: only the facing turns the body
        c.facing = Quat.Euler(0f, lookYaw, 0f) * Vector3.UnitZ;
        host.Step();
        // The body takes up only the excess over 50: 80 gives 30, -80 gives -30, which reads as
        // 330, and 50 gives nothing. DeltaAngle compares round the circle, so 359.99 and 0 count
        // as nearly equal.
        Assert.Equal(0f, Mathf.DeltaAngle(a.transform.eulerAngles.Y, bodyYaw), 2);
    }

    [Fact]
    public void Looking_up_or_down_does_not_tilt_the_body()
    {
        var a = Standing();
        Controller(a).onGround = false;
        Controller(a).facing = Vector3.Normalize(new Vector3(1f, 1f, 0f)); // 45° up, 90° right
        host.Step();
        var e = a.transform.eulerAngles;
        Assert.Equal(0f, Mathf.DeltaAngle(e.X, 0f), 2);
        // 90 - 50 = 40: the limit works on the look flattened to the ground.
        Assert.Equal(0f, Mathf.DeltaAngle(e.Y, 40f), 2);
    }

    [Fact]
    public void Walking_moves_the_body_by_the_wished_velocity_and_turns_it_toward_the_walk()
    {
        host.frameStep = 1f / 60f;
        var a = Standing();
        var c = Controller(a);
        c.velocity = new Vector3(2f, 0f, 0f);
        c.facing = Vector3.UnitX;
        host.RunFor(2f);
        // 2 units a second for 2 s make 4; the tolerance of 1/30 is the distance covered in one
        // frame, 2 / 60.
        Assert.Equal(4f, a.transform.position.X, 1.0f / 30f);
        // A standing soldier would stop 50 short of the look, at 40; walking brings the body all
        // the way round to 90.
        Assert.Equal(90f, a.transform.eulerAngles.Y, 1.5f);
    }

    [Fact]
    public void Crouching_starts_once_and_ends_only_when_the_controller_allows_standing()
    {
        var a = Standing();
        var animator = AddAnimator(a);
        var c = Controller(a);
        c.crouch = true;
        host.Step(3);
        // Crouch was held for three steps, yet the controller is told once.
        Assert.Equal(1, c.notices.Count(n => n == "StartCrouch"));
        Assert.True(animator.GetBool("crouched"));

        c.crouch = false;
        // The wish to stand is there, but the controller's refusal keeps the soldier crouched
        // until it is lifted.
        c.mayStandUp = false;
        host.Step(2);
        Assert.True(animator.GetBool("crouched"));
        c.mayStandUp = true;
        host.Step();
        Assert.False(animator.GetBool("crouched"));
    }

    [Fact]
    public void Highlight_lasts_four_seconds()
    {
        var a = Standing();
        Assert.False(a.IsHighlighted());
        a.Highlight();
        host.RunFor(3.75f);
        Assert.True(a.IsHighlighted());
        // This reaches 4 s exactly, where the highlight is already over.
        host.RunFor(0.25f);
        Assert.False(a.IsHighlighted());
    }

    [Fact]
    public void Target_type_follows_the_squad_and_the_vehicle()
    {
        var a = Standing();
        Assert.Equal(Actor.TargetType.Infantry, a.GetTargetType());
        Controller(a).groupedUp = true;
        Assert.Equal(Actor.TargetType.InfantryGroup, a.GetTargetType());
        var vehicle = new GameObject("Tank").AddComponent<Vehicle>();
        vehicle.targetType = Actor.TargetType.Armored;
        var seat = new GameObject("Seat").AddComponent<Seat>();
        seat.vehicle = vehicle;
        a.seat = seat;
        // The group flag is still set, so the vehicle's type takes precedence over the squad.
        Assert.Equal(Actor.TargetType.Armored, a.GetTargetType());
    }

    /// <summary>A bot with the body parts the reduced-rate and colour logic look at: two body meshes.</summary>
    static Actor RiggedSoldier(int team)
    {
        var go = new GameObject("Rigged");
        // Kept inactive while it is put together, so that the components wake with their
        // references to each other in place.
        go.SetActive(false);
        var ragdoll = go.AddComponent<ActiveRaggy>();
        ragdoll.animatedObject = BodyPart("Animated", go);
        ragdoll.ragdollObject = BodyPart("Ragdoll", go);
        var actor = go.AddComponent<Actor>();
        var controller = go.AddComponent<ScriptedController>();
        controller.actor = actor;
        actor.controller = controller;
        actor.ragdoll = ragdoll;
        actor.autoMoveActor = true;
        go.SetActive(true);
        actor.aiControlled = true;
        actor.SetTeam(team);
        return actor;
    }

    static GameObject BodyPart(string name, GameObject parent)
    {
        var part = new GameObject(name);
        part.transform.SetParent(parent.transform, false);
        var mesh = part.AddComponent<SkinnedMeshRenderer>();
        mesh.bones = [part.transform];
        // Each part gets its own material, so finding both red proves that both were tinted and
        // not one shared material.
        mesh.sharedMaterial = new Material(Color.white);
        return part;
    }

    [Fact]
    public void Team_colours_tint_both_body_meshes()
    {
        Assert.Equal(new Color(0f, 0f, 1f, 1f), ColorScheme.TeamColor(Team.BLUE));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ColorScheme.TeamColor(Team.RED));
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), ColorScheme.TeamColor(Team.NONE));
        // A team number outside the known ones gets the same grey as no team.
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), ColorScheme.TeamColor(7));
        var a = RiggedSoldier(Team.RED);
        Assert.Equal(Color.red, a.skinnedRenderer!.material!.color);
        Assert.Equal(Color.red, a.skinnedRendererRagdoll!.material!.color);
        // The ragdoll mesh is tinted although it is hidden while the soldier is on its feet.
        Assert.False(a.ragdoll!.ragdollObject!.activeSelf);
    }

    [Theory]
    // Where the bot stands relative to a camera at the origin looking along +z with a 60° field of view,
    // and whether its body is then updated at the reduced rate (200 m is the limit at 60°).
    [InlineData(0f, 150f, false)]
    [InlineData(0f, 250f, true)]
    [InlineData(0f, -150f, true)]
    [InlineData(0f, -5f, true)]
    public void Bots_far_away_or_out_of_sight_update_their_body_five_times_a_second(float x, float z, bool reduced)
    {
        host.frameStep = 1f / 60f;
        CreateManager();
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // Puts the far plane well beyond 250, so that case tests the distance limit and not
        // clipping.
        cam.farClipPlane = 2000f;
        var a = RiggedSoldier(Team.RED);
        host.Step();
        a.SpawnAt(new Vector3(x, 0f, z));
        host.Step(5);
        Assert.Equal(reduced, a.IsLowQuality());
        var c = Controller(a);
        c.onGround = false;
        // Reset after the settling steps, so that only the next 2 s count: 2 * 5 = 10 queries at
        // the reduced rate, 2 * 60 = 120 at the full one, give or take one.
        c.facingQueries = 0;
        host.RunFor(2f);
        if (reduced) Assert.InRange(c.facingQueries, 9, 11);
        else Assert.InRange(c.facingQueries, 119, 121);
    }

    [Fact]
    public void The_player_is_never_updated_at_the_reduced_rate()
    {
        CreateManager();
        var a = RiggedSoldier(Team.BLUE);
        a.aiControlled = false;
        host.Step();
        // Far beyond the 200 m at which a bot drops to the reduced rate, so only being the player
        // keeps the full rate here.
        a.SpawnAt(new Vector3(0f, 0f, 5000f));
        host.Step(2);
        Assert.False(a.IsLowQuality());
    }

    [Fact]
    public void The_reduced_rate_integrates_walking_over_the_whole_time_since_the_last_update()
    {
        host.frameStep = 1f / 60f;
        CreateManager();
        var a = RiggedSoldier(Team.RED); // no camera: nobody sees it
        host.Step();
        a.SpawnAt(Vector3.Zero);
        Controller(a).velocity = new Vector3(0f, 0f, 3f);
        host.RunFor(2f);
        Assert.True(a.IsLowQuality());
        // 3 units a second for 2 s make 6, less up to 0.2 s * 3 = 0.6 still waiting for the next
        // update. If each of the ten or so updates counted a single frame, the soldier would get
        // only about 0.5 far.
        Assert.InRange(a.transform.position.Z, 5.3f, 6.1f);
    }
}
