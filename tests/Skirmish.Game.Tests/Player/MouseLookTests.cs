/*
 * Checks how MouseLook turns a static touch value into rotation: pitch limits, inversion, the two
 * ways to switch it off, and the sensitivity floor. The touch value, pause flag and sensitivities
 * are static, so the constructor sets known ones before each test and Dispose clears the drag and
 * the pause.
 */
using Skirmish.Game.Player;

namespace Skirmish.Game.Tests.Player;

public sealed class MouseLookTests : IDisposable
{
    public MouseLookTests()
    {
        // Built for its effect alone: Cam() creates its objects in this engine.
        new HeadlessHost();
        MouseLook.paused = false;
        MouseLook.XSensitivity = MouseLook.YSensitivity = 2f;
    }

    public void Dispose() { MouseLook.ClearTouchLookValue(); MouseLook.paused = false; }

    static Transform Cam() => new GameObject("cam").transform;

    [Theory]
    [InlineData(-60f, 87f)]   // dragging down past the floor stops at 87 degrees
    [InlineData(60f, 273f)]   // dragging up past the sky stops at 273 degrees (-87)
    public void PitchStopsShortOfStraightDownAndUp(float drag, float expected)
    {
        var cam = Cam();
        var look = new MouseLook();
        // One transform serves as both body and camera, so yaw and pitch land on the same
        // rotation.
        look.Init(cam, cam);
        // Halved because the sensitivity of 2 doubles it again; ten calls push far beyond the
        // limit.
        MouseLook.SetTouchLookValue(0f, drag / 2f);
        for (int i = 0; i < 10; i++) look.LookRotation(cam, cam);
        Assert.Equal(expected, cam.localEulerAngles.X, 1);
    }

    [Fact]
    public void PositiveVerticalValueRaisesTheViewUnlessInverted()
    {
        var cam = Cam();
        var look = new MouseLook();
        MouseLook.SetTouchLookValue(1f, 1f);
        look.LookRotation(cam, cam);
        Assert.True(cam.forward.Y > 0f);
        Assert.True(cam.forward.X > 0f);
        // A new camera starts level, and the touch value set above still applies.
        var cam2 = Cam();
        var inverted = new MouseLook { invertY = true };
        inverted.LookRotation(cam2, cam2);
        Assert.True(cam2.forward.Y < 0f);
    }

    [Fact]
    public void DisabledOrPausedLookLeavesTheCamera()
    {
        var cam = Cam();
        var look = new MouseLook { enabled = false };
        MouseLook.SetTouchLookValue(5f, 5f);
        look.LookRotation(cam, cam);
        Assert.Equal(Quaternion.Identity, cam.localRotation);
        // Enabled again, so that only the pause can hold the camera still.
        look.enabled = true;
        MouseLook.paused = true;
        look.LookRotation(cam, cam);
        Assert.Equal(Quaternion.Identity, cam.localRotation);
    }

    [Theory]
    [InlineData(2f, 6f)]
    [InlineData(9f, 9f)]
    public void SensitivityHasAFloorOfSix(float s, float stored)
    {
        MouseLook.SetSensitivity(s);
        Assert.Equal(stored, MouseLook.XSensitivity);
        Assert.Equal(stored, MouseLook.YSensitivity);
    }
}
