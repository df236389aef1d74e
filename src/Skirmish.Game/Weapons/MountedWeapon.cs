using Skirmish.Game.Player;
using Skirmish.Game.Ui;

namespace Skirmish.Game.Weapons;

/// <summary>
/// A gun fixed to a vehicle seat. Whoever sits there draws it as the weapon in hand and fires it through
/// the usual path, always along its muzzle. It keeps its own spare rounds, apart from any soldier's store,
/// so its loaded and spare rounds stay with the vehicle from one occupant to the next; and it stays in
/// sight whoever sits there (or nobody).
/// </summary>
public class MountedWeapon : Weapon
{
    int spareAmmo;

    // ---- 1. creation ----
    public override void Awake()
    {
        base.Awake();
        spareAmmo = configuration.spareAmmo;
    }

    /// <summary>Mounted guns shoot along their muzzle, whatever the occupant's aim.</summary>
    public override void Fire(Vector3 direction, bool useMuzzleDirection) => base.Fire(direction, true);

    public override void Show() { }

    public override void Hide() { }

    public override int RemoveSpareAmmo(int count)
    {
        if (HasInfiniteSpareAmmo()) return count;
        int taken = Math.Clamp(count, 0, Math.Max(spareAmmo, 0));
        spareAmmo -= taken;
        return taken;
    }

    public override int GetSpareAmmo() => spareAmmo;

    /// <summary>
    /// Put away without leaving the vehicle: the gun object stays active. A gun with a camera of its own gives
    /// the player his own view back.
    /// </summary>
    public override void Holster()
    {
        unholstered = false;
        reloading = false;
        aiming = false;
        CancelInvoke();
        if (ViewCamera() is { } camera) GiveViewBack(camera);
    }

    /// <summary>
    /// Drawn by the one who sat down; empty, a gun that always reloads itself starts at once. A gun with a
    /// camera of its own shows the player its view.
    /// </summary>
    public override void Unholster()
    {
        // The seat hands the gun over without equipping it: who holds it now decides the player-only parts.
        userIsPlayer = UserIsPlayer();
        base.Unholster();
        if (!HasLoadedAmmo() && configuration.forceAutoReload) Reload(true);
        if (ViewCamera() is { } camera) TakeView(camera);
    }

    /// <summary>The occupant is the soldier the human plays.</summary>
    protected bool UserIsPlayer() => user && !user!.aiControlled;

    /// <summary>The player's controller when the player holds this gun.</summary>
    protected FpsActorController? PlayerUser() => UserIsPlayer() && user!.controller is FpsActorController p && p ? p : null;

    protected override string? MountKind()
    {
        var vehicle = GetComponentInParent<Vehicles.Vehicle>();
        return vehicle ? Vehicles.VehicleStats.KindOf(vehicle!) : "vehicle";
    }

    /// <summary>The gun's own camera the player looks through instead of his own while he mans it, if any.</summary>
    public virtual Camera? ViewCamera() => null;

    // ---- shared by the guns that turn themselves ----

    /// <summary>
    /// This frame's turn of a turret (traverse x, elevation y, degrees). No user: none. A bot: where it looks,
    /// in the muzzle's frame (sideways, upwards), times the bot gain, so the gun turns faster the farther off
    /// it is. The player: the look drag (y flipped by the inversion option) times the sensitivity and the player gain.
    /// </summary>
    protected Vector2 TurretInput(float botGain, float playerGain)
    {
        if (!user) return Vector2.Zero;
        if (user!.aiControlled)
        {
            var muzzle = configuration.muzzle;
            if (!muzzle || !user.controller) return Vector2.Zero;
            var local = muzzle.InverseTransformDirection(user.controller.FacingDirection());
            return new Vector2(local.X, local.Y) * botGain;
        }
        var options = OptionsUi.GetOptions();
        var look = MouseLook.GetTouchToMouseInput();
        if (options.mouseInvert) look.Y = -look.Y;
        return look * options.mouseSensitivity * playerGain;
    }

    /// <summary>The player manning the gun looks through its camera instead of his own.</summary>
    void TakeView(Camera camera)
    {
        var player = PlayerUser();
        if (!player) return;
        player!.DisableCameras();
        if (camera) camera.enabled = true;
    }

    /// <summary>The gun's camera goes off; the player gets his own view back.</summary>
    void GiveViewBack(Camera camera)
    {
        if (camera) camera.enabled = false;
        var player = PlayerUser();
        if (player) player!.EnableCameras();
    }
}
