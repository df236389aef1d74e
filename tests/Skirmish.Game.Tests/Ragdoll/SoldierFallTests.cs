/*
 * Drives the bot template through two ways of going limp and watches the state of its ActiveRaggy.
 * The constructor lays a floor, instantiates the bot, steps once, spawns it and steps ten more
 * times, so both tests start from a settled soldier. One test knocks it over and follows it back
 * to its feet; the other kills it and checks that it stays down.
 */
using Skirmish.Content.Templates;
using State = Skirmish.Game.Soldiers.ActiveRaggy.State;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests.Ragdoll;

/// <summary>The content's bot soldier knocked over and killed through its body, on flat ground.</summary>
public sealed class SoldierFallTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Actor actor;
    readonly ActiveRaggy raggy;

    public SoldierFallTests()
    {
        // A fixed seed makes the shared random generator draw the same numbers in every run.
        Random.InitState(3);
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        var spawn = new Vector3(2f, 0f, 1f);
        actor = SoldierTemplates.Bot.Instantiate(spawn, Quat.Euler(0f, 30f, 0f)).GetComponent<Actor>()!;
        raggy = actor.ragdoll!;
        host.Step();
        actor.SpawnAt(spawn);
        host.Step(10);
    }

    public void Dispose()
    {
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
    }

    [Fact]
    public void AKnockedOverSoldierLiesThenStandsWhereItsHipsLayFacingPlanarForward()
    {
        Assert.Equal(State.Animate, raggy.state);
        actor.KnockOver(Vector3.up * 100f - actor.transform.forward * 400f);
        Assert.Equal(State.Ragdoll, raggy.state);
        Assert.True(actor.fallenOver);
        var joint = raggy.joints[0].slerpDrive;
        Assert.Equal((700f, 3f), (joint.positionSpring, joint.positionDamper));

        // It lies at least 3 s, then starts getting up once still.
        float knocked = Time.time;
        // The run ends as soon as the state leaves Ragdoll; 10 s is only the upper bound.
        host.RunFor(10f, () => raggy.state != State.Ragdoll);
        Assert.Equal(State.PreInterpolate, raggy.state);
        Assert.True(Time.time - knocked >= 3f, $"got up after {Time.time - knocked} s");
        // Read before the next step, which moves the root to where the hips lay.
        var hips = raggy.HumanBoneTransform(HumanBodyBones.Hips)!.position;

        host.Step();
        Assert.Equal(State.Interpolate, raggy.state);
        var root = actor.transform;
        Assert.True(MathF.Abs(root.position.X - hips.X) < 0.05f && MathF.Abs(root.position.Z - hips.Z) < 0.05f, $"stood at {root.position}, hips lay at {hips}");
        Assert.True(MathF.Abs(root.position.Y) < 0.05f, $"stood at height {root.position.Y}");
        Assert.True(Vector3.Dot(raggy.PlanarForward(), root.forward) > 0.99f, $"faces {root.forward}, planar forward {raggy.PlanarForward()}");

        host.RunFor(0.55f);
        Assert.Equal(State.Animate, raggy.state);
        host.RunFor(2f);
        Assert.False(actor.fallenOver);
    }

    [Fact]
    public void ADeadSoldierStaysARagdollWithTheWeakDrive()
    {
        // Balance damage is 0, so the fall comes from the death alone.
        actor.Damage(150f, 0f, true, actor.CenterPosition(), Vector3.forward, Vector3.forward * 50f);
        Assert.True(actor.dead);
        Assert.Equal(State.Ragdoll, raggy.state);
        Assert.All(raggy.joints, j => Assert.Equal((50f, 1f), (j.slerpDrive.positionSpring, j.slerpDrive.positionDamper)));
        // 8 s is well past the 3 s after which a living soldier may rise.
        host.RunFor(8f);
        Assert.Equal(State.Ragdoll, raggy.state);
        Assert.True(raggy.Position().Y < 0.4f, $"hips at {raggy.Position()}");
    }
}
