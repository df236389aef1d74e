/*
 * Pins down the motion of the first-person view: the damped spring by itself, then the camera rig
 * that uses such springs on a spawned player. The spring tests call Update with chosen time steps
 * and need no scene. The rig tests spawn the player, apply an input or a kick, let the host run
 * for a stretch of game time and read the camera's field of view, offset or angles. Expected
 * values hold for a 1280 by 720 screen unless a test sets another, which is why Dispose restores
 * that size.
 */
using Skirmish.Game.Player;

namespace Skirmish.Game.Tests.Player;

public sealed class SpringTests
{
    /// <summary>
    /// Uses the rig's own stiffness and drag with a bound of 0.2 on both sides of each axis, so
    /// only the number of sub-steps differs between tests.
    /// </summary>
    static Spring Stiff(int iterations) => new(PlayerFpParent.POSITION_SPRING, PlayerFpParent.POSITION_DRAG, new Vector3(-0.2f), new Vector3(0.2f), iterations);

    [Fact]
    public void SubStepsKeepAStiffSpringStableAtLowFrameRates()
    {
        // At 5 frames per second one step per frame runs away to the bound; eight sub-steps settle.
        var one = Stiff(1);
        var eight = Stiff(8);
        one.position = eight.position = new Vector3(0.1f, 0f, 0f);
        // Thirty updates of 0.2 s make 6 s of motion, long enough for the stable spring to die
        // down and the unstable one to reach its bound.
        for (int i = 0; i < 30; i++)
        {
            one.Update(0.2f);
            eight.Update(0.2f);
        }
        Assert.InRange(MathF.Abs(eight.position.X), 0f, 1e-3f);
        // Exact equality works because the clamp writes the bound itself; the sign is dropped
        // since the runaway spring may be at either end.
        Assert.Equal(0.2f, MathF.Abs(one.position.X));
    }

    [Fact]
    public void PositionIsClampedPerAxisAndNoIterationsMeansNoMotion()
    {
        var s = Stiff(8);
        // X and Y are fast enough to hit opposite bounds in one frame, while Z at 0.1 moves at
        // most about 0.1 / 60 = 0.0017 and must stay unclamped, which shows that the axes are
        // limited separately.
        s.AddVelocity(new Vector3(50f, -50f, 0.1f));
        s.Update(1f / 60f);
        Assert.Equal(0.2f, s.position.X);
        Assert.Equal(-0.2f, s.position.Y);
        Assert.InRange(s.position.Z, 1e-4f, 0.01f);

        // With zero iterations the update does no integration, so even a velocity of one on each
        // axis leaves the position at zero.
        var idle = Stiff(0);
        idle.AddVelocity(Vector3.One);
        idle.Update(1f);
        Assert.Equal(Vector3.Zero, idle.position);
    }
}

public sealed class CameraRigTests : IDisposable
{
    readonly PlayerFixture f = new();

    public void Dispose()
    {
        f.Dispose();
        Screen.SetResolution(1280, 720, false);
    }

    PlayerFpParent Rig => f.rig;

    /// <summary>
    /// The vertical angle is 2 · atan(tan(horizontal / 2) · height / width). For 90 degrees at 1280
    /// by 720 that is 2 · atan(1 · 0.5625) = 58.72; at 800 by 600 the ratio is 0.75 and gives
    /// 73.74.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 90f, 58.72f)]
    [InlineData(800, 600, 90f, 73.74f)]
    [InlineData(1280, 720, 60f, 35.98f)]
    public void HorizontalFieldOfViewBecomesVerticalForTheScreenShape(int w, int h, float horizontal, float vertical)
    {
        Screen.SetResolution(w, h, false);
        Rig.SetupVerticalFov(horizontal);
        Assert.Equal(vertical, Rig.verticalFov, 1);
        Assert.Equal(vertical, Rig.fpCamera.fieldOfView, 1);
    }

    [Fact]
    public void TheOptionsSliderChangesTheViewAtOnceAndLeavesTheAimedView()
    {
        f.Spawn(Vector3.Zero, settle: 0.2f);
        // Created with the option's 90 degrees on the 16:9 screen.
        Assert.Equal(58.72f, Rig.fpCamera.fieldOfView, 1);
        Rig.SetupVerticalFov(100f);
        f.host.Step();
        Assert.Equal(67.69f, Rig.fpCamera.fieldOfView, 1);
        Assert.Equal(PlayerFpParent.CAMERA_AIM_FOV, Rig.zoomFov);

        // Aiming blends to the aimed view in a fifth of a second.
        f.actor.aiming = true;
        f.host.RunFor(0.1f);
        // Halfway through the blend the view is (67.69 + 45) / 2 = 56.3 degrees. Precision 0
        // compares whole degrees, which leaves room for the frame on which the blend starts.
        Assert.Equal((67.69f + 45f) / 2f, Rig.fpCamera.fieldOfView, 0);
        f.host.RunFor(0.15f);
        Assert.Equal(PlayerFpParent.CAMERA_AIM_FOV, Rig.fpCamera.fieldOfView, 2);
    }

    [Fact]
    public void SprintingWidensTheViewAndWalkingBringsItBack()
    {
        f.Spawn(Vector3.Zero, settle: 0.2f);
        float hip = Rig.fpCamera.fieldOfView;
        FirstPersonController.TouchToMoveInput(0f, 1f);
        f.host.RunFor(0.3f);
        // The call toggles: this one starts the sprint and the same call further down ends it. The
        // player is already walking by then, so the widening is measured from a moving start.
        f.player.TouchSprint();
        f.host.RunFor(1f);
        float sprinting = Rig.fpCamera.fieldOfView;
        Assert.True(sprinting > hip + 2f, $"sprinting view {sprinting} degrees, walking {hip}");
        // It stays wide while the sprint lasts.
        f.host.RunFor(1f);
        Assert.Equal(sprinting, Rig.fpCamera.fieldOfView, 2);
        f.player.TouchSprint();
        f.host.RunFor(1f);
        Assert.Equal(hip, Rig.fpCamera.fieldOfView, 1);
    }

