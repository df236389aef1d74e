using Raylib_cs;
using Skirmish.Engine;

namespace Skirmish.Desktop.Input;

/// <summary>
/// Copies the window's keyboard, mouse and touches into the engine's input before each frame. Mouse
/// and touch positions are turned into engine pixels (y up from the bottom). The left mouse button and
/// the fingers become UI pointers, so every on-screen control can be worked with the mouse.
/// </summary>
public sealed class InputFeeder
{
    static readonly (KeyboardKey key, string name)[] keys = BuildKeys();
    readonly IWindowInput window;
    readonly HashSet<int> fingersDown = new();
    readonly HashSet<int> queuedPresses = new();
    readonly HashSet<KeyboardKey> reportedDown = new();
    readonly HashSet<KeyboardKey> tapsCarried = new();
    bool cursorDisabled, cursorHidden;

    public InputFeeder(IWindowInput? window = null) => this.window = window ?? new RaylibWindowInput();

    /// <summary>The window's keys and the engine's names for them.</summary>
    public static IReadOnlyList<(KeyboardKey key, string name)> Keys => keys;

    static (KeyboardKey, string)[] BuildKeys()
    {
        var l = new List<(KeyboardKey, string)>();
        for (int i = 0; i < 26; i++) l.Add((KeyboardKey.A + i, ((char)('a' + i)).ToString()));
        for (int i = 0; i < 10; i++) { l.Add((KeyboardKey.Zero + i, i.ToString())); l.Add((KeyboardKey.Kp0 + i, $"[{i}]")); }
        for (int i = 0; i < 12; i++) l.Add((KeyboardKey.F1 + i, $"f{i + 1}"));
        l.AddRange(new (KeyboardKey, string)[]
        {
            (KeyboardKey.Space, "space"), (KeyboardKey.Enter, "return"), (KeyboardKey.KpEnter, "enter"),
            (KeyboardKey.Escape, "escape"), (KeyboardKey.Tab, "tab"), (KeyboardKey.Backspace, "backspace"),
            (KeyboardKey.Delete, "delete"), (KeyboardKey.Insert, "insert"), (KeyboardKey.Home, "home"), (KeyboardKey.End, "end"),
            (KeyboardKey.PageUp, "page up"), (KeyboardKey.PageDown, "page down"),
            (KeyboardKey.Up, "up"), (KeyboardKey.Down, "down"), (KeyboardKey.Left, "left"), (KeyboardKey.Right, "right"),
            (KeyboardKey.LeftShift, "left shift"), (KeyboardKey.RightShift, "right shift"),
            (KeyboardKey.LeftControl, "left ctrl"), (KeyboardKey.RightControl, "right ctrl"),
            (KeyboardKey.LeftAlt, "left alt"), (KeyboardKey.RightAlt, "right alt"),
            (KeyboardKey.Minus, "-"), (KeyboardKey.Equal, "="), (KeyboardKey.Comma, ","), (KeyboardKey.Period, "."),
            (KeyboardKey.Slash, "/"), (KeyboardKey.Backslash, "\\"), (KeyboardKey.Semicolon, ";"), (KeyboardKey.Apostrophe, "'"),
            (KeyboardKey.LeftBracket, "["), (KeyboardKey.RightBracket, "]"), (KeyboardKey.Grave, "`"),
        });
        return l.ToArray();
    }

    public void Feed(Runtime runtime)
    {
        var input = runtime.input;
        // A key pressed and released between two frames is only in the window's press queue: report it
        // down for one frame, so quick taps are not lost on slow frames. A tap while the key is reported
        // down (a double tap) is reported up now and down in the next frame, so it counts as a press too.
        queuedPresses.Clear();
        for (int k = window.NextKeyPressed(); k != 0; k = window.NextKeyPressed()) queuedPresses.Add(k);
        foreach (var (key, name) in keys)
        {
            bool down = window.IsKeyDown(key);
            bool tap = tapsCarried.Remove(key) | queuedPresses.Contains((int)key);
            if (!down && tap)
            {
                if (reportedDown.Contains(key)) tapsCarried.Add(key);
                else down = true;
            }
            if (down) reportedDown.Add(key); else reportedDown.Remove(key);
            input.SetKey(name, down);
        }

        int h = window.ScreenHeight;
        var m = window.MousePosition;
        var pos = new Vector2(m.X, h - m.Y);
        bool left = window.IsMouseButtonDown(MouseButton.Left);
        bool right = window.IsMouseButtonDown(MouseButton.Right), middle = window.IsMouseButtonDown(MouseButton.Middle);
        if (cursorDisabled)
        {
            // A locked pointer does not move; its motion still turns the view.
            var d = window.MouseDelta;
            input.AddMouseDelta(new Vector2(d.X, -d.Y));
            input.SetMouse(input.mousePosition.AsVector2(), left, right, middle);
        }
        else input.SetMouse(pos, left, right, middle);
        var wheel = window.MouseWheel;
        if (wheel != Vector2.Zero) input.AddScroll(new Vector2(wheel.X, wheel.Y));

        // The desktop window system reports the mouse as touch point 0 as well: real touches are only
        // taken while the mouse button is up, so one press is never two pointers.
        var seen = new HashSet<int>();
        int n = left ? 0 : window.TouchPointCount;
        for (int i = 0; i < n; i++)
        {
            int id = window.TouchPointId(i);
            if (id < 0) id = i;
            var tp = window.TouchPosition(i);
            var p = new Vector2(tp.X, h - tp.Y);
            seen.Add(id);
            if (fingersDown.Add(id)) input.PointerDown(p, id);
            else input.PointerMove(p, id);
        }
        foreach (var id in fingersDown.ToArray())
            if (!seen.Contains(id)) { input.PointerUp(pos, id); fingersDown.Remove(id); }
    }

    /// <summary>Applies the game's pointer lock and visibility to the window.</summary>
    public void ApplyCursor(Runtime runtime)
    {
        bool wantLocked = runtime.input.wantedCursorLock == CursorLockMode.Locked;
        if (wantLocked != cursorDisabled)
        {
            window.SetCursorDisabled(wantLocked);
            cursorDisabled = wantLocked;
            cursorHidden = wantLocked;
        }
        if (!cursorDisabled)
        {
            bool hide = !runtime.input.wantedCursorVisible;
            if (hide != cursorHidden)
            {
                window.SetCursorHidden(hide);
                cursorHidden = hide;
            }
        }
    }
}

static class VectorConvert
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
