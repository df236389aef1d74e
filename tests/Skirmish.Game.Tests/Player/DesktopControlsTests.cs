/*
 * Drives the player through simulated keys, buttons and mouse motion and checks what arrives at
 * the controllers. The fixture is built with desktop controls on and the constructor spawns the
 * player, so a test begins with the pointer locked. Input set on the host takes effect only when a
 * frame is stepped, hence the pattern of setting, stepping and asserting. The cursor lock and the
 * options are static and are put back after use.
 */
using Skirmish.Game.Player;
using Skirmish.Game.Ui;

namespace Skirmish.Game.Tests.Player;

public sealed class DesktopControlsTests : IDisposable
{
    readonly PlayerFixture f = new(desktopControls: true);

    public DesktopControlsTests() => f.Spawn(Vector3.Zero);

    public void Dispose()
    {
        f.Dispose();
        Cursor.lockState = CursorLockMode.None;
    }

    InputState In => f.host.runtime.input;
    FpsActorController P => f.player;

    /// <summary>
    /// Holds the key for one frame and releases it for another. The released frame matters: without
    /// it a second press of the same key would be no new press, and toggles such as sprint or
    /// crouch would not flip back.
    /// </summary>
    void Press(string key)
    {
        In.SetKey(key, true);
        f.host.Step();
        In.SetKey(key, false);
        f.host.Step();
    }

    [Fact]
    public void SpawningTakesThePointerAndEscapeOrDeathGiveItBack()
    {
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Press("escape");
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        // A click on the view (no button under it) takes the pointer again, and does not fire.
        In.SetMouse(new Vector2(640f, 360f), left: true);
        f.host.Step();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(P.inTouchFire);
        In.SetMouse(new Vector2(640f, 360f), left: false);
        f.host.Step();

        // Damage of 200 is more than the player's health, so this is the death that must free the
        // pointer.
        f.actor.Damage(200f, 0f, true, f.actor.CenterPosition(), Vector3.UnitZ, Vector3.Zero);
        f.host.Step();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void DiagonalKeysWalkAtWalkingSpeed()
    {
        var start = P.transform.position;
        In.SetKey("w", true);
        In.SetKey("d", true);
        // The keys are down but no frame has run, so the move input is still zero; it is filled in
        // during the step.
        Assert.Equal(Vector2.Zero, FirstPersonController.GetTouchMoveInput());
        f.host.RunFor(1f);
        // The raw input is (1, 1), with a length of 1.41. The walked distance stays within 1.02 of
        // walking speed, so the length must be limited later, in the body's movement.
        Assert.Equal(new Vector2(1f, 1f), FirstPersonController.GetTouchMoveInput());
        var moved = P.transform.position - start;
        moved.Y = 0f;
        Assert.InRange(moved.Length(), f.body.m_WalkSpeed * 0.85f, f.body.m_WalkSpeed * 1.02f);
        // Equal shares of X and Z mean a 45 degree path, which holds because the player has not
        // turned since spawning.
        Assert.Equal(moved.X, moved.Z, 1);
        In.SetKey("w", false);
        In.SetKey("d", false);
        f.host.Step();
        Assert.Equal(Vector2.Zero, FirstPersonController.GetTouchMoveInput());
    }

    [Fact]
    public void MouseMotionTurnsTheViewWhileThePointerIsLocked()
    {
        // At 0.15 degrees a pixel, 100 pixels turn the view 15 degrees and 20 pixels upward give a
        // pitch of −3, since negative pitch looks up.
        In.AddMouseDelta(new Vector2(100f, 20f));
        f.host.Step(2);
        var e = P.fpCameraParent.localEulerAngles;
        // 0.15 degrees a pixel at the default options; moving the mouse up raises the view.
        Assert.Equal(15f, e.Y, 1);
        Assert.Equal(-3f, Mathf.DeltaAngle(0f, e.X), 1);

        Press("escape");
        // With the pointer released the same motion must be ignored, so the yaw stays at 15
        // instead of going to 30.
        In.AddMouseDelta(new Vector2(100f, 0f));
        f.host.Step(2);
        Assert.Equal(15f, P.fpCameraParent.localEulerAngles.Y, 1);
    }

    [Fact]
    public void KeysAndButtonsReachTheControllersEntryPoints()
    {
        In.SetMouse(Vector2.Zero, left: true);
        f.host.Step();
        Assert.True(P.inTouchFire);
        // Buttons left out of the call count as released, so this line both lets go of the left
        // button and presses the right one.
        In.SetMouse(Vector2.Zero, right: true);
        f.host.Step();
        Assert.False(P.inTouchFire);
        Assert.True(P.Aiming());
        In.SetMouse(Vector2.Zero);
        f.host.Step();

        Press("left shift");
        Assert.True(P.inTouchSprinting);
        Press("left shift");
        Assert.False(P.inTouchSprinting);
        Press("r");
        Assert.True(P.inTouchReloading);
        Press("c");
        Assert.True(P.crouchInput);
        Press("c");
        Assert.False(P.crouchInput);

        // Null removes a value set directly on the axis, so that the q key can drive the lean to
        // −1.
        In.SetAxis("Lean", null);
        In.SetKey("q", true);
        f.host.RunFor(0.5f);
        Assert.Equal(-1f, P.Lean());
        In.SetKey("q", false);

        float y = P.transform.position.Y;
        float peak = y;
        In.SetKey("space", true);
        f.host.Step();
        In.SetKey("space", false);
        // The height is sampled during the run because the body may already be on its way down, or
        // landed, at the end of it.
        f.host.RunFor(0.5f, () => { peak = MathF.Max(peak, P.transform.position.Y); return false; });
        Assert.True(peak > y + 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRightButtonAimsWhileHeldUnlessToggleAimIsOn(bool toggleAim)
    {
        OptionsUi.options = new OptionsUi.Options { toggleAim = toggleAim };
        try
        {
            bool Hold(int frames)
            {
                In.SetMouse(Vector2.Zero, right: true);
                f.host.Step(frames);
                return P.Aiming();
            }
            bool Release(int frames)
            {
                In.SetMouse(Vector2.Zero);
                f.host.Step(frames);
                return P.Aiming();
            }
            // With toggle aim the four steps read true, true, false, false; without it true,
            // false, true, false. The second press is what tells the two modes apart.
            Assert.True(Hold(10));
            // Held: the aim ends with the release. Toggled: it stays until the next press.
            Assert.Equal(toggleAim, Release(10));
            Assert.Equal(!toggleAim, Hold(3));
            Assert.False(Release(3));
            // The touch panel's aim button toggles only without the option (with it, "Fire2" decides alone).
            P.TouchAiming();
            f.host.Step();
            Assert.Equal(!toggleAim, P.Aiming());
        }
        finally { OptionsUi.options = null; }
    }

    [Fact]
    public void TheClickThatTakesThePointerFiresNoRoundEvenWhenHeld()
    {
        Press("escape");
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        In.SetMouse(new Vector2(640f, 360f), left: true);
        // The button stays down for 20 frames, so a click that is swallowed only on its first
        // frame would be caught here.
        f.host.Step(20);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(P.inTouchFire);
        Assert.False(P.Fire());
        // The release ends the swallowed click; only a press that begins with the pointer already
        // locked may fire.
        In.SetMouse(new Vector2(640f, 360f), left: false);
        f.host.Step();
        // The next click fires.
        In.SetMouse(new Vector2(640f, 360f), left: true);
        f.host.Step();
        Assert.True(P.Fire());
    }
}

