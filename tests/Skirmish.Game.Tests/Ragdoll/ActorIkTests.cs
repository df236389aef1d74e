/*
 * Checks that ActorIk turns the head toward an aim point and brings the chest along only when
 * asked. Body nests five bones under an animated root and adds the component last. The theory then
 * aims 10 units to the right of the head, steps the host once and reads how far chest and head
 * have yawed.
 */
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests.Ragdoll;

public sealed class ActorIkTests
{
    /// <summary>A bare upright spine chain facing +z with an animator and the look component on its root.</summary>
    static (ActorIk ik, Transform chest, Transform head) Body()
    {
        var root = new GameObject("Body");
        root.AddComponent<Animator>().cullingMode = AnimatorCullingMode.AlwaysAnimate;
        Transform parent = root.transform;
        var bones = new Dictionary<HumanBodyBones, Transform>();
        // Offsets are local to the parent bone, so the head ends at 1.0 + 0.1 + 0.2 + 0.2 + 0.1 =
        // 1.6.
        float[] heights = { 1.0f, 0.1f, 0.2f, 0.2f, 0.1f };
        var names = new[] { HumanBodyBones.Hips, HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.Neck, HumanBodyBones.Head };
        for (int i = 0; i < names.Length; i++)
        {
            var b = new GameObject(names[i].ToString());
            b.transform.SetParent(parent, false);
            b.transform.localPosition = new Vector3(0, heights[i], 0);
            bones[names[i]] = b.transform;
            parent = b.transform;
        }
        var ik = root.AddComponent<ActorIk>();
        return (ik, bones[HumanBodyBones.Chest], bones[HumanBodyBones.Head]);
    }

    /// <summary>
    /// Degrees from +z toward +x: a right turn is positive.
    /// </summary>
    static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * Mathf.Rad2Deg;

    [Theory]
    [InlineData(1f, true, true, true)]
    [InlineData(1f, false, false, true)]
    [InlineData(0f, true, false, false)]
    public void LooksAtTheAimPointWithBodyOnlyWhenAsked(float weight, bool turnBody, bool chestTurns, bool headTurns)
    {
        var host = new HeadlessHost();
        var (ik, chest, head) = Body();
        ik.aimPoint = head.position + new Vector3(10f, 0f, 0f);
        ik.weight = weight;
        ik.turnBody = turnBody;
        host.Step();
        Assert.Equal(chestTurns, Yaw(chest) > 1f);
        Assert.Equal(headTurns, Yaw(head) > 1f);
    }
}
