namespace Skirmish.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions in pixels, y up from the bottom of the screen.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

public enum CursorLockMode { None, Locked, Confined }

/// <summary>Pointer lock and visibility; the front end applies them to the window each frame.</summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => Runtime.Current.input.cursorLock;
        set => Runtime.Current.input.cursorLock = value;
    }
    public static bool visible
    {
        get => Runtime.Current.input.cursorVisible;
        set => Runtime.Current.input.cursorVisible = value;
    }
}

/// <summary>A pointer event waiting for the UI: down, move or up of the mouse (id -1) or a finger.</summary>
public readonly record struct PointerInput(PointerInputKind kind, int pointerId, Vector2 position);
public enum PointerInputKind { Down, Move, Up }

/// <summary>
/// This frame's keys, buttons, axes, mouse and touches. The front end (or a test) writes the current
/// state before <see cref="Runtime.Frame"/>; the frame start turns it into presses and releases
/// (GetKeyDown is true in the first frame a key is seen held, GetKeyUp in the first frame it is not).
/// Mouse positions are pixels with y up from the bottom of the screen; the mouse is pointer id -1.
/// </summary>
public sealed partial class InputState
{
    readonly Runtime runtime;

    internal InputState(Runtime runtime) { this.runtime = runtime; }

    // ---- keys ----
    readonly HashSet<string> keysWanted = new(StringComparer.Ordinal);
    readonly HashSet<string> keysHeld = new(StringComparer.Ordinal);
    readonly HashSet<string> keysDown = new(StringComparer.Ordinal);
    readonly HashSet<string> keysUp = new(StringComparer.Ordinal);

    // ---- buttons and axes set from outside (override the key bindings) ----
    readonly Dictionary<string, bool> buttonOverride = new(StringComparer.Ordinal);
    readonly HashSet<string> buttonHeld = new(StringComparer.Ordinal), buttonPrev = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axisOverride = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axisSmoothed = new(StringComparer.Ordinal);

    // ---- mouse ----
    Vector2 mousePos, mousePosPrev, mouseDeltaAcc, mouseDelta;
    Vector2 scrollAcc, scroll;
    readonly bool[] mouseWanted = new bool[3], mouseHeld = new bool[3], mouseDown = new bool[3], mouseUp = new bool[3];
    bool mouseDeltaExplicit;

    // ---- touches ----
    readonly Dictionary<int, Vector2> fingersWanted = new();
    readonly Dictionary<int, Touch> fingers = new();
    readonly List<Touch> touchList = new();

    // ---- UI pointer queue ----
    internal readonly List<PointerInput> pointerQueue = new();
    internal readonly List<PointerInput> pointerEvents = new();

    internal CursorLockMode cursorLock = CursorLockMode.None;
    internal bool cursorVisible = true;

    /// <summary>Named buttons and the keys or mouse buttons that drive them (first match wins).</summary>
    public readonly Dictionary<string, string[]> buttonBindings = new(StringComparer.Ordinal)
    {
        ["Fire1"] = new[] { "mouse 0", "left ctrl" },
        ["Fire2"] = new[] { "mouse 1", "left alt" },
        ["Fire3"] = new[] { "mouse 2", "left shift" },
        ["Jump"] = new[] { "space" },
        ["Slowmotion"] = new[] { "t" },
        ["Submit"] = new[] { "return", "enter" },
        ["Cancel"] = new[] { "escape" },
    };

    /// <summary>Key axes: negative keys, positive keys.</summary>
    public readonly Dictionary<string, (string[] neg, string[] pos)> axisBindings = new(StringComparer.Ordinal)
    {
        ["Horizontal"] = (new[] { "a", "left" }, new[] { "d", "right" }),
        ["Vertical"] = (new[] { "s", "down" }, new[] { "w", "up" }),
        ["Lean"] = (new[] { "q" }, new[] { "e" }),
    };

    /// <summary>How far "Mouse X"/"Mouse Y" move per pixel of mouse motion.</summary>
    public float mouseSensitivity = 0.1f;
    /// <summary>Units per second at which GetAxis follows the keys (both towards a value and back to 0).</summary>
    public float axisSensitivity = 3f;

    // ================= writing (front end and tests) =================

    /// <summary>Holds or releases a key by name ("w", "space", "left shift", "f1", ...).</summary>
    public void SetKey(string name, bool held)
    {
        name = KeyNames.Normalize(name);
        if (held) keysWanted.Add(name); else keysWanted.Remove(name);
    }

    public void SetKey(KeyCode key, bool held) => SetKey(KeyNames.Of(key), held);

