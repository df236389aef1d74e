using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Ui;

namespace Skirmish.Game.Player;

/// <summary>
/// Keyboard and mouse for the desktop, feeding the same entry points and process-wide values as the touch
/// panel: W A S D move (and drive when seated), the mouse looks while the pointer is locked, left button
/// fires, the right button ("Fire2") aims (read by the player controller), R reloads, Shift toggles sprint, C toggles crouch, Space jumps (brakes when
/// seated), F enters or leaves a seat, V looks at the vehicle from behind, M opens the map; Q and E lean through the "Lean" axis; 1 to 5, F1 to F8 and the wheel are
/// read by the player controller itself. Clicking the view locks the pointer; Esc, death, the loadout
/// screen and the in-game menu free it so the screens can be used with the mouse.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>Look input per unit of the "Mouse X"/"Mouse Y" axes (0.1 per pixel): about 0.15 degrees a pixel at the default options.</summary>
    public float mouseLookScale = 0.5f;
    /// <summary>Look input per second of a fully deflected stick: about 180 degrees a second at the default options.</summary>
    const float GAMEPAD_LOOK_RATE = 60f;

    FpsActorController? player;
    bool keyboardMoving;
    bool mouseLooking;
    bool mouseFiring;
    bool wasAlive;
    bool tookPointer;
    bool menuWasOpen;
    int settleFrames;

    public override void Awake()
    {
        player = GetComponent<FpsActorController>();
        KeyBindings.ApplyAxes();
    }

    /// <summary>A pointer taken for mouse look is given back when these controls go (the match ends, the player is removed).</summary>
    public override void OnDisable()
    {
        if (Locked) SetLocked(false);
    }

    static bool Locked => Cursor.lockState == CursorLockMode.Locked;

    public override void Update()
    {
        // A watched match has no player to steer: the spectator camera has the keys and the pointer.
        if (!player || (GameManager.instance && GameManager.instance!.spectating)) return;
        var actor = player!.actor;
        bool alive = actor && !actor.dead;

        UpdatePointerLock(alive);
        Move();
        Look();
        Buttons(alive);
        wasAlive = alive;
    }

    void UpdatePointerLock(bool alive)
    {
        tookPointer = false;
        bool screensOpen = LoadoutUi.IsOpen() || IngameMenuUi.IsOpen();
        bool resumed = menuWasOpen && !IngameMenuUi.IsOpen();
        menuWasOpen = IngameMenuUi.IsOpen();
        if (Locked && (Input.GetKeyDown("escape") || !alive || screensOpen)) SetLocked(false);
        else if (!Locked && alive && !screensOpen)
        {
            // Spawning takes the pointer, and so does leaving the pause menu; so does a click on the view (not on a button).
            if (!wasAlive || resumed) SetLocked(true);
            else if (Input.GetMouseButtonDown(0) && ClickOnView())
            {
                SetLocked(true);
                tookPointer = true;
            }
        }
    }

    static bool ClickOnView()
    {
        var p = Input.mousePosition;
        var hit = Runtime.Current.ui.Raycast(new Vector2(p.X, p.Y));
        return hit == null || hit.GetComponent<TouchRotateController>() != null;
    }

    void SetLocked(bool locked)
    {
        // The window recentres a pointer it captures: the jump is no look.
        if (locked) settleFrames = 2;
        Cursor.lockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !locked;
    }

    void Move()
    {
        // The stick has the move input while a finger is on it.
        if (JoyController.instance && JoyController.instance!.isHeld) return;
        float h = Input.GetAxisRaw("Horizontal"), v = Input.GetAxisRaw("Vertical");
        bool moving = h != 0f || v != 0f;
        if (moving) FirstPersonController.TouchToMoveInput(h, v);
        else if (keyboardMoving) FirstPersonController.ClearTouchMoveInput();
        keyboardMoving = moving;

        if (TouchToDrive.instance is { } drive && drive)
        {
            Edge(KeyBindings.MOVE_FORWARD, drive.TouchToAccelerated, drive.NotAccelerated);
            Edge(KeyBindings.MOVE_BACK, drive.TouchToBreak, drive.NotBreak);
            Edge(KeyBindings.MOVE_LEFT, drive.TouchToLeft, drive.NotLeft);
            Edge(KeyBindings.MOVE_RIGHT, drive.TouchToRight, drive.NotRight);
        }
        else if (moving || player!.touchCarInput != Vector2.Zero)
        {
            player!.TouchToCarInput(new Vector2(h, v));
        }
    }

    static void Edge(string action, System.Action down, System.Action up)
    {
        if (KeyBindings.GetDown(action)) down();
        else if (KeyBindings.GetUp(action)) up();
    }

    void Look()
    {
        // The look area owns the look value while a finger drags over it; a pilot then flies with the raw inputs.
        bool dragging = TouchRotateController.instance && TouchRotateController.instance!.isDragging;
        player!.pilotAssist = !dragging;
        if (dragging) { mouseLooking = false; return; }
        var stick = new Vector2(Input.GetAxisRaw(GamepadScheme.LOOK_X), Input.GetAxisRaw(GamepadScheme.LOOK_Y));
        if (Locked || stick != Vector2.Zero)
        {
            var motion = Locked ? new Vector2(Input.GetAxisRaw("Mouse X"), Input.GetAxisRaw("Mouse Y")) * mouseLookScale : Vector2.Zero;
            motion += stick * (GAMEPAD_LOOK_RATE * GamepadScheme.lookSpeed * Time.deltaTime);
            if (settleFrames > 0)
            {
                settleFrames--;
                motion = Vector2.Zero;
            }
            MouseLook.SetSensitivity(6f);
            MouseLook.SetTouchLookValue(motion.X, motion.Y);
            mouseLooking = true;
        }
        else if (mouseLooking)
        {
            MouseLook.ClearTouchLookValue();
            mouseLooking = false;
        }
    }

    void Buttons(bool alive)
    {
        var p = player!;
        // The click that takes the pointer only takes it.
        // A gamepad fires whether or not the mouse has the pointer; aiming is the "Fire2" button, read by the player controller.
        bool pointerTaken = Locked && !tookPointer;
        if ((pointerTaken && KeyBindings.GetDown(KeyBindings.FIRE)) || KeyBindings.PadDown(KeyBindings.FIRE)) { p.TouchFire(true); mouseFiring = true; }
        if (mouseFiring && !KeyBindings.PadHeld(KeyBindings.FIRE) && (!KeyBindings.Get(KeyBindings.FIRE) || !Locked))
        {
            p.TouchFire(false);
            mouseFiring = false;
        }
        if (!alive) return;
        if (KeyBindings.GetDown(KeyBindings.RELOAD)) p.TouchReload();
        if (KeyBindings.GetDown(KeyBindings.SPRINT)) p.TouchSprint();
        if (KeyBindings.GetDown(KeyBindings.CROUCH)) p.TouchToCrouch();
        if (KeyBindings.GetDown(KeyBindings.JUMP)) FirstPersonController.TouchJump();
        p.TouchBrake(KeyBindings.Get(KeyBindings.JUMP));
        if (Input.GetKeyDown("v")) p.ToggleVehicleView();
        if (KeyBindings.GetDown(KeyBindings.USE)) p.TouchUse();
        if (KeyBindings.GetDown(KeyBindings.MAP)) MinimapUi.TouchOpenMinimap();
    }
}
