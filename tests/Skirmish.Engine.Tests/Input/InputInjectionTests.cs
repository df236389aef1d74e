/*
 * Feeds keys, buttons, axes, mouse and touches into the runtime's input object and checks what
 * game code reads through the static Input class. Injected changes are picked up by the next host
 * step, so each test alternates between setting state and stepping. Down, up and motion values
 * last for one frame, while held state persists until changed. Reads made after a step see the
 * state of the frame just run.
 */
namespace Skirmish.Engine.Tests.Input;

using Input = Skirmish.Engine.Input;

public class InputInjectionTests
{
    /// <summary>
    /// Polls during Update, as game code would, so the log shows what a behaviour sees in a frame
    /// and in which order.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> log = new();
        public override void Update()
        {
            if (Input.GetKeyDown("w")) log.Add("w down");
            if (Input.GetKey(KeyCode.W)) log.Add("w held");
            if (Input.GetKeyUp("w")) log.Add("w up");
            if (Input.GetButtonDown("Fire2")) log.Add("fire2 down");
            if (Input.GetButtonDown("Slowmotion")) log.Add("slowmotion down");
        }
    }

    [Fact]
    public void KeysReportDownHeldUpOncePerChange()
    {
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Recorder>();
        var input = host.runtime.input;
        input.SetKey("w", true);
        host.Step();
        // The frame of the press reports both down and held. The release frame further on reports
        // up without held.
        Assert.Equal(new[] { "w down", "w held" }, r.log);
        r.log.Clear();
        host.Step();
        Assert.Equal(new[] { "w held" }, r.log);
        r.log.Clear();
        // Released under a capital letter although pressed as "w", so key names must match
        // regardless of case.
        input.SetKey("W", false);
        host.Step();
        Assert.Equal(new[] { "w up" }, r.log);
        r.log.Clear();
        host.Step();
        Assert.Empty(r.log);
    }

    [Fact]
    public void NamedButtonsFromBindingsAndOverrides()
    {
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Recorder>();
        var input = host.runtime.input;
        input.SetMouse(new Vector2(10, 10), right: true);    // right mouse is "Fire2"
        host.Step();
        input.SetButton("Slowmotion", true);
        host.Step();
        host.Step();
        // The mouse button stays pressed for all three frames and the injected button for two, yet
        // each is logged as down once.
        Assert.Equal(new[] { "fire2 down", "slowmotion down" }, r.log);
        Assert.True(Input.GetButton("Slowmotion"));
        // Null removes the override and hands the button back to its bindings. No bound key is
        // pressed, so that counts as a release.
        input.SetButton("Slowmotion", null);
        host.Step();
        Assert.False(Input.GetButton("Slowmotion"));
        Assert.True(Input.GetButtonUp("Slowmotion"));
    }

    [Fact]
    public void AxesFromKeysSmoothedRawAndInjected()
    {
        var host = new HeadlessHost();
        var input = host.runtime.input;
        input.SetKey("d", true);
        input.SetKey("s", true);
        host.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
        // One frame at 3 per second gives 3 / 60 = 0.05, inside the range, while the raw value has
        // already jumped to 1.
        Assert.InRange(Input.GetAxis("Horizontal"), 0.01f, 0.2f);   // ramps up at 3 per second
        host.RunFor(0.5f);
        // Half a second would ramp to 1.5, so an exact 1 also shows that the value is clamped.
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        input.SetKey("q", true);
        host.Step();
        Assert.Equal(-1f, Input.GetAxisRaw("Lean"));
        input.SetAxis("Lean", 0.25f);
        host.Step();
        // An injected value is returned as given, without the ramp, and outranks the "q" key that
        // is still held.
        Assert.Equal(0.25f, Input.GetAxis("Lean"));
        input.SetAxis("Lean", null);
        host.Step();
        // With the override gone the axis follows "q" again, which was never released.
        Assert.Equal(-1f, Input.GetAxisRaw("Lean"));
    }

    [Fact]
    public void MouseMotionScrollAndTouches()
    {
        var host = new HeadlessHost();
        var input = host.runtime.input;
        // Sets a starting position in a frame of its own, so the next move is measured from (100,
        // 100).
        input.SetMouse(new Vector2(100, 100));
        host.Step();
        input.SetMouse(new Vector2(130, 90), left: true);
        input.AddScroll(new Vector2(0, -1));
        host.Step();
        Assert.Equal(new Vector3(130, 90, 0), Input.mousePosition);
        // Motion is scaled by 0.1: 30 to the right gives 3, 10 down gives -1, and one scroll notch
        // gives -0.1.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(-0.1f, Input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));
        host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.False(Input.GetMouseButtonDown(0));

        input.PointerDown(new Vector2(50, 60), 3);
        host.Step();
        // The pointer has id 3 but is the sole touch, so it is read at index 0.
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        input.PointerMove(new Vector2(70, 60), 3);
        host.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        // The change since the previous frame: 70 - 50 = 20 across and nothing vertically.
        Assert.Equal(new Vector2(20, 0), Input.GetTouch(0).deltaPosition);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        input.PointerUp(new Vector2(70, 60), 3);
        host.Step();
        // An ended touch is still listed for one frame so that game code can see it, and is
        // dropped in the next.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }
}
