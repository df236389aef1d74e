/*
 * Checks how far the look-at turns the head and chest toward a point. Rig builds a bone chain on a
 * headless host, with Still writing the rest pose each frame and Looker passing its public fields
 * to the animator in OnAnimatorIK. A test changes those fields and then steps the host, since they
 * take effect only when the next IK call reads them.
 */
namespace Skirmish.Engine.Tests.Animation;

public class LookAtTests
{
    sealed class Still : AnimatorController
    {
        /// <summary>
        /// Stays null until Bind reads the skeleton, so Rig creates the bones before it assigns the
        /// controller.
        /// </summary>
        HumanPose.Rest? rest;
        readonly HumanPose pose = new();
        public override void Bind(Animator a) => rest = new HumanPose.Rest(a);
        // Writes the rest pose every frame, as real pose graphs do, so the look-at never accumulates.
        public override void Evaluate(Animator a, float dt) => rest?.Apply(pose);
    }

    sealed class Looker : Behaviour
    {
        public Vector3 target; public float weight, body, head = 1f;
        public int calls;
        public override void OnAnimatorIK(int layer)
        {
            calls++;
            var a = GetComponent<Animator>()!;
            a.SetLookAtPosition(target);
            a.SetLookAtWeight(weight, body, head);
        }
    }

    static (HeadlessHost, Animator, Looker, Transform head, Transform chest) Rig()
    {
        var host = new HeadlessHost();
        var root = new GameObject("body");
        // Offsets are relative to the parent, which puts the head at 1 + 0.1 + 0.2 + 0.25 + 0.1 =
        // 1.65 above the root.
        Transform Bone(string n, Transform p, Vector3 off) { var g = new GameObject(n); g.transform.SetParent(p, false); g.transform.localPosition = off; return g.transform; }
        var hips = Bone("Hips", root.transform, new Vector3(0, 1, 0));
        var spine = Bone("Spine", hips, new Vector3(0, 0.1f, 0));
        var chest = Bone("Chest", spine, new Vector3(0, 0.2f, 0));
        var neck = Bone("Neck", chest, new Vector3(0, 0.25f, 0));
        var head = Bone("Head", neck, new Vector3(0, 0.1f, 0));
        var a = root.AddComponent<Animator>();
        a.cullingMode = AnimatorCullingMode.AlwaysAnimate;
        a.runtimeAnimatorController = new Still();
        var l = root.AddComponent<Looker>();
        return (host, a, l, head, chest);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void Head_turns_toward_the_point_by_the_weight(float weight)
    {
        var (host, _, look, head, chest) = Rig();
        look.weight = weight;
        host.Step();
        var target = head.position + new Vector3(10f, 3f, 4f);
        look.target = target;
        host.Step();
        float start = Vector3.Angle(Vector3.UnitZ, target - head.position);
        float now = Vector3.Angle(head.forward, target - head.position);
        // The unturned head faces +Z, about 69 degrees from the target. Weight 0.25 should leave
        // three quarters of that, about 52, within half a degree.
        Assert.Equal(start * (1f - weight), now, 0.5f);
        Assert.True(Vector3.Angle(Vector3.UnitZ, chest.forward) < 0.01f, "body weight 0 leaves the chest");
        Assert.True(look.calls >= 2);
    }

    [Fact]
    public void Body_weight_turns_the_chest_and_the_pose_resets_next_frame()
    {
        var (host, _, look, head, chest) = Rig();
        look.weight = 1f; look.body = 1f; look.head = 1f;
        look.target = new Vector3(20f, 2.5f, 0.01f); // to the right
        host.Step();
        // Height is dropped to measure yaw alone; positive is to the right, where the target lies
        // at almost 90 degrees.
        float chestYaw = Vector3.SignedAngle(Vector3.UnitZ, new Vector3(chest.forward.X, 0, chest.forward.Z), Vector3.UnitY);
        Assert.InRange(chestYaw, 45f, 95f);
        Assert.True(Vector3.Angle(head.forward, look.target - head.position) < 2f);
        look.weight = 0f;
        host.Step();
        // Weight 0 adds no turn and Still has rewritten the rest pose, so nothing of the last
        // frame's turn remains.
        Assert.True(Vector3.Angle(Vector3.UnitZ, head.forward) < 0.01f);
    }
}
