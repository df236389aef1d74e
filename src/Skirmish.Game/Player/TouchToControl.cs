using Skirmish.Game.Ui;

namespace Skirmish.Game.Player;

/// <summary>
/// The on-foot buttons of the touch panel: each operation is bound to a button's press or release and
/// passes the wish on to the player controller, the movement body, the minimap or the soldier.
/// </summary>
public sealed class TouchToControl : Behaviour
{
    public static TouchToControl? instance;
    public static TouchToControl? Instance => instance;

    public GameObject? crosshair;
    public GameObject? downIcon;
    public GameObject? standIcon;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static FpsActorController? Player => FpsActorController.instance ? FpsActorController.instance : null;

    public override void Update()
    {
        bool crouching = Player?.crouching ?? false;
        if (downIcon) downIcon!.SetActive(!crouching);
        if (standIcon) standIcon!.SetActive(crouching);
    }

    public void TouchToStartFire() { if (Player is { } p) p.inTouchFire = true; }
    public void TouchToStopFire() { if (Player is { } p) p.inTouchFire = false; }
    public void TouchToAim() => Player?.TouchAiming();
    public void TouchToReload() => Player?.TouchReload();
    public void TouchToRun() => Player?.TouchSprint();
    public void TouchToChangePosture() => Player?.TouchToCrouch();
    public void TouchToUse() => Player?.TouchUse();
    public void TouchToJump() => FirstPersonController.TouchJump();
    public void TouchToMap() => MinimapUi.TouchOpenMinimap();

    /// <summary>Draws a slot: 0 primary, 1 secondary, 2 to 4 gear.</summary>
    public void ChangeWeapon(int keyNumber)
    {
        var soldier = Player?.actor;
        if (soldier) soldier!.SwitchWeapon(keyNumber);
    }

    public void SetCrossHairStatus(bool status)
    {
        if (crosshair) crosshair!.SetActive(status);
    }
}
