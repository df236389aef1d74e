/*
 * Checks ActiveRaggy, which pairs an animated skeleton with a physics ragdoll and switches a
 * soldier between them. The cycle runs from Animate to Ragdoll when knocked over, then on
 * Animate() to PreInterpolate, at the next physics step to Interpolate, and after the blend back
 * to Animate; StopRagdoll cuts it short. RagdollRig supplies the soldier, with A() giving an
 * animated bone and R() its ragdoll twin. The host is stepped at 60 steps to the second, and many
 * asserts depend on whether a step lies between two calls.
 */
using State = Skirmish.Game.Soldiers.ActiveRaggy.State;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests.Ragdoll;

public sealed class ActiveRaggyTests
{
    readonly HeadlessHost host = new();

    static float Angle(Quaternion a, Quaternion b) => Quat.Angle(a, b);

    [Fact]
    public void PreparationListsTwinsInHierarchyOrder()
    {
        var rig = new RagdollRig(Vector3.Zero);
        var raggy = rig.raggy;
        Assert.Equal(9, raggy.animatedTransforms.Count);
        Assert.Equal(9, raggy.ragdollTransforms.Count);
        // Bones are paired by index, so both lists must have the same order; a mismatch would pose
        // one limb after another.
        for (int i = 0; i < 9; i++) Assert.Equal(raggy.animatedTransforms[i].gameObject.name, raggy.ragdollTransforms[i].gameObject.name);
        Assert.Same(rig.R(HumanBodyBones.Hips).GetComponent<Rigidbody>(), raggy.MainRigidbody());
        // Nine bones need eight joints to hang together. The hips carry the main body that the
        // others hang from.
        Assert.Equal(8, raggy.joints.Length);
        Assert.Same(rig.R(HumanBodyBones.Head), raggy.HumanBoneTransform(HumanBodyBones.Head));
        Assert.Same(rig.A(HumanBodyBones.Head), raggy.AnimatedTwin(rig.R(HumanBodyBones.Head)));
        Assert.Equal(new Renderer[] { rig.bodyRenderer }, raggy.animatedRenderers);
        Assert.Equal(new Collider[] { rig.hitbox }, raggy.animatedColliders);
        // Created: the ragdoll sleeps, the animation runs even off screen, the drive is the default.
        Assert.False(rig.ragdoll.activeSelf);
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, raggy.animator!.cullingMode);
        var d = raggy.joints[0].slerpDrive;
        Assert.Equal((1000f, 3f, ActiveRaggy.MAXIMUM_DRIVE_FORCE, JointDriveMode.Position), (d.positionSpring, d.positionDamper, d.maximumForce, d.mode));
        Assert.Equal(RotationDriveMode.Slerp, raggy.joints[0].rotationDriveMode);

