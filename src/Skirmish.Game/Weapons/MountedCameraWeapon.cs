namespace Skirmish.Game.Weapons;

/// <summary>
/// A mounted gun that follows its occupant's look at once, kept level (no roll) and within its pitch range
/// (positive is downwards). Its own camera among its children is the gun sight: the player looks through
/// it exactly while aiming.
/// </summary>
public class MountedCameraWeapon : MountedWeapon
{
    /// <summary>Drawn over the normal cameras.</summary>
    const float SIGHT_DEPTH = 50f;

    Camera? camera;
    public float maxPitch = 60f;
    public float minPitch = -15f;

    public override void Awake()
    {
        base.Awake();
        camera = GetComponentInChildren<Camera>(true);
        if (!camera) return;
        camera!.enabled = false;
        camera.depth = SIGHT_DEPTH;
    }

    public override void Update()
    {
        base.Update();
        if (!user || !user!.controller) return;
        var facing = user.controller.FacingDirection();
        if (facing.LengthSquared() < 1e-12f) return;
        transform.rotation = Quat.LookRotation(facing, Vector3.UnitY);
        var e = transform.localEulerAngles;
        float pitch = Math.Clamp(Mathf.DeltaAngle(0f, e.X), minPitch, maxPitch);
        transform.localEulerAngles = new Vector3(pitch, e.Y, e.Z);
        transform.rotation = Quat.LookRotation(transform.forward, Vector3.UnitY);
    }

    public override void SetAiming(bool aiming)
    {
        base.SetAiming(aiming);
        if (UserIsPlayer() && camera) camera!.enabled = aiming;
    }

    public override void Holster()
    {
        base.Holster();
        if (UserIsPlayer() && camera) camera!.enabled = false;
    }
}
