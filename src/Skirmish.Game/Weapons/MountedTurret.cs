namespace Skirmish.Game.Weapons;

/// <summary>
/// A mounted gun on a traversing ring: the tower node turns about its local z axis, the turret node under
/// it about its local x axis (elevation: up to 40° up, 15° down), at most 10° a frame in all. A bot turns it
/// towards where it looks, the faster the farther off; the player turns it with the look drag and sees
/// through the gun's own camera while he mans it.
/// </summary>
public class MountedTurret : MountedWeapon
{
    public const float MAX_TURN_DELTA = 10.0f;

    const float BOT_GAIN = 5f;
    const float PLAYER_GAIN = 4f;
    /// <summary>Local x angles: negative lifts the gun.</summary>
    const float MAX_ELEVATION = 40f;
    const float MAX_DEPRESSION = 15f;

    public Camera? camera;
    public Transform? towerTransform;
    public Transform? turretTransform;

    public override Camera? ViewCamera() => camera;

    public override void Update()
    {
        base.Update();
        if (!user) return;
        var v = Vector2.ClampMagnitude(GetInput(), MAX_TURN_DELTA);
        if (towerTransform) towerTransform!.localRotation *= Quat.AngleAxis(v.X, Vector3.UnitZ);
        if (turretTransform)
        {
            var e = turretTransform!.localEulerAngles;
            float x = Math.Clamp(Mathf.DeltaAngle(0f, e.X - v.Y), -MAX_ELEVATION, MAX_DEPRESSION);
            turretTransform.localEulerAngles = new Vector3(x, e.Y, e.Z);
        }
    }

    /// <summary>This frame's turn (traverse x, elevation y, degrees).</summary>
    Vector2 GetInput() => TurretInput(BOT_GAIN, PLAYER_GAIN);
}
