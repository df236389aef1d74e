namespace Skirmish.Game.Ui;

/// <summary>
/// The keys of the desktop's actions, one key each, stored as "key " + the action's name. The game reads an
/// action through <see cref="Get"/>, <see cref="GetDown"/> and <see cref="GetUp"/> (the bound key or mouse
/// button, or the gamepad button the front end reports as "pad " + the action's name); moving and leaning
/// also drive the input's "Horizontal", "Vertical" and "Lean" axes. Esc is kept for the pause menu.
/// </summary>
public sealed class KeyBindings
{
    public sealed record Binding(string action, string label, KeyCode defaultKey);

    public const string MOVE_FORWARD = "move forward", MOVE_BACK = "move back", MOVE_LEFT = "move left", MOVE_RIGHT = "move right";
    public const string FIRE = "fire", AIM = "aim", RELOAD = "reload", SPRINT = "sprint", CROUCH = "crouch", JUMP = "jump";
    public const string LEAN_LEFT = "lean left", LEAN_RIGHT = "lean right", USE = "use", MAP = "map";
    public const string SCOREBOARD = "scoreboard", LEAVE_MATCH = "leave match", SCORE_BAR = "score bar", HUD = "hud", RESTART = "restart";
    public const string PAD_PREFIX = "pad ";
    public const string KEY_PREFIX = "key ";
    public const int SLOTS = 5;

    /// <summary>Every action a key can be bound to, in the order the options screen lists them.</summary>
    public static readonly Binding[] BINDINGS =
    {
        new(MOVE_FORWARD, "MOVE FORWARD", KeyCode.W),
        new(MOVE_BACK, "MOVE BACK", KeyCode.S),
        new(MOVE_LEFT, "MOVE LEFT", KeyCode.A),
        new(MOVE_RIGHT, "MOVE RIGHT", KeyCode.D),
        new(FIRE, "FIRE", KeyCode.Mouse0),
        new(AIM, "AIM", KeyCode.Mouse1),
        new(RELOAD, "RELOAD", KeyCode.R),
        new(SPRINT, "SPRINT", KeyCode.LeftShift),
        new(CROUCH, "CROUCH", KeyCode.C),
        new(JUMP, "JUMP", KeyCode.Space),
        new(LEAN_LEFT, "LEAN LEFT", KeyCode.Q),
        new(LEAN_RIGHT, "LEAN RIGHT", KeyCode.E),
        new(USE, "USE", KeyCode.F),
        new(MAP, "MAP", KeyCode.M),
        new(Slot(1), "WEAPON SLOT 1", KeyCode.Alpha1),
        new(Slot(2), "WEAPON SLOT 2", KeyCode.Alpha2),
        new(Slot(3), "WEAPON SLOT 3", KeyCode.Alpha3),
        new(Slot(4), "WEAPON SLOT 4", KeyCode.Alpha4),
        new(Slot(5), "WEAPON SLOT 5", KeyCode.Alpha5),
        new(SCOREBOARD, "SCOREBOARD", KeyCode.B),
        new(LEAVE_MATCH, "LEAVE THE MATCH", KeyCode.Tab),
        new(SCORE_BAR, "SCORE BAR", KeyCode.Home),
        new(HUD, "HIDE THE HUD", KeyCode.End),
        new(RESTART, "RESTART THE LEVEL", KeyCode.I),
    };

    /// <summary>Keys no action may take: Esc opens the pause menu and cancels a rebinding.</summary>
    public static readonly KeyCode[] RESERVED = { KeyCode.None, KeyCode.Escape };

    public static string Slot(int n) => "slot " + n;

    static KeyBindings? current;
    static InputState? axesAppliedTo;

    readonly KeyCode[] keys;

    public KeyBindings() { keys = BINDINGS.Select(b => b.defaultKey).ToArray(); }
    KeyBindings(KeyCode[] keys) { this.keys = keys; }

    /// <summary>The bindings in use; read from the store on first use.</summary>
    public static KeyBindings Current
    {
        get => current ??= Load();
        set { current = value; axesAppliedTo = null; }
    }

    public KeyBindings Clone() => new((KeyCode[])keys.Clone());

    public static int IndexOf(string action) => Array.FindIndex(BINDINGS, b => b.action == action);

    public KeyCode this[string action]
    {
        get { int i = IndexOf(action); return i < 0 ? KeyCode.None : keys[i]; }
        set { int i = IndexOf(action); if (i >= 0) keys[i] = value; }
    }

    public KeyCode KeyAt(int index) => keys[index];

