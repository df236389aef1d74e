/*
 * Builds the HUD touch panel beside a spawned player and checks what finger contacts turn into:
 * move and look values, car input, fire, and the wishes held on the player's controller. Pointers
 * are injected into the host's input state under an id, and a host step lets the panel handle
 * them, so each gesture is a down, move or up followed by a step. The driving test calls the drive
 * control's methods directly instead. Move and look values are read through static getters on
 * FirstPersonController and MouseLook, the rest from the panel or the player.
 */
using Skirmish.Content.Hud;
using Skirmish.Game.Player;

namespace Skirmish.Game.Tests.Player;

/// <summary>The touch panel on a 1280 × 720 canvas (one canvas unit per pixel), worked by injected pointers.</summary>
public sealed class TouchControlsTests : IDisposable
{
    readonly PlayerFixture f = new();
    readonly TouchPanelLayout.Panels panel;

    public TouchControlsTests()
    {
        var canvas = UiBuilder.Canvas("HUD", 10, new Vector2(1280, 720));
        panel = TouchPanelLayout.Build(canvas.transform);
        f.Spawn(Vector3.Zero, settle: 0.2f);
    }

    public void Dispose() => f.Dispose();

    InputState In => f.host.runtime.input;
    FpsActorController P => f.player;

    /// <summary>Where a control is on the screen, as this test's engine lays it out.</summary>
    Vector2 Centre(Component c)
    {
        // Screen rectangles depend on the current runtime, so the fixture's own is selected before
        // one is read.
        f.host.runtime.MakeCurrent();
        return c.GetComponent<RectTransform>()!.screenRect.center;
    }

    [Fact]
    public void TheStickFollowsTheFingerToFullDeflectionAndGoesHomeWhenLifted()
    {
        f.host.runtime.MakeCurrent();
        var home = panel.joystick.BasePosition();
        Assert.Equal(new Vector2(170f, 160f), home);

        In.PointerDown(new Vector2(300f, 200f), 1);
        f.host.Step();
        // The stick's base jumps to where the finger lands, so deflection is measured from the
        // touch and not from the home position.
        Assert.Equal(new Vector2(300f, 200f), panel.joystick.BasePosition());

        // 250 pixels to the right of the base, well past the reach of 100: both the input and the
        // knob stop at full deflection.
        In.PointerMove(new Vector2(550f, 200f), 1);
        f.host.Step();
        Assert.Equal(new Vector2(1f, 0f), FirstPersonController.GetTouchMoveInput());
        var knob = Centre(panel.joystick.joystick) - panel.joystick.BasePosition();
        Assert.Equal(100f, knob.X, 2);
        Assert.Equal(0f, knob.Y, 2);

        // Half way up and to the left: the input is the deflection over 100 pixels.
        In.PointerMove(new Vector2(270f, 250f), 1);
        f.host.Step(2);
        Assert.Equal(new Vector2(-0.3f, 0.5f), FirstPersonController.GetTouchMoveInput());

        In.PointerUp(new Vector2(270f, 250f), 1);
        f.host.Step();
        Assert.Equal(home, panel.joystick.BasePosition());
        Assert.Equal(home, Centre(panel.joystick.joystick));
        Assert.Equal(Vector2.Zero, FirstPersonController.GetTouchMoveInput());
    }

    [Fact]
    public void LookDragTurnsByTheMotionSinceTheLastFrame()
    {
        In.PointerDown(new Vector2(800f, 400f), 2);
        f.host.Step();
        In.PointerMove(new Vector2(805f, 400f), 2);
        f.host.Step();
        // The first drag event only marks where the drag starts.
        Assert.True(panel.look.isDragging);
        Assert.Equal(Vector2.Zero, MouseLook.GetTouchToMouseInput());

        // Look values are a tenth per pixel moved since the last frame: 5 right and 3 down give
        // (0.5, -0.3).
        In.PointerMove(new Vector2(810f, 397f), 2);
        f.host.Step();
        Assert.Equal(new Vector2(0.5f, -0.3f), MouseLook.GetTouchToMouseInput());
        Assert.Equal(6f, MouseLook.XSensitivity, 3);

        // A finger resting between frames gives no turn; a big swipe is capped at one unit.
        f.host.Step();
        Assert.Equal(Vector2.Zero, MouseLook.GetTouchToMouseInput());
        // The view took the value once: 0.5 × sensitivity 6 × the options' 0.5.
        Assert.Equal(1.5f, P.fpCameraParent.localEulerAngles.Y, 2);
        // 90 pixels would be 9 units and come out as 1.
        In.PointerMove(new Vector2(900f, 397f), 2);
        f.host.Step();
        Assert.Equal(new Vector2(1f, 0f), MouseLook.GetTouchToMouseInput());

        // Aiming on foot makes the look three times slower.
        f.actor.aiming = true;
        // 15 pixels are 1.5 units, and a third of that is 0.5. Capping at 1 before dividing would
        // give 0.33, so the slowdown has to come first.
        In.PointerMove(new Vector2(915f, 397f), 2);
        f.host.Step();
        Assert.Equal(0.5f, MouseLook.GetTouchToMouseInput().X, 4);

        In.PointerUp(new Vector2(915f, 397f), 2);
        f.host.Step();
        Assert.False(panel.look.isDragging);
        Assert.Equal(Vector2.Zero, MouseLook.GetTouchToMouseInput());
    }

