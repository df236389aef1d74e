/*
 * Drives a SpectatorCamera in a headless AiWorld by injecting keys, axes, wheel steps, mouse
 * motion and clicks, then reads back its transform, speed, pointer lock and Riding target. xUnit
 * builds a new instance for each test case, so the constructor sets up a new world and camera and
 * Dispose takes them down. Injected input takes effect when the world is stepped, so the tests set
 * input, step, then assert. One step is a sixtieth of a second, which ties the step counts below
 * to seconds and distances.
 */
using Skirmish.Game.Player;
using Skirmish.Game.Tests.Ai;
using Skirmish.Game.Ui;

namespace Skirmish.Game.Tests.Player;

/// <summary>The free camera of a watched match: speeds, smoothing, look, riding along, following.</summary>
public sealed class SpectatorCameraTests : IDisposable
{
    readonly AiWorld world = new(3, frame: 1f / 60f);
    readonly SpectatorCamera spectator;

    public SpectatorCameraTests()
    {
        AiWorld.Ground();
        // The pointer rests mid-screen from the start: clicks there do not move it.
        In.SetMouse(new Vector2(640f, 360f));
        world.Step();
        var go = new GameObject("Spectator") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        spectator = go.AddComponent<SpectatorCamera>();
        go.transform.position = new Vector3(0f, 30f, 0f);
        // Lets the new camera run before the test body begins; the look test relies on the pointer
        // being locked by then.
        world.Step();
    }

    public void Dispose()
    {
        // The lock is reached through a static property and the camera sets it, so it is released
        // here rather than left for whatever runs next.
        Cursor.lockState = CursorLockMode.None;
        world.Dispose();
    }

    InputState In => world.host.runtime.input;
    Transform T => spectator.transform;

    /// <summary>
    /// Presses and releases one button (0 left, 1 right, 2 middle) in two separate steps, so that
    /// two calls in a row count as two presses. The pointer stays at mid-screen, so a click brings
    /// no look motion with it.
    /// </summary>
    void Click(int button)
    {
        In.SetMouse(new Vector2(640f, 360f), button == 0, button == 1, button == 2);
        world.Step();
        In.SetMouse(new Vector2(640f, 360f));
        world.Step();
    }

    [Theory]
    [InlineData(false, false, 20f)]
    [InlineData(false, true, 80f)]
    [InlineData(true, false, 5f)]
    [InlineData(true, true, 5f)]
    public void Speed_is_20_80_with_shift_and_5_with_ctrl_even_with_shift(bool ctrl, bool shift, float speed)
    {
        In.SetKey("left ctrl", ctrl);
        In.SetKey("left shift", shift);
        world.Step();
        // The speed multiplier is still 1 here, so the bare speeds show: ctrl gives 5 whether or
        // not shift is held.
        Assert.Equal(speed, spectator.Speed(), 4);
    }

    [Fact]
    public void Each_wheel_step_scales_the_speed_by_1_3()
    {
        for (int i = 0; i < 3; i++)
        {
            // One notch per step, so the factors multiply: 1.3 cubed is 2.197, and 20 becomes
            // 43.94. The notch back divides by 1.3 again and leaves 1.69.
            In.AddScroll(new Vector2(0f, 1f));
            world.Step();
        }
        Assert.Equal(1.3f * 1.3f * 1.3f, spectator.speedMultiplier, 5);
        Assert.Equal(20f * 1.3f * 1.3f * 1.3f, spectator.Speed(), 3);
        In.AddScroll(new Vector2(0f, -1f));
        world.Step();
        Assert.Equal(1.3f * 1.3f, spectator.speedMultiplier, 5);
    }

    [Fact]
    public void It_flies_along_its_own_axes_space_rising_and_ctrl_sinking_slowly()
    {
        // Pitched 30 degrees down and turned to +x, so that flying along world axes would miss the
        // mark: forward is about (0.87, -0.5, 0), and a second at speed 20 moves the camera about
        // (17.3, -10, 0).
        T.rotation = Quat.Euler(30f, 90f, 0f);
        var start = T.position;
        In.SetAxis("Vertical", 1f);
        world.RunFor(1f);
        Assert.True(Vector3.Distance(start + T.forward * 20f, T.position) < 0.5f, $"{T.position}");

        // Released at once (the axis's own easing out is left out here).
        In.SetAxis("Vertical", 0f);
        start = T.position;
        In.SetKey("space", true);
        world.RunFor(1f);
        In.SetKey("space", false);
        Assert.True(Vector3.Distance(start + T.up * 20f, T.position) < 0.5f, $"{T.position}");

        start = T.position;
        // Ctrl both sinks the camera and slows it, so the same second covers 5 units against the
        // 20 of space. Releasing space first keeps the two keys from working against each other.
        In.SetKey("left ctrl", true);
        world.RunFor(1f);
        In.SetKey("left ctrl", false);
        Assert.True(Vector3.Distance(start - T.up * 5f, T.position) < 0.2f, $"{T.position}");
    }

