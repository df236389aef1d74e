/*
 * Flies the attack helicopter with W, S, A, D, Space and the mouse, and checks how height,
 * attitude and heading answer. The constructor builds the ground, the manager and the options,
 * seats the player as pilot and locks the cursor, so each test starts on the ground with the rotor
 * still to be spun up by holding W. Mouse motion moves pilotStick, a pitch and bank in degrees
 * that stays where it is put; the helicopter then needs a few seconds to reach it, which is why
 * the tests wait before they read its angles.
 */
using Skirmish.Content.Vehicles;
using Skirmish.Game.Battle;
using Skirmish.Game.Player;
using Skirmish.Game.Tests.Player;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>The player flying the attack helicopter on the desktop keys and the mouse.</summary>
public sealed class PlayerPilotTests : IDisposable
{
    readonly PlayerFixture f = new(desktopControls: true, floor: false);
    readonly Helicopter heli;

    public PlayerPilotTests()
    {
        // The box is 1 m thick and centred at -0.5, so its top is at height 0. It is 4 km wide to
        // keep ground under a helicopter that flies on.
        PlayerFixture.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(4000f, 1f, 4000f)).layer = Common.Layers.LEVEL;
        var managers = new GameObject("Managers");
        managers.AddComponent<ActorManager>().StartGame();
        OptionsUi.options = new OptionsUi.Options();
        heli = VehicleTemplates.AttackHelicopter(0).Instantiate(new Vector3(5f, 0f, 0f), Quaternion.Identity).GetComponent<Helicopter>()!;
        f.Spawn(Vector3.Zero);
        Assert.True(f.actor.EnterSeat(heli.seats[0]));
        Cursor.lockState = CursorLockMode.Locked;
    }

    public void Dispose()
    {
        // The manager, options and cursor lock are static and would outlive the fixture, so they
        // are put back for the next test.
        f.Dispose();
        ActorManager.instance = null;
        OptionsUi.options = null;
        Cursor.lockState = CursorLockMode.None;
    }

    InputState In => f.host.runtime.input;

    /// <summary>
    /// Euler angles may come back as 345 for -15, so both are brought into ±180° first. Bank also
    /// changes sign, to make a lean to the right positive.
    /// </summary>
    float Pitch => Mathf.DeltaAngle(0f, heli.transform.eulerAngles.X);
    float Bank => -Mathf.DeltaAngle(0f, heli.transform.eulerAngles.Z);

    /// <summary>Mouse motion over a number of frames, in pixels a frame.</summary>
    void Mouse(Vector2 perFrame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            In.AddMouseDelta(perFrame);
            f.host.Step();
        }
        f.host.Step();
    }

    void Hold(string key, float seconds)
    {
        In.SetKey(key, true);
        f.host.RunFor(seconds);
        In.SetKey(key, false);
    }

    [Fact]
    public void W_climbs_once_the_rotor_is_up_S_sinks_and_with_neither_the_height_holds()
    {
        Assert.True(f.player.mouseViewLocked);
        Hold("w", 1f);
        // The rotor is at a third of its speed: barely off the ground.
        Assert.True(heli.transform.position.Y < 1.5f, $"at {heli.transform.position.Y} m");
        Hold("w", 5f);
        Assert.True(heli.transform.position.Y > 10f, $"at {heli.transform.position.Y} m");
        // Four seconds let the climb die out before the height to be held is read.
        f.host.RunFor(4f);
        float held = heli.transform.position.Y;
        f.host.RunFor(3f);
        Assert.True(MathF.Abs(heli.transform.position.Y - held) < 1f, $"from {held} to {heli.transform.position.Y} m");
        Assert.True(MathF.Abs(heli.Velocity().Y) < 0.3f);
        Hold("s", 1.5f);
        Assert.True(heli.Velocity().Y < -3f, $"sinks at {heli.Velocity().Y} m/s");
    }

    [Fact]
    public void The_mouse_sets_the_pitch_and_bank_the_helicopter_holds_and_space_levels_them()
    {
        Hold("w", 6f);
        // 100 px back: the stick goes nose down by 12 × 0.25 × 0.05 = 0.15° a pixel.
        Mouse(new Vector2(0f, -10f), 10);
        Assert.Equal(15f, f.player.pilotStick.X, 1);
        f.host.RunFor(3f);
        Assert.InRange(Pitch, 13f, 17f);
        Assert.True(heli.LocalVelocity().Z > 3f, $"flies ahead at {heli.LocalVelocity().Z} m/s");
        // 100 px to the right banks 15° right (the helicopter turns with it).
        float heading = heli.transform.eulerAngles.Y;
        Mouse(new Vector2(10f, 0f), 10);
        f.host.RunFor(3f);
        Assert.InRange(Bank, 13f, 17f);
        // No turn key was pressed: the bank alone has to bring the heading round.
        Assert.True(Mathf.DeltaAngle(heading, heli.transform.eulerAngles.Y) > 10f);
        Hold("space", 1f);
        // Space centres the stick at once, but the helicopter follows it slowly, hence the 3 s
        // before its angles are read.
        Assert.Equal(Vector2.Zero, f.player.pilotStick);
        f.host.RunFor(3f);
        Assert.InRange(Pitch, -2f, 2f);
        Assert.InRange(Bank, -2f, 2f);
        // The stick stays within 30°.
        Mouse(new Vector2(0f, 50f), 30);
        // 30 frames of 50 px are 1500 px, which at 0.15° a pixel would be 225° without the limit.
        Assert.Equal(-30f, f.player.pilotStick.X);
    }

    [Fact]
    public void The_options_scale_the_stick_and_can_invert_its_pitch()
    {
        // The same 100 px is used in each case: 15° at sensitivity 0.5, twice that at 1, and the
        // opposite sign when inverted.
        var cases = new (float sensitivity, bool invert, float stick)[] { (0.5f, false, 15f), (1f, false, 30f), (0.5f, true, -15f) };
        foreach (var (sensitivity, invert, stick) in cases)
        {
            OptionsUi.options!.helicopterSensitivity = sensitivity;
            OptionsUi.options.heliInvertPitch = invert;
            // The stick adds up motion, so it is centred for each case. Otherwise the inverted one
            // would start from 30 and end at 15, not -15.
            f.player.pilotStick = Vector2.Zero;
            Mouse(new Vector2(0f, -10f), 10);
            Assert.Equal(stick, f.player.pilotStick.X, 1);
        }
    }

    [Fact]
    public void A_and_d_turn_and_the_turn_stops_when_they_are_let_go()
    {
        Hold("w", 6f);
        float heading = heli.transform.eulerAngles.Y;
        Hold("d", 3f);
        float turned = Mathf.DeltaAngle(heading, heli.transform.eulerAngles.Y);
        Assert.InRange(turned, 45f, 110f);
        f.host.RunFor(2f);
        // Read afresh after 2 s, so that the turn's run-out doesn't count as drift.
        heading = heli.transform.eulerAngles.Y;
        f.host.RunFor(1f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(heading, heli.transform.eulerAngles.Y)) < 3f);
        Hold("a", 2f);
        Assert.True(Mathf.DeltaAngle(heading, heli.transform.eulerAngles.Y) < -20f, $"turned {Mathf.DeltaAngle(heading, heli.transform.eulerAngles.Y)}°");
    }
}
