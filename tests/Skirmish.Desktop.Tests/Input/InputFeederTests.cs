/*
 * Tests how InputFeeder carries window input into the engine and the engine's cursor state back to
 * the window. ScriptedWindow stands in for the real window: a test sets its keys, mouse and
 * fingers, and it logs the cursor calls it receives. Frame runs one round in a fixed order,
 * feeding input, stepping the host, then applying the cursor, and the assertions read the engine's
 * static Input afterwards. Expected positions rest on the scripted window height of 720, since
 * window y grows downwards and engine y upwards.
 */
namespace Skirmish.Desktop.Tests.Input;

using Raylib_cs;
using Skirmish.Desktop.Input;
using Input = Skirmish.Engine.Input;

/// <summary>A window whose keys, mouse and fingers the test sets; it records what is asked of its cursor.</summary>
sealed class ScriptedWindow : IWindowInput
{
    /// <summary>
    /// Keys that are down now, as opposed to pressQueue, which holds presses noted since they were
    /// last read; a quick tap appears only in the queue.
    /// </summary>
    public readonly HashSet<KeyboardKey> held = new();
    public readonly Queue<KeyboardKey> pressQueue = new();
    public readonly HashSet<MouseButton> buttons = new();
    public readonly List<(int id, Vector2 position)> fingers = new();
    public readonly List<string> cursorCalls = new();
    public Vector2 mouse, delta, wheel;

    public bool IsKeyDown(KeyboardKey key) => held.Contains(key);
    /// <summary>
    /// Hands out one press per call and 0 once the queue is empty, so a reader can loop until it
    /// gets 0.
    /// </summary>
    public int NextKeyPressed() => pressQueue.Count > 0 ? (int)pressQueue.Dequeue() : 0;
    public int ScreenHeight => 720;
    public Vector2 MousePosition => mouse;
    public Vector2 MouseDelta => delta;
    public Vector2 MouseWheel => wheel;
    public bool IsMouseButtonDown(MouseButton button) => buttons.Contains(button);
    public int TouchPointCount => fingers.Count;
    public int TouchPointId(int index) => fingers[index].id;
    public Vector2 TouchPosition(int index) => fingers[index].position;
    /// <summary>
    /// Logs every call, so a test can also see that no redundant request was made.
    /// </summary>
    public void SetCursorDisabled(bool disabled) => cursorCalls.Add(disabled ? "disable" : "enable");
    public void SetCursorHidden(bool hidden) => cursorCalls.Add(hidden ? "hide" : "show");
}