    [Fact]
    public void Smoothed_it_eases_in_and_comes_to_rest_60_physics_steps_after_the_keys_are_released()
    {
        // The middle button switches smoothing on. From here the velocity passes through a mean
        // over the last 60 samples, one per physics step.
        Click(2);
        Assert.True(spectator.smooth);
        In.SetAxis("Vertical", 1f);
        world.Step(30);
        // Half the samples are in: half speed.
        Assert.InRange(spectator.smoothVelocity.Value().Length(), 9f, 11f);
        // 90 steps in all, more than the 60 samples held, so no zero from before the key press is
        // left and the mean is the full speed.
        world.Step(60);
        Assert.Equal(20f, spectator.smoothVelocity.Value().Length(), 1);

        In.SetAxis("Vertical", 0f);
        // 55 steps after release a few fast samples remain, so step 56 still moves the camera. By
        // step 62 they have dropped out, and the position must then hold exactly.
        world.Step(55);
        var p = T.position;
        world.Step();
        Assert.NotEqual(p, T.position);
        world.Step(6);
        p = T.position;
        world.Step(30);
        Assert.Equal(p, T.position);
        Assert.Equal(Vector3.Zero, spectator.smoothVelocity.Value());
    }

    [Fact]
    public void A_mean_filter_takes_exactly_its_taps_to_follow_a_step_and_to_settle_back()
    {
        var f = new MeanFilterVector3(60);
        Assert.Equal(Vector3.Zero, f.Value());
        // 59 of 60 taps are filled and the last still holds zero, so the mean is 59/60 of the
        // input. The next tick fills it and the mean reaches the input itself.
        for (int i = 0; i < 59; i++) f.Tick(new Vector3(0.1f, 3f, -7f));
        Assert.True(Vector3.Distance(new Vector3(0.1f, 3f, -7f) * 59f / 60f, f.Value()) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.1f, 3f, -7f), f.Tick(new Vector3(0.1f, 3f, -7f))) < 1e-5f);
        // The way back mirrors it: after 59 zeros one old sample still counts, and the 60th pushes
        // it out. The result is compared with zero exactly, so rounding left over from inputs such
        // as 0.1 would fail here and would keep a released camera creeping.
        for (int i = 0; i < 59; i++) f.Tick(Vector3.Zero);
        Assert.NotEqual(Vector3.Zero, f.Value());
        Assert.Equal(Vector3.Zero, f.Tick(Vector3.Zero));
        // A filter of no taps would have nothing to average, so a count of 0 is raised to 1.
        Assert.Equal(1, new MeanFilterVector3(0).taps);
    }

    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void The_mouse_turns_it_at_three_times_the_look_sensitivity(bool invert, float pitchSign)
    {
        OptionsUi.GetOptions().mouseInvert = invert;
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        In.AddMouseDelta(new Vector2(10f, 4f));
        world.Step();
        // 0.1 per pixel on the mouse axes, 0.5 sensitivity, times 3.
        var e = T.eulerAngles;
        // 10 pixels give 1.5 degrees of yaw and 4 pixels give 0.6 of pitch. DeltaAngle brings the
        // Euler angle into a signed range, so 359.4 reads as -0.6.
        Assert.Equal(10f * 0.1f * 0.5f * 3f, e.Y, 3);
        Assert.Equal(pitchSign * 4f * 0.1f * 0.5f * 3f, Mathf.DeltaAngle(0f, e.X), 3);

        // Straight down is as far as it turns: no flip over the top.
        In.AddMouseDelta(new Vector2(0f, pitchSign * 2000f));
        world.Step();
        Assert.Equal(SpectatorCamera.MAX_PITCH, Mathf.DeltaAngle(0f, T.eulerAngles.X), 2);
    }

    [Fact]
    public void Escape_frees_the_pointer_and_stops_the_look_until_a_click_takes_it_back()
    {
        In.SetKey("escape", true);
        world.Step();
        In.SetKey("escape", false);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        var before = T.rotation;
        In.AddMouseDelta(new Vector2(50f, 0f));
        world.Step();
        Assert.Equal(before, T.rotation);

        // The click that takes the pointer back rides along on nothing, even with a body straight ahead.
        var crate = Crate(T.position + T.forward * 10f);
        Click(0);
        // One click does one job: the first locks the pointer again and leaves Riding null, and
        // the second picks the crate.
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.Null(spectator.Riding);
        Click(0);
        Assert.Same(crate.transform, spectator.Riding);
    }

    /// <summary>
    /// A two-unit box with a kinematic body: having a Rigidbody is what sets it apart from a wall,
    /// and being kinematic it stays where the test puts it instead of falling.
    /// </summary>
    static GameObject Crate(Vector3 at)
    {
        var go = new GameObject("Crate");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        return go;
    }

    [Fact]
    public void The_left_button_rides_along_on_a_body_ahead_but_not_on_level_geometry_and_the_right_lets_go()
    {
        AiWorld.Wall(new Vector3(0f, 0f, 20f), new Vector3(40f, 60f, 1f));
        Click(0);
        Assert.Null(spectator.Riding);

        var crate = Crate(T.position + T.forward * 10f);
        world.Step();
        Click(0);
        Assert.Same(crate.transform, spectator.Riding);
        // The crate is not yet turned, so this world offset is also the offset in its own frame.
        // Rotating it by the crate's new rotation therefore gives the place where the camera must
        // be.
        var offset = T.position - crate.transform.position;
        crate.transform.position += new Vector3(5f, 0f, -3f);
        crate.transform.rotation = Quat.Euler(0f, 0f, 20f);
        world.Step();
        Assert.True(Vector3.Distance(crate.transform.position + crate.transform.rotation * offset, T.position) < 1e-3f);

        Click(1);
        Assert.Null(spectator.Riding);
        // The crate was rolled 20 degrees during the ride; once let go, the view must be level
        // again.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, T.eulerAngles.Z), 3);
        var p = T.position;
        crate.transform.position += new Vector3(5f, 0f, 0f);
        world.Step();
        Assert.Equal(p, T.position);
    }

    [Fact]
    public void The_follow_key_goes_behind_each_living_soldier_in_turn_and_rides_along()
    {
        var a = world.Bot(0, new Vector3(10f, 0f, 10f), Vector3.UnitZ, new string?[] { null });
        var b = world.Bot(1, new Vector3(-20f, 0f, 40f), -Vector3.UnitZ, new string?[] { null });
        var dead = world.Bot(1, new Vector3(30f, 0f, 0f), Vector3.UnitZ, new string?[] { null });
        // Killed before the first key press, so the cycle has to pass over it.
        dead.actor.Damage(500f, 0f, true, dead.actor.Position(), Vector3.UnitZ, Vector3.Zero);

        var seen = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            // Held for one step and released for the next, so that each pass of the loop is a
            // fresh press and moves on by one soldier.
            In.SetKey(SpectatorCamera.FOLLOW_KEY, true);
            world.Step();
            In.SetKey(SpectatorCamera.FOLLOW_KEY, false);
            world.Step();
            var ridden = spectator.Riding!;
            seen.Add(ridden);
            // Behind and above it, looking its way.
            Assert.InRange(Vector3.Distance(T.position, ridden.position), 7f, 10f);
            Assert.True(T.position.Y > ridden.position.Y + 2f);
            Assert.True(Vector3.Dot(T.forward, Vector3.Normalize(ridden.position - T.position)) > 0.9f);
        }
        // Three presses for two living soldiers: the third wraps round to the first, which is the
        // one ridden below.
        Assert.Equal(new[] { a.transform, b.transform, a.transform }, seen);

        var offset = a.transform.InverseTransformPoint(T.position);
        a.actor.transform.position += new Vector3(0f, 0f, 4f);
        world.Step();
        Assert.True(Vector3.Distance(a.transform.TransformPoint(offset), T.position) < 0.05f);

        // A soldier that is removed leaves the camera where it was.
        Object.Destroy(a.gameObject);
        world.Step(2);
        // A destroyed component converts to false, so this shows that the camera did not go down
        // with the soldier it rode on.
        Assert.True(spectator);
        Assert.Null(spectator.Riding);
    }
}