        raggy.ClearSerializedLists();
        Assert.Empty(raggy.animatedTransforms);
        Assert.Empty(raggy.joints);
        // Once cleared, a bone lookup gives null instead of a stale transform.
        Assert.Null(raggy.HumanBoneTransform(HumanBodyBones.Head));
    }

    [Fact]
    public void PreparationNamesWhatIsMissing()
    {
        using var log = Log.CaptureLines();
        var soldier = new GameObject("No animator");
        var a = new GameObject("A");
        a.transform.SetParent(soldier.transform, false);
        var r = new GameObject("R");
        r.transform.SetParent(soldier.transform, false);
        // No Animator on the animated root: preparation logs one line that says so and does not
        // throw.
        ActiveRaggy.Prepare(soldier, a, r);
        Assert.Single(log.Lines, l => l.Contains("has no Animator", StringComparison.Ordinal));

        a.AddComponent<Animator>();
        new GameObject("Not a bone").transform.SetParent(a.transform, false);
        // With an Animator but no humanoid skeleton, a different line is logged. The component is
        // still returned, with empty lists, so the caller gets an object without bones and not
        // null.
        var raggy = ActiveRaggy.Prepare(soldier, a, r);
        Assert.Single(log.Lines, l => l.Contains("no humanoid skeleton", StringComparison.Ordinal));
        Assert.Empty(raggy.animatedTransforms);
    }

    [Fact]
    public void RagdollTakesThePoseAndVelocityOnceAndStopRagdollGoesBack()
    {
        RagdollRig.Floor();
        var rig = new RagdollRig(new Vector3(2f, 0f, 3f));
        var raggy = rig.raggy;
        // A bent spine makes the animated pose differ from the standing one, so the head and chest
        // checks below can tell a copied pose from the ragdoll's own.
        rig.A(HumanBodyBones.Spine).localRotation = Quat.Euler(30f, 0f, 0f);
        host.Step();

        raggy.Ragdoll(new Vector3(0f, 0f, 4f));
        Assert.Equal(State.Ragdoll, raggy.state);
        Assert.True(rig.ragdoll.activeSelf);
        Assert.False(rig.bodyRenderer.enabled);
        Assert.False(rig.hitbox.enabled);
        Assert.True(Vector3.Distance(rig.A(HumanBodyBones.Head).position, rig.R(HumanBodyBones.Head).position) < 1e-4f);
        Assert.True(Angle(rig.A(HumanBodyBones.Chest).rotation, rig.R(HumanBodyBones.Chest).rotation) < 0.01f);
        // No step has run since the call, so the velocity is still exactly what was handed in.
        Assert.Equal(new Vector3(0f, 0f, 4f), raggy.MainRigidbody()!.velocity);

        host.Step(10);
        var lying = rig.R(HumanBodyBones.Hips).position;
        // Knocked over again while lying: nothing is reset.
        raggy.Ragdoll(new Vector3(0f, 10f, 0f));
        Assert.True(Vector3.Distance(lying, rig.R(HumanBodyBones.Hips).position) < 1e-5f);
        // A second call that passed its velocity on would show 10 upwards here.
        Assert.True(raggy.Velocity().Y < 5f);
        Assert.Equal(rig.R(HumanBodyBones.Hips).position, raggy.Position());

        raggy.StopRagdoll();
        Assert.Equal(State.Animate, raggy.state);
        Assert.False(rig.ragdoll.activeSelf);
        Assert.True(rig.bodyRenderer.enabled);
        Assert.True(rig.hitbox.enabled);
        // Position() follows the state: the ragdoll's hips while lying, the animated hips once
        // StopRagdoll has run.
        Assert.Equal(rig.A(HumanBodyBones.Hips).position, raggy.Position());

        // Getting up is only from lying.
        raggy.Animate();
        Assert.Equal(State.Animate, raggy.state);
    }

    [Fact]
    public void AnimatedCollidersStayWhenNotAskedToSwitchOff()
    {
        var rig = new RagdollRig(Vector3.Zero, autoDisableColliders: false);
        // The renderer is hidden whatever the collider setting, since the ragdoll is now the body
        // on show.
        rig.raggy.Ragdoll(Vector3.Zero);
        Assert.True(rig.hitbox.enabled);
        Assert.False(rig.bodyRenderer.enabled);
    }

    /// <summary>The ragdoll's root turned so that the spine lies (or stands) as wished, hips 0.15 m above the floor.</summary>
    static RagdollRig Lying(HeadlessHost host, Quaternion pose, Vector3 at)
    {
        RagdollRig.Floor();
        var rig = new RagdollRig(at);
        host.Step();
        // The fall comes first because it copies the animated pose onto the ragdoll, which would
        // undo a turn made earlier. No step follows the turn, so the caller gets the pose exactly
        // as asked for.
        rig.raggy.Ragdoll(Vector3.Zero);
        rig.ragdoll.transform.rotation = pose;
        // The hips sit 1 above the ragdoll's root, so the turned offset is taken off to bring them
        // to the wished point. With a pitch of -90 that offset is (0, 0, -1): the root goes to at
        // + (0, 0.15, 1) and the hips to at + (0, 0.15, 0).
        rig.ragdoll.transform.position = at + new Vector3(0f, 0.15f, 0f) - Vector3.Transform(new Vector3(0f, 1f, 0f), pose);
        return rig;
    }

    [Theory]
    // On its back, head to -z: stands up facing its feet, +z.
    [InlineData(-90f, 0f, 0f, 0f, 1f)]
    // On its front, head to -z: stands up facing its head, -z.
    [InlineData(90f, 180f, 0f, 0f, -1f)]
    // On its back, head to -x: faces +x.
    [InlineData(-90f, 90f, 1f, 0f, 0f)]
    // Torso within 45 degrees of vertical, turned 60 degrees: faces where the spine faces.
    [InlineData(30f, 60f, 0.8660254f, 0f, 0.5f)]
    public void PlanarForwardOnBackFrontAndUpright(float pitch, float yaw, float x, float y, float z)
    {
        // The right-hand factor acts first: the body is pitched about x, then turned about the
        // vertical.
        var pose = Quat.AngleAxis(yaw, Vector3.UnitY) * Quat.AngleAxis(pitch, Vector3.UnitX);
        var rig = Lying(host, pose, new Vector3(1f, 0f, 2f));
        // Upright means within 45 degrees of vertical, so of the four poses the one pitched by 30
        // counts. Its forward is (sin 60, 0, cos 60), while the lying poses take theirs from the
        // direction of the body and the side it lies on.
        Assert.Equal(MathF.Abs(pitch) < 45f, rig.raggy.Upright());
        var f = rig.raggy.PlanarForward();
        Assert.True(Vector3.Distance(new Vector3(x, y, z), f) < 1e-3f, $"planar forward {f}");
    }

    [Fact]
    public void GettingUpStandsOnTheGroundBelowTheHipsFacingPlanarForward()
    {
        // On its back with the head towards -x, so the soldier should rise facing its feet, +x.
        var pose = Quat.AngleAxis(90f, Vector3.UnitY) * Quat.AngleAxis(-90f, Vector3.UnitX);
        var rig = Lying(host, pose, new Vector3(1f, 0f, 2f));
        var raggy = rig.raggy;
        var hips = rig.R(HumanBodyBones.Hips).position;
        raggy.Animate();
        Assert.Equal(State.PreInterpolate, raggy.state);
        // Lying until the next physics step.
        Assert.Equal(hips, raggy.Position());
        // The physics step does the move: the soldier's root goes to the ground under the hips,
        // from height 0.15 down to 0, and turns to the planar forward.
        host.Step();
        Assert.Equal(State.Interpolate, raggy.state);
        var root = rig.soldier.transform;
        Assert.True(Vector3.Distance(new Vector3(hips.X, 0f, hips.Z), root.position) < 0.02f, $"stood at {root.position}, hips were at {hips}");
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), root.forward) < 0.01f, $"faces {root.forward}");
    }

    [Fact]
    public void WithoutGroundWithinTwoMetresTheSoldierStandsWhereItsHipsAre()
    {
        // A trigger volume (a seat's) just below is not ground.
        var trigger = new GameObject("Seat trigger") { layer = Layers.SEAT_TRIGGER };
        trigger.transform.position = new Vector3(0f, 2f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 0.5f, 2f);
        box.isTrigger = true;
        // The hips hang at 2.65, out of reach of the floor. The trigger's top at 2.25 is just 0.4
        // below them, so a ground search that counted triggers would set the soldier down there.
        var rig = Lying(host, Quat.AngleAxis(-90f, Vector3.UnitX), new Vector3(0f, 2.5f, 0f));
        var hips = rig.R(HumanBodyBones.Hips).position;
        rig.raggy.Animate();
        host.Step();
        Assert.True(Vector3.Distance(hips, rig.soldier.transform.position) < 1e-4f, $"{rig.soldier.transform.position} vs {hips}");
    }

    [Fact]
    public void TheBlendReachesTheAnimatedPoseHalfASecondAfterThePhysicsStep()
    {
        var rig = Lying(host, Quat.AngleAxis(-90f, Vector3.UnitX), new Vector3(0f, 0f, 0f));
        var raggy = rig.raggy;
        var head = rig.R(HumanBodyBones.Head);
        // Taken before getting up: this is the lying position that the blend starts from.
        var source = head.position;
        raggy.Animate();
        host.Step();
        float start = raggy.InterpolateStartTime;
        Assert.Equal((float)host.runtime.gameTime, start, 4);

        host.Step(15);   // a quarter of a second
        float t = ((float)host.runtime.gameTime - start) / raggy.interpolateDuration;
        // The far end is read from the animated head now, as the blend heads for the live pose. At
        // 0.25 s of a 0.5 s blend, t is one half.
        var expected = Vector3.Lerp(source, rig.A(HumanBodyBones.Head).position, t);
        Assert.Equal(0.5f, t, 3);
        Assert.True(Vector3.Distance(expected, head.position) < 1e-3f, $"{head.position} vs {expected}");
        Assert.Equal(State.Interpolate, raggy.state);

        // 29 steps into the blend it is still running; the 30th completes the half second, ends it
        // and switches the ragdoll off.
        host.Step(14);
        Assert.Equal(State.Interpolate, raggy.state);
        host.Step();
        Assert.Equal(State.Animate, raggy.state);
        Assert.False(rig.ragdoll.activeSelf);
    }

    [Fact]
    public void KnockedOverWhileWaitingForThePhysicsStepStaysDown()
    {
        var rig = Lying(host, Quat.AngleAxis(-90f, Vector3.UnitX), Vector3.Zero);
        var before = rig.soldier.transform.position;
        rig.raggy.Animate();
        // No step lies between the two calls, so the soldier is still in PreInterpolate. Falling
        // again must cancel the pending rise, or the next step would move the root and start the
        // blend.
        rig.raggy.Ragdoll(Vector3.Zero);
        host.Step(3);
        Assert.Equal(State.Ragdoll, rig.raggy.state);
        Assert.Equal(before, rig.soldier.transform.position);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    public void JointsAreDrivenTowardsTheLiveAnimatedPose(bool bentBeforeTheFall, int falls)
    {
        // In the air, so that no contact pushes the limbs about.
        var rig = new RagdollRig(Vector3.Zero);
        host.Step();
        var raggy = rig.raggy;
        var knee = rig.R(HumanBodyBones.LeftLowerLeg);
        var bent = Quat.AngleAxis(-70f, Vector3.UnitX);
        for (int fall = 0; fall < falls; fall++)
        {
            // The second fall starts 50 higher and reuses the same ragdoll, so whatever the first
            // one left in the joints must not shift the pose they are driven to.
            rig.soldier.transform.position = new Vector3(0f, 50f * fall, 0f);
            rig.A(HumanBodyBones.LeftLowerLeg).localRotation = bentBeforeTheFall ? bent : Quaternion.Identity;
            host.Step();
            raggy.Ragdoll(Vector3.Zero);
            // The animation bends the knee (further) after the fall began.
            rig.A(HumanBodyBones.LeftLowerLeg).localRotation = bent;
            // About a second for the drive to bring the knee to -70 degrees. It must get there
            // from a straight start and from a bent one, so the target cannot depend on the pose
            // at the moment of the fall.
            host.Step(61);
            Assert.True(Angle(bent, knee.localRotation) < 5f, $"knee is {Angle(bent, knee.localRotation)} degrees off the animated pose");
            raggy.StopRagdoll();
            rig.A(HumanBodyBones.LeftLowerLeg).localRotation = Quaternion.Identity;
        }
    }

    [Fact]
    public void AJointConfiguredInWorldSpaceLogsOnEveryFrameItIsDriven()
    {
        var rig = new RagdollRig(Vector3.Zero);
        host.Step();
        rig.raggy.joints[2].configuredInWorldSpace = true;
        using var log = Log.CaptureLines();
        // While the soldier is animated the joints are not driven, so even the wrongly configured
        // one logs nothing.
        host.Step(2);
        Assert.Empty(log.Lines);
        rig.raggy.Ragdoll(Vector3.Zero);
        host.Step(3);
        // Three steps as a ragdoll with one such joint give three errors, one for each frame.
        Assert.Equal(3, log.Lines.Count(l => l == ConfigurableJointExtensions.WORLD_SPACE_ERROR));
    }

    [Fact]
    public void ADeadSoldiersWeakDriveLetsTheBodyGoLimp()
    {
        // Lets a ragdoll fall for two seconds with the given drive and returns the angles, summed
        // over its joints, between each bone and its animated twin. A host of its own gives each
        // run a world without the other's bodies.
        float Sag(float spring, float damping)
        {
            var h = new HeadlessHost();
            RagdollRig.Floor();
            var rig = new RagdollRig(Vector3.Zero);
            h.Step();
            // Set before the fall, so that the whole two seconds run on this drive.
            rig.raggy.SetDrive(spring, damping);
            rig.raggy.Ragdoll(Vector3.Zero);
            h.Step(120);
            // How far the ragdoll's bones strayed from the standing pose it is driven towards.
            float sum = 0f;
            foreach (var j in rig.raggy.joints) sum += Angle(rig.raggy.AnimatedTwin(j.transform)!.localRotation, j.transform.localRotation);
            return sum;
        }
        float alive = Sag(700f, 3f), dead = Sag(50f, 1f);
        // Compares the two sums with each other and not with fixed angles: the weak drive must
        // stray more than twice as far as the strong one.
        Assert.True(dead > alive * 2f, $"dead {dead} vs alive {alive} degrees in all");
    }
}
