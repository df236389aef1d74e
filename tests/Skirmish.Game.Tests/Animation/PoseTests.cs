/*
 * Poses a soldier rig and a weapon in a headless engine and checks where bones, hands and model
 * end up. Each test gets a new host from Soldier() or Weapon(), steps it so that the animator
 * writes a pose, then changes parameters or layer weights and steps again before measuring.
 * Transforms read without a step in between would still show the earlier pose. The weapon tests
 * also count the calls that arrive at a Receiver beside the animator.
 */
using Skirmish.Content.Soldier;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Animation;

public class SoldierPoseTests
{
    static (HeadlessHost host, Animator anim, GameObject root) Soldier()
    {
        var host = new HeadlessHost();
        var root = new GameObject("soldier");
        SoldierRig.Build(root.transform, Color.blue, out var anim, out _);
        // No camera draws the soldier here, and the other culling modes may skip bone updates for
        // something unseen.
        anim.cullingMode = AnimatorCullingMode.AlwaysAnimate;
        return (host, anim, root);
    }

    [Fact]
    public void Every_humanoid_bone_exists_and_the_spine_runs_along_negative_x()
    {
        var (host, anim, root) = Soldier();
        host.Step();
        // LastBone marks the end of the enum and is no bone itself, so the loop stops before it.
        for (var b = HumanBodyBones.Hips; b < HumanBodyBones.LastBone; b++) Assert.NotNull(anim.GetBoneTransform(b));
        var spine = anim.GetBoneTransform(HumanBodyBones.Spine)!;
        var head = anim.GetBoneTransform(HumanBodyBones.Head)!;
        var along = -spine.right; // -x
        // A dot product above 0.95 between unit vectors allows a tilt of about 18 degrees.
        Assert.True(Vector3.Dot(along, Vector3.Normalize(head.position - spine.position)) > 0.95f);
        Assert.True(Vector3.Dot(spine.forward, root.transform.forward) > 0.95f);
        Assert.InRange(head.position.Y, 1.5f, 1.75f);
        Assert.NotNull(root.transform.FindDeep("WeaponHold"));
    }

    [Fact]
    public void A_fresh_soldier_holds_its_weapon_forward_at_chest_height_and_lowering_the_hold_drops_the_arms()
    {
        var (host, anim, root) = Soldier();
        var hold = root.transform.FindDeep("WeaponHold")!;
        host.Step(5);
        // Shots leave from the held weapon: hanging from a lowered arm it would point at the soldier's feet.
        Assert.InRange(hold.position.Y, 1.1f, 1.5f);
        // The forward vector has length 1, so a Y below 0.5 keeps the weapon within 30 degrees of
        // level; the next check rules out a level weapon that points backwards or squarely
        // sideways.
        Assert.True(MathF.Abs(hold.forward.Y) < 0.5f, $"weapon points along {hold.forward}");
        Assert.True(Vector3.Dot(hold.forward, root.transform.forward) > 0.3f, $"weapon points along {hold.forward}");

        // Nothing but this weight changes between the two measurements, so the drop shows that the
        // aim layer is what holds the arms up.
        anim.SetLayerWeight(SoldierPoses.AIM_LAYER, 0f);
        host.Step(5);
        Assert.True(hold.position.Y < 1.0f, $"hand at {hold.position.Y} with the arms down");
    }