    [Fact]
    public void DrivingRampsTenthsPerFrameAcceleratorOverBrakeLeftOverRight()
    {
        var d = panel.drive;
        d.TouchToAccelerated();
        // Nine frames reach 0.9 and the tenth must land on exactly 1, without the rounding error
        // that adding up tenths leaves.
        f.host.Step(9);
        Assert.Equal(0.9f, d.touchVertical, 4);
        f.host.Step();
        Assert.Equal(1f, d.touchVertical);
        Assert.Equal(1f, P.CarInput().Y);

        d.TouchToBreak();
        f.host.Step(5);
        // With both pedals held the accelerator wins, and the value stays at 1.
        Assert.Equal(1f, d.touchVertical);
        d.NotAccelerated();
        f.host.Step();
        // Letting go of the accelerator does not ramp down from 1: the brake, still held, starts
        // from zero and shows its first tenth on the next frame.
        Assert.Equal(-0.1f, d.touchVertical, 4);
        f.host.Step(9);
        Assert.Equal(-1f, d.touchVertical);

        d.TouchToRight();
        d.TouchToLeft();
        f.host.Step(3);
        // Left is negative. Right was pressed first and is still held, yet the value runs three
        // tenths to the left.
        Assert.Equal(-0.3f, d.touchHorizantal, 4);

        d.NotBreak();
        d.NotLeft();
        d.NotRight();
        // With nothing held, ten frames are enough for both axes to be back at exactly zero.
        f.host.Step(10);
        Assert.Equal(Vector2.Zero, P.CarInput());
    }

    [Fact]
    public void FireIsHeldWhileTheFingerRestsAndLetGoWhenThePanelGoes()
    {
        var fire = Centre(panel.buttons["Fire"]);
        In.PointerDown(fire, 3);
        f.host.Step();
        Assert.True(P.inTouchFire);
        In.PointerUp(fire, 3);
        f.host.Step();
        Assert.False(P.inTouchFire);

        In.PointerDown(fire, 3);
        f.host.Step();
        Assert.True(P.inTouchFire);
        // The finger is still down and no step follows, so hiding the panel must itself clear the
        // fire flag at once. Otherwise the player would go on firing with no button left to
        // release.
        panel.walkingPanel.SetActive(false);
        Assert.False(P.inTouchFire);
    }

    [Fact]
    public void ButtonsPassTheirWishesOnAndThePostureButtonShowsTheOtherPosture()
    {
        // Press and release fall in separate frames, so the button sees a whole tap. The centre is
        // looked up anew for each tap.
        void Tap(string name)
        {
            var at = Centre(panel.buttons[name]);
            In.PointerDown(at, 4);
            f.host.Step();
            In.PointerUp(at, 4);
            f.host.Step();
        }

        Tap("Aim");
        Assert.True(P.inTouchAiming);
        Tap("Sprint");
        Assert.True(P.inTouchSprinting);
        Tap("Reload");
        Assert.True(P.inTouchReloading);

        // The posture button shows "crouch" while standing and "stand" while crouched.
        Assert.True(panel.control.downIcon!.activeSelf);
        Assert.False(panel.control.standIcon!.activeSelf);
        Tap("Crouch");
        Assert.True(P.crouchInput);
        // The tap sets the wish at once, while the posture follows as the player runs; the icons
        // are checked after that.
        f.host.RunFor(0.5f);
        Assert.True(P.crouching);
        Assert.False(panel.control.downIcon.activeSelf);
        Assert.True(panel.control.standIcon.activeSelf);
    }
}