    /// <summary>Holds or releases a named button directly (over its key bindings); null hands it back to the keys.</summary>
    public void SetButton(string name, bool? held)
    {
        if (held is bool h) buttonOverride[name] = h; else buttonOverride.Remove(name);
    }

    /// <summary>Fixes an axis at a value (both GetAxis and GetAxisRaw); null hands it back to the bindings.</summary>
    public void SetAxis(string name, float? value)
    {
        if (value is float v) axisOverride[name] = v; else axisOverride.Remove(name);
    }

    /// <summary>The mouse: position in pixels (y up) and the left, right, middle buttons. Left-button changes reach the UI as pointer -1.</summary>
    public void SetMouse(Vector2 position, bool left = false, bool right = false, bool middle = false)
    {
        if (position != mousePos)
        {
            if (!mouseDeltaExplicit) mouseDeltaAcc += position - mousePos;
            mousePos = position;
            pointerQueue.Add(new PointerInput(PointerInputKind.Move, -1, position));
        }
        if (left != mouseWanted[0]) pointerQueue.Add(new PointerInput(left ? PointerInputKind.Down : PointerInputKind.Up, -1, position));
        mouseWanted[0] = left; mouseWanted[1] = right; mouseWanted[2] = middle;
    }

    /// <summary>Mouse motion for this frame when the pointer is locked (the position does not move then).</summary>
    public void AddMouseDelta(Vector2 delta) { mouseDeltaAcc += delta; mouseDeltaExplicit = true; }

    /// <summary>Wheel motion in notches (positive up).</summary>
    public void AddScroll(Vector2 delta) => scrollAcc += delta;

    /// <summary>Puts a pointer down: id -1 is the mouse's left button, other ids are fingers.</summary>
    public void PointerDown(Vector2 position, int pointerId = -1)
    {
        if (pointerId < 0) { MouseMoveTo(position); SetMouse(position, true, mouseWanted[1], mouseWanted[2]); return; }
        fingersWanted[pointerId] = position;
        pointerQueue.Add(new PointerInput(PointerInputKind.Down, pointerId, position));
    }

    public void PointerMove(Vector2 position, int pointerId = -1)
    {
        if (pointerId < 0) { SetMouse(position, mouseWanted[0], mouseWanted[1], mouseWanted[2]); return; }
        if (!fingersWanted.ContainsKey(pointerId)) return;
        fingersWanted[pointerId] = position;
        pointerQueue.Add(new PointerInput(PointerInputKind.Move, pointerId, position));
    }

    public void PointerUp(Vector2 position, int pointerId = -1)
    {
        if (pointerId < 0) { MouseMoveTo(position); SetMouse(position, false, mouseWanted[1], mouseWanted[2]); return; }
        if (!fingersWanted.Remove(pointerId)) return;
        pointerQueue.Add(new PointerInput(PointerInputKind.Up, pointerId, position));
        releasedFingers[pointerId] = position;
    }

    void MouseMoveTo(Vector2 p) => SetMouse(p, mouseWanted[0], mouseWanted[1], mouseWanted[2]);

    readonly Dictionary<int, Vector2> releasedFingers = new();

    /// <summary>Releases every key, button, finger and axis override (e.g. when the window loses focus).</summary>
    public void ReleaseAll()
    {
        keysWanted.Clear();
        buttonOverride.Clear();
        axisOverride.Clear();
        if (mouseWanted[0]) SetMouse(mousePos, false);
        Array.Clear(mouseWanted);
        foreach (var (id, p) in fingersWanted.ToArray()) PointerUp(p, id);
    }

    // ================= frame edges =================

