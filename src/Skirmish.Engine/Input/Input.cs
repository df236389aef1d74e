/*
 * Gives game code static access to the input of whichever runtime is current, forwarding each
 * query to its InputState. Key codes are first turned into names by KeyNames, because InputState
 * stores keys as strings. The same class normalizes the names that callers write, so both routes
 * meet at one spelling. Its table, the aliases in Normalize and the bindings in InputState must
 * therefore agree on the names.
 */
namespace Skirmish.Engine;

/// <summary>The current engine's input, read by game code (see <see cref="InputState"/> for the frame semantics).</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each read and not cached, so a call after another runtime becomes current reads
    /// that runtime's input.
    /// </summary>
    static InputState I => Runtime.Current.input;

    public static bool GetKey(string name) => I.GetKey(name);
    public static bool GetKeyDown(string name) => I.GetKeyDown(name);
    public static bool GetKeyUp(string name) => I.GetKeyUp(name);
    public static bool GetKey(KeyCode key) => I.GetKey(KeyNames.Of(key));
    public static bool GetKeyDown(KeyCode key) => I.GetKeyDown(KeyNames.Of(key));
    public static bool GetKeyUp(KeyCode key) => I.GetKeyUp(KeyNames.Of(key));
    /// <summary>
    /// Counts held mouse buttons as well as keys; anyKeyDown does the same for presses.
    /// </summary>
    public static bool anyKey => I.anyKey;
    public static bool anyKeyDown => I.anyKeyDown;

    /// <summary>
    /// Button names are matched exactly, without the normalizing that key names get: "Jump" works,
    /// "jump" does not.
    /// </summary>
    public static bool GetButton(string name) => I.GetButton(name);
    public static bool GetButtonDown(string name) => I.GetButtonDown(name);
    public static bool GetButtonUp(string name) => I.GetButtonUp(name);

    /// <summary>Smoothed axis value in [-1, 1] for key axes; mouse axes are motion this frame.</summary>
    public static float GetAxis(string name) => I.GetAxis(name);
    /// <summary>
    /// Key axes give -1, 0 or 1 with no smoothing, and opposite keys held together cancel to 0. A
    /// value fixed by SetAxis is returned as it is, and an unknown name gives 0.
    /// </summary>
    public static float GetAxisRaw(string name) => I.GetAxisRaw(name);

    /// <summary>Pixels, x right from the left edge, y up from the bottom edge.</summary>
    public static Vector3 mousePosition => I.mousePosition;
    /// <summary>Wheel notches this frame (y positive up).</summary>
    public static Vector2 mouseScrollDelta => I.mouseScrollDelta;
    /// <summary>
    /// 0 is left, 1 right and 2 middle; any other number gives false.
    /// </summary>
    public static bool GetMouseButton(int button) => I.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => I.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => I.GetMouseButtonUp(button);
    public static bool mousePresent => true;

    public static int touchCount => I.touchCount;
    /// <summary>
    /// The index is a place in this frame's list, sorted by finger id, and not the finger id
    /// itself. It must be below touchCount.
    /// </summary>
    public static Touch GetTouch(int index) => I.GetTouch(index);
    /// <summary>
    /// Copies the list into a new array on each read, so loops are cheaper with touchCount and
    /// GetTouch.
    /// </summary>
    public static Touch[] touches => I.touches.ToArray();
    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get; set; } = true;
}

/// <summary>
/// KeyNames.Build reaches the letters, both digit rows and F1 to F12 by adding offsets, so each of
/// these runs must stay unbroken and in order.
/// </summary>
public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    Space, Return, KeypadEnter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Quote, LeftBracket, RightBracket, BackQuote,
    Mouse0, Mouse1, Mouse2,
}

/// <summary>Key names as game code writes them ("w", "left shift", "f1") and their key codes.</summary>
public static class KeyNames
{
    static readonly Dictionary<KeyCode, string> names = Build();

    static Dictionary<KeyCode, string> Build()
    {
        var d = new Dictionary<KeyCode, string>();
        // The offset from A picks the letter: C is 2 past A, giving "c".
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) d[k] = ((char)('a' + (k - KeyCode.A))).ToString();
        // Brackets keep the two digit rows apart: Alpha7 is "7", Keypad7 is "[7]".
        for (int i = 0; i <= 9; i++) { d[KeyCode.Alpha0 + i] = i.ToString(); d[KeyCode.Keypad0 + i] = $"[{i}]"; }
        // Starts at 1, hence the -1: for i = 12 the key is F1 + 11, which is F12.
        for (int i = 1; i <= 12; i++) d[KeyCode.F1 + i - 1] = $"f{i}";
        d[KeyCode.Space] = "space"; d[KeyCode.Return] = "return"; d[KeyCode.KeypadEnter] = "enter";
        d[KeyCode.Escape] = "escape"; d[KeyCode.Tab] = "tab"; d[KeyCode.Backspace] = "backspace";
        d[KeyCode.Delete] = "delete"; d[KeyCode.Insert] = "insert"; d[KeyCode.Home] = "home"; d[KeyCode.End] = "end";
        d[KeyCode.PageUp] = "page up"; d[KeyCode.PageDown] = "page down";
        d[KeyCode.UpArrow] = "up"; d[KeyCode.DownArrow] = "down"; d[KeyCode.LeftArrow] = "left"; d[KeyCode.RightArrow] = "right";
        d[KeyCode.LeftShift] = "left shift"; d[KeyCode.RightShift] = "right shift";
        d[KeyCode.LeftControl] = "left ctrl"; d[KeyCode.RightControl] = "right ctrl";
        d[KeyCode.LeftAlt] = "left alt"; d[KeyCode.RightAlt] = "right alt";
        d[KeyCode.Minus] = "-"; d[KeyCode.Equals] = "="; d[KeyCode.Comma] = ","; d[KeyCode.Period] = ".";
        d[KeyCode.Slash] = "/"; d[KeyCode.Backslash] = "\\"; d[KeyCode.Semicolon] = ";"; d[KeyCode.Quote] = "'";
        d[KeyCode.LeftBracket] = "["; d[KeyCode.RightBracket] = "]"; d[KeyCode.BackQuote] = "`";
        // InputState.KeyOrMouseHeld parses the number after "mouse ", so bindings depend on this
        // exact form.
        d[KeyCode.Mouse0] = "mouse 0"; d[KeyCode.Mouse1] = "mouse 1"; d[KeyCode.Mouse2] = "mouse 2";
        d[KeyCode.None] = "none";
        return d;
    }

    /// <summary>
    /// The table covers the declared codes, so the fallback serves values outside the enum or
    /// members added without a name.
    /// </summary>
    public static string Of(KeyCode key) => names.TryGetValue(key, out var n) ? n : key.ToString().ToLowerInvariant();

    /// <summary>Lower case, trimmed, with a few common spellings mapped to the canonical name.</summary>
    public static string Normalize(string name)
    {
        var n = name.Trim().ToLowerInvariant();
        // Results must be spelled as in Build, or lookups miss: " LShift " becomes "lshift", then
        // "left shift". Canonical names pass through unchanged, so normalizing twice does no harm,
        // and "enter" and "return" stay two separate keys.
        return n switch
        {
            "esc" => "escape",
            "enter" or "return" => n,
            "leftshift" or "lshift" => "left shift",
            "rightshift" or "rshift" => "right shift",
            "left control" or "leftctrl" or "lctrl" => "left ctrl",
            "right control" or "rightctrl" or "rctrl" => "right ctrl",
            "up arrow" => "up",
            "down arrow" => "down",
            "left arrow" => "left",
            "right arrow" => "right",
            _ => n,
        };
    }
}