    /// <summary>
    /// A full lean shifts the head 0.4 m to its side. With a wall the shift stops at the gap, so
    /// 0.2 m of room gives 0.2, and the sign follows the lean.
    /// </summary>
    [Theory]
    [InlineData(1f, null, 0.4f)]
    [InlineData(1f, 0.2f, 0.2f)]
    [InlineData(-1f, null, -0.4f)]
    [InlineData(-0.5f, 0.1f, -0.1f)]
    public void LeaningMovesTheHeadSidewaysButNotIntoAWall(float lean, float? gap, float expected)
    {
        f.Spawn(Vector3.Zero, settle: 0.2f);
        var head = Rig.fpCameraParent!.position;
        if (gap is float g)
        {
            // The head is a ball of 0.3 m: a wall whose face is `gap` beyond it.
            float face = MathF.Sign(lean) * (PlayerFpParent.LEAN_HEAD_SPHERECAST_RADIUS + g);
            // The box is 0.5 m thick, so its centre lies 0.25 m behind the face: for a gap of 0.2
            // the face is 0.3 + 0.2 = 0.5 m from the head and the centre 0.75 m.
            PlayerFixture.Box("wall", head + new Vector3(face + MathF.Sign(lean) * 0.25f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        }
        f.host.runtime.input.SetAxis("Lean", lean);
        f.host.Step(2);
        Assert.Equal(lean, Rig.lean);
        Assert.Equal(expected, Rig.fpCamera.transform.localPosition.X, 2);
        // The view rolls against the lean: 3 degrees at full lean.
        Assert.Equal(-3f * lean, Mathf.DeltaAngle(0f, Rig.fpCamera.transform.localEulerAngles.Z), 1);
    }

    [Fact]
    public void ASecondShakeReplacesTheFirstAndRecoilDoesNotKickDuringIt()
    {
        f.Spawn(Vector3.Zero, settle: 0.2f);
        Rig.ApplyScreenshake(10f, 3);
        f.host.RunFor(0.2f);
        // Two of the three pulses have come after 0.2 s, so one is still pending when the second
        // shake starts.
        Assert.Equal(2, Rig.shakePulses);
        Rig.ApplyScreenshake(10f, 2);
        // The counter goes up before any frame has run, so a shake delivers its first pulse inside
        // the call.
        Assert.Equal(3, Rig.shakePulses);
        f.host.RunFor(0.25f);
        // The first shake's last pulse never came: only the second shake's two.
        Assert.Equal(4, Rig.shakePulses);
        Assert.True(Rig.screenshake);

        // Recoil leaves the kick target untouched while a shake is running, otherwise the shot
        // would overwrite the shake's movement.
        var shakeKick = Rig.kickEuler;
        Rig.ApplyRecoil(new Vector3(0.01f, 0.02f, -0.3f));
        Assert.Equal(shakeKick, Rig.kickEuler);

        f.host.RunFor(0.2f);
        Assert.False(Rig.screenshake);
        Assert.Equal(4, Rig.shakePulses);
        // The last pulse has to fade completely first, because the recoil below is measured in
        // hundredths of a degree from a level view.
        f.host.RunFor(0.3f);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, Rig.fpCamera.transform.localEulerAngles.X), 3);

        // A kick back (z −0.3) and to the side (x 0.01): the view pitches by 0.7 × −0.3 = −0.21 degrees and
        // turns 0.007 degrees at the kick's peak, half-way through its 0.2 s, and is back after it.
        Rig.ApplyRecoil(new Vector3(0.01f, 0.02f, -0.3f));
        var peak = Vector3.Zero;
        f.host.RunFor(0.25f, () =>
        {
            var e = Rig.fpCamera.transform.localEulerAngles;
            var now = new Vector3(Mathf.DeltaAngle(0f, e.X), Mathf.DeltaAngle(0f, e.Y), Mathf.DeltaAngle(0f, e.Z));
            // Keeps the whole sample of the frame with the largest pitch, so yaw and roll are read
            // at the same moment. The callback returns false to let the run go on to its full
            // time.
            if (MathF.Abs(now.X) > MathF.Abs(peak.X)) peak = now;
            return false;
        });
        Assert.Equal(-0.21f, peak.X, 2);
        Assert.Equal(0.007f, peak.Y, 3);
        Assert.Equal(-0.007f, peak.Z, 3);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, Rig.fpCamera.transform.localEulerAngles.X), 3);
    }

    [Fact]
    public void RecoilPushesTheWeaponBackAndTheSpringsBringItHome()
    {
        f.Spawn(Vector3.Zero, settle: 0.2f);
        var origin = Rig.localOrigin;
        Rig.ApplyRecoil(new Vector3(0f, 0f, -1f));
        Rig.ApplyWeaponSnap(0.3f, 0.4f, 4f);
        f.host.Step(3);
        // Looks only a few frames after the kick, while the weapon is still displaced; the later
        // check allows two seconds for the springs to bring it back to within 2 mm.
        Assert.True(Rig.transform.localPosition.Z < origin.Z - 0.01f);
        Assert.NotEqual(Vector3.Zero, Rig.rotationSpring.position);
        f.host.RunFor(2f);
        Assert.InRange((Rig.transform.localPosition - origin).Length(), 0f, 0.002f);
        Assert.InRange(Rig.rotationSpring.position.Length(), 0f, 0.05f);
    }
}