    /// <summary>Binds a key to an action; an action that had the key takes the action's old key instead. Returns that action, if any.</summary>
    public string? Bind(string action, KeyCode key)
    {
        int i = IndexOf(action);
        if (i < 0 || !Bindable(key)) return null;
        int other = Array.IndexOf(keys, key);
        var old = keys[i];
        keys[i] = key;
        if (other < 0 || other == i) return null;
        keys[other] = old;
        return BINDINGS[other].action;
    }

    public static bool Bindable(KeyCode key) => Enum.IsDefined(key) && Array.IndexOf(RESERVED, key) < 0;

    /// <summary>The actions that share their key with another one (none when every key is used once).</summary>
    public IEnumerable<string> Conflicts()
    {
        for (int i = 0; i < keys.Length; i++)
            if (Array.IndexOf(keys, keys[i]) != i || Array.LastIndexOf(keys, keys[i]) != i) yield return BINDINGS[i].action;
    }

    /// <summary>
    /// The stored bindings. A stored key that is unknown, reserved or already taken by an action listed
    /// earlier is replaced by the action's default, with one log line; if defaults collide after that,
    /// every action goes back to its default.
    /// </summary>
    public static KeyBindings Load()
    {
        var b = new KeyBindings();
        for (int i = 0; i < BINDINGS.Length; i++)
        {
            string storeKey = KEY_PREFIX + BINDINGS[i].action;
            if (!Settings.HasKey(storeKey)) continue;
            int code = Settings.GetInt(storeKey);
            var key = (KeyCode)code;
            if (!Bindable(key))
                Log.Write($"Stored key {code} for \"{BINDINGS[i].action}\" is not a key that can be bound; {KeyNames.Of(BINDINGS[i].defaultKey)} is used.");
            else if (Array.IndexOf(b.keys, key, 0, i) >= 0)
                Log.Write($"Stored key {KeyNames.Of(key)} for \"{BINDINGS[i].action}\" is bound twice; {KeyNames.Of(BINDINGS[i].defaultKey)} is used.");
            else b.keys[i] = key;
        }
        if (b.Conflicts().Any())
        {
            Log.Write("Stored key bindings still share keys after that; every action uses its default key.");
            return new KeyBindings();
        }
        return b;
    }

    /// <summary>Writes the bindings into the store (the caller flushes it).</summary>
    public void Store()
    {
        for (int i = 0; i < BINDINGS.Length; i++) Settings.SetInt(KEY_PREFIX + BINDINGS[i].action, (int)keys[i]);
    }

    // ================= reading =================

    static bool Held(KeyCode key) => MouseButton(key) is int m ? Input.GetMouseButton(m) : Input.GetKey(key);
    static bool Pressed(KeyCode key) => MouseButton(key) is int m ? Input.GetMouseButtonDown(m) : Input.GetKeyDown(key);
    static bool Released(KeyCode key) => MouseButton(key) is int m ? Input.GetMouseButtonUp(m) : Input.GetKeyUp(key);
    static int? MouseButton(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? key - KeyCode.Mouse0 : null;

    public static bool Get(string action) { ApplyAxes(); return Held(Current[action]) || Input.GetButton(PAD_PREFIX + action); }
    public static bool GetDown(string action) { ApplyAxes(); return Pressed(Current[action]) || Input.GetButtonDown(PAD_PREFIX + action); }
    public static bool GetUp(string action) { ApplyAxes(); return Released(Current[action]) || Input.GetButtonUp(PAD_PREFIX + action); }

    /// <summary>The action's gamepad button alone (the pad needs no pointer lock).</summary>
    public static bool PadDown(string action) => Input.GetButtonDown(PAD_PREFIX + action);
    public static bool PadHeld(string action) => Input.GetButton(PAD_PREFIX + action);

    /// <summary>Points the input's movement and lean axes at the bound keys (once per engine, again after a change).</summary>
    public static void ApplyAxes()
    {
        var input = Runtime.Current.input;
        if (axesAppliedTo == input) return;
        axesAppliedTo = input;
        var b = Current;
        input.axisBindings["Horizontal"] = (new[] { KeyNames.Of(b[MOVE_LEFT]) }, new[] { KeyNames.Of(b[MOVE_RIGHT]) });
        input.axisBindings["Vertical"] = (new[] { KeyNames.Of(b[MOVE_BACK]) }, new[] { KeyNames.Of(b[MOVE_FORWARD]) });
        input.axisBindings["Lean"] = (new[] { KeyNames.Of(b[LEAN_LEFT]) }, new[] { KeyNames.Of(b[LEAN_RIGHT]) });
        input.buttonBindings["Fire1"] = new[] { KeyNames.Of(b[FIRE]) };
        input.buttonBindings["Fire2"] = new[] { KeyNames.Of(b[AIM]) };
        input.buttonBindings["Jump"] = new[] { KeyNames.Of(b[JUMP]) };
    }
}