    [Fact]
    public void Walking_swings_the_legs_and_crouch_and_sitting_lower_the_hips()
    {
        var (host, anim, _) = Soldier();
        var hips = anim.GetBoneTransform(HumanBodyBones.Hips)!;
        host.Step(5);
        float standY = hips.position.Y;
        anim.SetBool("moving", true);
        anim.SetFloat("movement y", 2f);
        // Starting at the opposite extremes makes the first sample set both bounds. Taking the
        // range over many frames keeps the check free of where in the stride it begins.
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            var knee = anim.GetBoneTransform(HumanBodyBones.LeftLowerLeg)!.position;
            minZ = MathF.Min(minZ, knee.Z); maxZ = MathF.Max(maxZ, knee.Z);
        }
        Assert.True(maxZ - minZ > 0.25f, $"knee swing {maxZ - minZ}");
        anim.SetBool("moving", false);
        anim.SetLayerWeight(SoldierPoses.CROUCH_LAYER, 1f);
        host.Step(3);
        Assert.InRange(standY - hips.position.Y, 0.3f, 0.5f);
        // The crouch weight goes back to zero first, or its lowering of the hips could mix with
        // the seated pose.
        anim.SetLayerWeight(SoldierPoses.CROUCH_LAYER, 0f);
        anim.SetBool("seated", true);
        host.Step(30);
        // Seated, the hips rest on the seat's own place, the soldier's origin, and the knees hang below them.
        Assert.InRange(hips.position.Y - anim.transform.position.Y, -0.05f, 0.05f);
        Assert.True(anim.GetBoneTransform(HumanBodyBones.LeftLowerLeg)!.position.Y < hips.position.Y);
        Assert.Equal("Seated", anim.GetCurrentStateName(0));
    }

    [Fact]
    public void Gesture_trigger_raises_the_right_arm_for_a_while()
    {
        var (host, anim, _) = Soldier();
        var hand = anim.GetBoneTransform(HumanBodyBones.RightHand)!;
        var head = anim.GetBoneTransform(HumanBodyBones.Head)!;
        host.Step(3);
        Assert.True(hand.position.Y < head.position.Y);
        // The trigger is set once and nothing resets the pose: the hand must be up after 0.6 s and
        // down again by 2.1 s.
        anim.SetTrigger("hail");
        host.RunFor(0.6f);
        Assert.True(hand.position.Y > head.position.Y, "hand above the head while hailing");
        host.RunFor(1.5f);
        Assert.True(hand.position.Y < head.position.Y);
    }
}

public class WeaponPoseTests
{
    /// <summary>
    /// Counts animation events. No code here calls the two private methods; they are reached by
    /// name, so renaming one would leave its counter at zero.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public int throws, shells;
        void SpawnThrowable() => throws++;
        void NewShell() => shells++;
    }

    static (HeadlessHost, Animator, Receiver, Transform model) Weapon(bool shells)
    {
        var host = new HeadlessHost();
        var go = new GameObject("weapon");
        var model = new GameObject("model");
        model.transform.SetParent(go.transform, false);
        var a = go.AddComponent<Animator>();
        a.cullingMode = AnimatorCullingMode.AlwaysAnimate;
        a.runtimeAnimatorController = new WeaponPoses(shellLoaded: shells, reloadTime: 1f);
        // The receiver sits on the animator's own object, where the events are delivered, and not
        // on the child model.
        var r = go.AddComponent<Receiver>();
        return (host, a, r, model.transform);
    }

    [Fact]
    public void Throw_calls_SpawnThrowable_once_at_the_release()
    {
        var (host, a, r, _) = Weapon(false);
        host.Step();
        a.SetTrigger("throw");
        // The two runs bracket the release, from 0.05 s before it to 0.05 s after. The further 2 s
        // show that the event does not repeat.
        host.RunFor(WeaponPoses.THROW_RELEASE - 0.05f);
        Assert.Equal(0, r.throws);
        host.RunFor(0.1f);
        Assert.Equal(1, r.throws);
        host.RunFor(2f);
        Assert.Equal(1, r.throws);
    }

    [Fact]
    public void Shell_reload_calls_NewShell_per_shell_until_reloadDone()
    {
        var (host, a, r, _) = Weapon(true);
        host.Step();
        a.SetTrigger("reload");
        // The extra 0.05 s carries the run past the third shell but not as far as a fourth.
        host.RunFor(WeaponPoses.SHELL_TIME * 3f + 0.05f);
        Assert.Equal(3, r.shells);
        a.SetTrigger("reloadDone");
        host.RunFor(2f);
        Assert.Equal(3, r.shells);
        Assert.Equal("Idle", a.GetCurrentStateName(0));
    }

    [Fact]
    public void Magazine_reload_has_no_shell_events_and_aim_moves_the_model()
    {
        var (host, a, r, model) = Weapon(false);
        // Layer 1 gets full weight before the rest position is read, so the later shift comes from
        // the aim flag and not from the weight.
        a.SetLayerWeight(1, 1f);
        host.Step();
        var rest = model.localPosition;
        a.SetTrigger("reload");
        // Runs longer than the 1 s reload time given in Weapon(), so that reload movement is over
        // before the aim is measured.
        host.RunFor(1.2f);
        Assert.Equal(0, r.shells);
        a.SetBool("aim", true);
        host.RunFor(0.5f);
        Assert.True(Vector3.Distance(model.localPosition, rest) > 0.1f);
        // The aim flag stays true; taking away the layer's weight alone must bring the model back
        // to rest.
        a.SetLayerWeight(1, 0f);
        host.Step();
        Assert.True(Vector3.Distance(model.localPosition, rest) < 0.02f, "the override layer carries the aim");
    }
}
