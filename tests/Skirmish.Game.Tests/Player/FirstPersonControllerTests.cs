/*
 * Tests the walking body alone: a character controller on simple boxes, driven by the touch entry
 * points and not by keys. Fixture builds the floor, an optional platform and the body, and lets it
 * settle before a test starts. Movement and jump requests are static and stay set until cleared,
 * so a stick pushed once keeps the body walking through the following frames, and Dispose has to
 * clear them for the next test.
 */
using Skirmish.Game.Player;

namespace Skirmish.Game.Tests.Player;

public sealed class FirstPersonControllerTests : IDisposable
{
    public void Dispose()
    {
        FirstPersonController.ClearTouchMoveInput();
        FirstPersonController.inTouchJump = false;
    }

    /// <summary>A flat floor with a 5 m high platform edge at z = 4, and the body standing on the platform.</summary>
    static (HeadlessHost host, FirstPersonController body, CharacterController mover) Fixture(float platformHeight = 0f)
    {
        var host = new HeadlessHost();
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        // The box is 1 m thick, so a centre at −0.5 puts the walking surface at height 0.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        if (platformHeight > 0f)
        {
            var plat = new GameObject("platform");
            plat.AddComponent<BoxCollider>().size = new Vector3(20, platformHeight, 8);
            // Centring at half its height puts the top at platformHeight, and the depth of 8 m
            // around the origin puts the edge at z = 4.
            plat.transform.position = new Vector3(0, platformHeight / 2f, 0);
        }
        var player = new GameObject("player");
        // The body is 1.8 m tall, so its centre rests about 0.9 m above the surface; starting at
        // 1.0 it drops a little instead of starting inside the floor.
        player.transform.position = new Vector3(0, platformHeight + 1.0f, 0);
        var mover = player.AddComponent<CharacterController>();
        mover.height = 1.8f;
        mover.radius = 0.35f;
        var cam = new GameObject("cameraParent");
        cam.transform.SetParent(player.transform, false);
        cam.transform.localPosition = new Vector3(0, 0.7f, 0);
        var body = player.AddComponent<FirstPersonController>();
        body.cameraParent = cam.transform;
        body.m_UseHeadBob = false;
        // Gives the body time to land, so that the start heights taken by the tests are resting
        // heights.
        host.RunFor(0.5f);
        return (host, body, mover);
    }

    [Fact]
    public void DiagonalInputMovesAtWalkSpeedNotFaster()
    {
        var (host, body, mover) = Fixture();
        var start = mover.transform.position;
        FirstPersonController.TouchToMoveInput(1f, 1f);
        host.RunFor(1f);
        var moved = (mover.transform.position - start).Flat();
        // An unlimited (1, 1) would cover 1.41 times the walking distance, well over the upper
        // bound of 1.05.
        Assert.InRange(moved.Length(), body.m_WalkSpeed * 0.85f, body.m_WalkSpeed * 1.05f);
        Assert.True(moved.X > 0.5f && moved.Z > 0.5f);
    }

    [Fact]
    public void DisabledInputIgnoresStickAndDropsTouchJumpButGravityActs()
    {
        var (host, body, mover) = Fixture();
        body.inputEnabled = false;
        var start = mover.transform.position;
        FirstPersonController.TouchToMoveInput(0f, 1f);
        FirstPersonController.TouchJump();
        float peak = start.Y;
        // The jump request must be consumed while input is off; if it stayed pending, the body
        // would leap as soon as input came back.
        host.Step(2);
        Assert.False(FirstPersonController.inTouchJump);
        Assert.True((mover.transform.position - start).Flat().Length() < 0.01f);
        body.inputEnabled = true;
        // The stick was never cleared, so the same push that was ignored before moves the body
        // now, without a new call.
        host.RunFor(0.5f, () => { peak = MathF.Max(peak, mover.transform.position.Y); return false; });
        // The jump asked for while input was off never happens; the stick now moves the body.
        Assert.True(peak < start.Y + 0.05f);
        Assert.True((mover.transform.position - start).Flat().Length() > 0.5f);
        Assert.True(mover.isGrounded);
    }

    [Fact]
    public void JumpLeavesTheGroundAndLands()
    {
        var (host, body, mover) = Fixture();
        float y0 = mover.transform.position.Y;
        FirstPersonController.TouchJump();
        float peak = y0;
        host.RunFor(1.5f, () => { peak = MathF.Max(peak, mover.transform.position.Y); return false; });
        Assert.True(peak > y0 + 0.3f);
        Assert.True(body.OnGround());
        Assert.InRange(mover.transform.position.Y, y0 - 0.05f, y0 + 0.05f);
    }

    [Fact]
    public void WalkingOffALedgeFallsFromRestingVerticalSpeed()
    {
        var (host, body, mover) = Fixture(platformHeight: 5f);
        FirstPersonController.TouchToMoveInput(0f, 1f);
        // The callback ends the run on the first frame off the ground, so the vertical speed is
        // read right at the edge; three seconds is only the limit.
        host.RunFor(3f, () => !body.OnGround());
        Assert.False(body.OnGround());
        // The stick-to-ground speed was dropped at the edge: the fall starts from zero vertical speed.
        Assert.InRange(body.MoveDir.Y, -1.5f, 0.01f);
        // Lets go of the stick, so the rest of the run is the fall and the landing without further
        // walking.
        FirstPersonController.ClearTouchMoveInput();
        host.RunFor(3f);
        Assert.True(body.OnGround());
        // Standing on the floor puts the centre near 0.9, while a body still on the platform would
        // be near 5.9.
        Assert.InRange(mover.transform.position.Y, 0.5f, 1.5f);
    }
}