public sealed class InputFeederTests
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so host, window and feeder do
    /// not carry over between cases.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly ScriptedWindow window = new();
    readonly InputFeeder feeder;

    public InputFeederTests() => feeder = new InputFeeder(window);

    /// <summary>One frame of the program: the window's input into the engine, the engine's frame, the cursor back to the window.</summary>
    void Frame()
    {
        feeder.Feed(host.runtime);
        host.Step();
        feeder.ApplyCursor(host.runtime);
        // Motion and wheel are amounts per frame; left in place they would be fed again in the
        // next one.
        window.delta = window.wheel = Vector2.Zero;
    }

    [Theory]
    [InlineData(KeyboardKey.A, "a")]
    [InlineData(KeyboardKey.W, "w")]
    [InlineData(KeyboardKey.Z, "z")]
    [InlineData(KeyboardKey.Zero, "0")]
    [InlineData(KeyboardKey.One, "1")]
    [InlineData(KeyboardKey.Five, "5")]
    [InlineData(KeyboardKey.Kp0, "[0]")]
    [InlineData(KeyboardKey.Kp9, "[9]")]
    [InlineData(KeyboardKey.F1, "f1")]
    [InlineData(KeyboardKey.F8, "f8")]
    [InlineData(KeyboardKey.F12, "f12")]
    [InlineData(KeyboardKey.Space, "space")]
    [InlineData(KeyboardKey.Enter, "return")]
    [InlineData(KeyboardKey.KpEnter, "enter")]
    [InlineData(KeyboardKey.Escape, "escape")]
    [InlineData(KeyboardKey.Tab, "tab")]
    [InlineData(KeyboardKey.Home, "home")]
    [InlineData(KeyboardKey.End, "end")]
    [InlineData(KeyboardKey.PageUp, "page up")]
    [InlineData(KeyboardKey.Up, "up")]
    [InlineData(KeyboardKey.LeftShift, "left shift")]
    [InlineData(KeyboardKey.RightShift, "right shift")]
    [InlineData(KeyboardKey.LeftControl, "left ctrl")]
    [InlineData(KeyboardKey.RightAlt, "right alt")]
    [InlineData(KeyboardKey.Minus, "-")]
    [InlineData(KeyboardKey.Apostrophe, "'")]
    [InlineData(KeyboardKey.Grave, "`")]
    public void A_held_window_key_is_the_engine_key_of_that_name(KeyboardKey key, string name)
    {
        window.held.Add(key);
        Frame();
        Assert.True(Input.GetKeyDown(name));
        Assert.True(Input.GetKey(name));
        // Nothing else is down.
        Assert.Equal(1, InputFeeder.Keys.Count(k => Input.GetKey(k.name)));
        window.held.Remove(key);
        Frame();
        Assert.True(Input.GetKeyUp(name));
    }

    [Fact]
    public void Every_key_the_game_can_ask_for_comes_from_one_window_key()
    {
        var names = InputFeeder.Keys.Select(k => k.name).ToList();
        // Names and window keys must both be unique: a repeated one would let two keys fight over
        // a single state.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(InputFeeder.Keys.Count, InputFeeder.Keys.Select(k => k.key).Distinct().Count());
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            // None is no key, and the mouse buttons come from the mouse rather than from the key
            // table.
            if (code is KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) continue;
            Assert.Contains(KeyNames.Of(code), names);
        }
    }

    [Fact]
    public void A_tap_between_two_frames_is_down_for_one_frame_and_a_double_tap_is_two_presses()
    {
        int presses = 0;
        // GetKeyDown tells of the current frame only, so this must run exactly once after each
        // Frame.
        void Count() { if (Input.GetKeyDown("c")) presses++; }

        // Queued but not held: the key went down and up again before the window was looked at.
        window.pressQueue.Enqueue(KeyboardKey.C);
        Frame(); Count();
        Assert.True(Input.GetKey("c"));
        Frame(); Count();
        Assert.False(Input.GetKey("c"));
        Assert.Equal(1, presses);

        // Tapped in two frames running: up in between, so the game sees two presses.
        window.pressQueue.Enqueue(KeyboardKey.C);
        Frame(); Count();
        window.pressQueue.Enqueue(KeyboardKey.C);
        // The second tap arrives while the first still has the key down, so this frame must
        // release it; the press itself follows in the next frame.
        Frame(); Count();
        Assert.False(Input.GetKey("c"));
        Frame(); Count();
        Frame(); Count();
        // One from the first tap and two from the pair; without the release in between, the pair
        // would count as one.
        Assert.Equal(3, presses);
        Assert.False(Input.GetKey("c"));

        // A key held down is one press, whatever the queue says.
        window.held.Add(KeyboardKey.C);
        // The window reports a real press in both places; together they must add just one, from 3
        // to 4.
        window.pressQueue.Enqueue(KeyboardKey.C);
        Frame(); Count();
        Frame(); Count();
        Assert.True(Input.GetKey("c"));
        Assert.Equal(4, presses);
    }

    [Fact]
    public void Mouse_and_fingers_are_turned_to_y_up_and_the_mouse_button_is_never_a_second_pointer()
    {
        window.mouse = new Vector2(100f, 20f);
        Frame();
        // Flipped against the window height: 720 - 20 = 700.
        Assert.Equal(new Vector3(100f, 700f, 0f), Input.mousePosition);

        window.fingers.Add((7, new Vector2(50f, 700f)));
        Frame();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(50f, 20f), Input.GetTouch(0).position);
        window.fingers[0] = (7, new Vector2(60f, 690f));
        Frame();
        // The finger moved from y 700 to 690 in the window, which is 10 upwards in the engine.
        Assert.Equal(new Vector2(10f, 10f), Input.GetTouch(0).deltaPosition);
        window.fingers.Clear();
        Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        // Ended lasts for one frame, after which the touch is gone from the count.
        Frame();
        Assert.Equal(0, Input.touchCount);

        // The window reports a held mouse button as finger 0 too: only the mouse counts then.
        window.buttons.Add(MouseButton.Left);
        // Same position as the mouse and id 0, while the left button is down.
        window.fingers.Add((0, window.mouse));
        Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void A_locked_pointer_stays_put_and_its_motion_turns_with_y_up()
    {
        // Gives the pointer a known place before the lock, which the later assertion compares
        // with.
        window.mouse = new Vector2(300f, 200f);
        Frame();
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        Frame();
        // Only "disable" is expected: hiding is not passed on while the pointer is locked, though
        // visible is already false.
        Assert.Equal(new[] { "disable" }, window.cursorCalls);

        // The window holds a disabled cursor and reports motion; dragging right and up (window y shrinks).
        window.mouse = new Vector2(640f, 360f);
        window.delta = new Vector2(20f, -10f);
        feeder.Feed(host.runtime);
        host.Step();
        // Still the place from before the lock, 720 - 200 = 520, although the window now reports
        // (640, 360).
        Assert.Equal(new Vector3(300f, 520f, 0f), Input.mousePosition);
        float x = Input.GetAxisRaw("Mouse X"), y = Input.GetAxisRaw("Mouse Y");
        Assert.True(x > 0f && y > 0f, $"motion ({x}, {y})");
        // Motion of 20 across and 10 up must keep its ratio, 10 / 20 = 0.5, whatever sensitivity
        // scales both axes; the sign shows that y was flipped.
        Assert.Equal(0.5f, y / x, 4);

        // Freed: the pointer follows the mouse again; hidden while free, it is hidden by the window.
        Cursor.lockState = CursorLockMode.None;
        // Hands the unlock to the window before the next Feed, so that the following frame begins
        // with a free pointer.
        feeder.ApplyCursor(host.runtime);
        Frame();
        Assert.Equal(new Vector3(640f, 360f, 0f), Input.mousePosition);
        // The hide comes only after the enable, and the extra ApplyCursor call has not repeated
        // any request.
        Assert.Equal(new[] { "disable", "enable", "hide" }, window.cursorCalls);
        Cursor.visible = true;
        Frame();
        Assert.Equal("show", window.cursorCalls[^1]);
    }

    [Fact]
    public void The_wheel_scrolls_and_the_buttons_are_the_engines_mouse_buttons()
    {
        window.wheel = new Vector2(0f, -1f);
        window.buttons.Add(MouseButton.Right);
        Frame();
        Assert.True(Input.GetAxis("Mouse ScrollWheel") < 0f);
        Assert.True(Input.GetMouseButtonDown(1));
        // Guards against mixing up the button numbers: right is 1 and must not show as left, 0.
        Assert.False(Input.GetMouseButton(0));
        // Frame cleared the wheel, so a single notch must not go on scrolling; the axis returns to
        // exactly 0.
        Frame();
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
    }
}
