/*
 * Checks small behaviours that turn themselves from a parent's attitude, a body's velocity or the
 * angle between two nodes. Guide hangs one under a parent, the test poses or moves its sources,
 * and a host step lets the guide update before its rotation is read. AssertRotation then compares
 * by the angle between the two rotations, in world space for the first three guides and in local
 * space for the needle.
 */
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>The flight guides' orientations under a parent turned in all three axes, checked late in the frame.</summary>
public sealed class FlightGuideTests : VehicleWorld
{
    /// <summary>
    /// Pitch, heading and roll are all non-zero and differ, so a guide that kept or dropped the
    /// wrong one would show.
    /// </summary>
    static readonly Quaternion Tilted = Quat.Euler(20f, 35f, 15f);

    /// <summary>
    /// Parenting without keeping the world pose leaves the local rotation at identity, so a guide
    /// starts out aligned with its parent.
    /// </summary>
    static T Guide<T>(Transform parent) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = Vector3.UnitY;
        return go.AddComponent<T>();
    }

    static void AssertRotation(Quaternion expected, Quaternion actual, float degrees = 0.5f)
        => Assert.True(Quat.Angle(expected, actual) < degrees, $"off by {Quat.Angle(expected, actual)}° ({actual.ToEuler()} for {expected.ToEuler()})");

    [Fact]
    public void The_horizon_keeps_only_the_heading_and_the_bank_bar_drops_only_the_roll()
    {
        var parent = new GameObject("Parent").transform;
        parent.rotation = Tilted;
        var horizon = Guide<PitchRollGuide>(parent);
        var bank = Guide<RollGuide>(parent);
        host.Step();
        AssertRotation(Quat.Euler(0f, 35f, 0f), horizon.transform.rotation);
        AssertRotation(Quat.Euler(20f, 35f, 0f), bank.transform.rotation);
        // Both stay level in roll whatever the parent does next.
        parent.rotation = Quat.Euler(-10f, 200f, -40f);
        host.Step();
        AssertRotation(Quat.Euler(0f, 200f, 0f), horizon.transform.rotation);
        AssertRotation(Quat.Euler(-10f, 200f, 0f), bank.transform.rotation);
    }

    [Fact]
    public void The_travel_arrow_turns_at_200_degrees_a_second_onto_the_velocity_and_back_to_the_parent_when_slow()
    {
        var go = new GameObject("Body");
        go.transform.rotation = Tilted;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var arrow = Guide<HeadingGuide>(go.transform);
        host.Step();
        AssertRotation(Tilted, arrow.transform.rotation);
        // Moving sideways: a quarter turn from the parent's nose (not quite, the parent is tilted).
        var velocity = go.transform.right * 10f;
        body.velocity = velocity;
        var target = Quat.LookRotation(velocity, go.transform.up);
        // Taken before the step, so that the drop in remaining angle is what one frame turned:
        // 200/60, about 3.3 degrees.
        float start = Quat.Angle(arrow.transform.rotation, target);
        host.Step();
        // One frame of 1/60 s turns it by 200/60 degrees.
        Assert.Equal(200f / 60f, start - Quat.Angle(arrow.transform.rotation, target), 1);
        // A quarter turn at 200 degrees a second takes 0.45 s, so a second is ample to arrive.
        host.RunFor(1f);
        AssertRotation(target, arrow.transform.rotation);
        // Below 0.2 m/s it settles back to the parent.
        body.velocity = go.transform.forward * 0.15f;
        host.RunFor(1f);
        AssertRotation(go.transform.rotation, arrow.transform.rotation);
    }

    [Fact]
    public void The_gun_needle_shows_how_far_one_node_is_turned_from_another_about_the_vertical()
    {
        var hull = new GameObject("Hull").transform;
        hull.rotation = Quat.Euler(0f, 70f, 0f);
        var gun = new GameObject("Gun").transform;
        gun.rotation = Quat.Euler(0f, 110f, 0f);
        var panel = new GameObject("Panel").transform;
        panel.rotation = Tilted;
        var needle = Guide<DeltaYawGui>(panel);
        host.Step();
        // Unset, it stays as it was.
        AssertRotation(Quaternion.Identity, needle.transform.localRotation);
        needle.a = gun;
        needle.b = hull;
        host.Step();
        // Heading of a less heading of b: 110 - 70 = 40 degrees. The panel's own tilt must not
        // enter, hence the local rotation.
        AssertRotation(Quat.Euler(0f, 40f, 0f), needle.transform.localRotation);
        gun.rotation = Quat.Euler(0f, 40f, 0f);
        host.Step();
        // With the gun at 40 the difference is 40 - 70 = -30, so the needle keeps the sign of the
        // turn.
        AssertRotation(Quat.Euler(0f, -30f, 0f), needle.transform.localRotation);
    }
}