    internal void BeginFrame()
    {
        keysDown.Clear(); keysUp.Clear();
        foreach (var k in keysWanted) if (!keysHeld.Contains(k)) keysDown.Add(k);
        foreach (var k in keysHeld) if (!keysWanted.Contains(k)) keysUp.Add(k);
        keysHeld.Clear();
        keysHeld.UnionWith(keysWanted);

        for (int i = 0; i < 3; i++)
        {
            mouseDown[i] = mouseWanted[i] && !mouseHeld[i];
            mouseUp[i] = !mouseWanted[i] && mouseHeld[i];
            mouseHeld[i] = mouseWanted[i];
        }
        mouseDelta = mouseDeltaAcc; mouseDeltaAcc = Vector2.Zero; mouseDeltaExplicit = false;
        mousePosPrev = mousePos;
        scroll = scrollAcc; scrollAcc = Vector2.Zero;

        // Buttons from overrides or bindings.
        buttonPrev.Clear(); buttonPrev.UnionWith(buttonHeld);
        buttonHeld.Clear();
        foreach (var (name, keys) in buttonBindings)
            if (!buttonOverride.ContainsKey(name) && keys.Any(KeyOrMouseHeld)) buttonHeld.Add(name);
        foreach (var (name, h) in buttonOverride) if (h) buttonHeld.Add(name);

        // Touches.
        touchList.Clear();
        foreach (var (id, p) in fingersWanted)
        {
            if (fingers.TryGetValue(id, out var t))
            {
                var nt = new Touch { fingerId = id, position = p, deltaPosition = p - t.position, phase = p == t.position ? TouchPhase.Stationary : TouchPhase.Moved, tapCount = 1 };
                fingers[id] = nt;
            }
            else fingers[id] = new Touch { fingerId = id, position = p, phase = TouchPhase.Began, tapCount = 1 };
        }
        foreach (var (id, p) in releasedFingers)
        {
            var prev = fingers.TryGetValue(id, out var t) ? t.position : p;
            fingers[id] = new Touch { fingerId = id, position = p, deltaPosition = p - prev, phase = TouchPhase.Ended, tapCount = 1 };
        }
        releasedFingers.Clear();
        foreach (var t in fingers.Values) touchList.Add(t);
        touchList.Sort((a, b) => a.fingerId.CompareTo(b.fingerId));

        // Smoothed axes follow the raw value at axisSensitivity per second, snapping through 0 on reversal.
        float dt = Math.Max(0f, runtime.unscaledDeltaTime);
        foreach (var name in axisBindings.Keys)
        {
            float raw = RawAxis(name);
            axisSmoothed.TryGetValue(name, out float cur);
            if (raw != 0f && Math.Sign(raw) != Math.Sign(cur) && cur != 0f) cur = 0f;
            cur = Mathf.MoveTowards(cur, raw, axisSensitivity * dt);
            axisSmoothed[name] = cur;
        }

        pointerEvents.Clear();
        pointerEvents.AddRange(pointerQueue);
        pointerQueue.Clear();
    }

    internal void EndFrame()
    {
        // Ended touches are reported for one frame, then forgotten.
        foreach (var t in touchList) if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) fingers.Remove(t.fingerId);
    }

    bool KeyOrMouseHeld(string k)
    {
        if (k.StartsWith("mouse ", StringComparison.Ordinal) && int.TryParse(k.AsSpan(6), out int b)) return b is >= 0 and < 3 && mouseHeld[b];
        return keysHeld.Contains(k);
    }

    float RawAxis(string name)
    {
        if (axisOverride.TryGetValue(name, out var o)) return o;
        switch (name)
        {
            case "Mouse X": return mouseDelta.X * mouseSensitivity;
            case "Mouse Y": return mouseDelta.Y * mouseSensitivity;
            case "Mouse ScrollWheel": return scroll.Y * 0.1f;
        }
        if (!axisBindings.TryGetValue(name, out var b)) return 0f;
        float v = 0f;
        if (b.pos.Any(keysHeld.Contains)) v += 1f;
        if (b.neg.Any(keysHeld.Contains)) v -= 1f;
        return v;
    }

    // ================= reading =================

    public bool GetKey(string name) => keysHeld.Contains(KeyNames.Normalize(name));
    public bool GetKeyDown(string name) => keysDown.Contains(KeyNames.Normalize(name));
    public bool GetKeyUp(string name) => keysUp.Contains(KeyNames.Normalize(name));
    public bool anyKey => keysHeld.Count > 0 || mouseHeld.Any(b => b);
    public bool anyKeyDown => keysDown.Count > 0 || mouseDown.Any(b => b);

    public bool GetButton(string name) => buttonHeld.Contains(name);
    public bool GetButtonDown(string name) => buttonHeld.Contains(name) && !buttonPrev.Contains(name);
    public bool GetButtonUp(string name) => !buttonHeld.Contains(name) && buttonPrev.Contains(name);

    public float GetAxisRaw(string name) => RawAxis(name);
    public float GetAxis(string name)
    {
        if (axisOverride.TryGetValue(name, out var o)) return o;
        return axisSmoothed.TryGetValue(name, out var v) ? v : RawAxis(name);
    }

    public Vector3 mousePosition => new(mousePos.X, mousePos.Y, 0f);
    public Vector2 mouseDeltaPixels => mouseDelta;
    public Vector2 mouseScrollDelta => scroll;
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && mouseHeld[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && mouseDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && mouseUp[b];

    public int touchCount => touchList.Count;
    public Touch GetTouch(int i) => touchList[i];
    public IReadOnlyList<Touch> touches => touchList;
}
