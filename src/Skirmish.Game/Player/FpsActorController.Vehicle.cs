using Skirmish.Game.Battle;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Player;

/// <summary>
/// The player at the wheel: getting into the nearest free seat when the view points at none, the brake, and
/// the view from behind the vehicle (the view direction swings it round the vehicle).
/// </summary>
public sealed partial class FpsActorController
{
    /// <summary>
    /// Seats nearer than this across to the soldier (and not too far above or below him: a swimmer sinks
    /// well below a boat's seats) can be entered without looking at them.
    /// </summary>
    public const float NEAREST_SEAT_DISTANCE = 4f;
    const float NEAREST_SEAT_HEIGHT = 4f;
    /// <summary>Below this speed the brake no longer pushes against the motion (it would drive the other way).</summary>
    const float BRAKE_HOLD_SPEED = 0.3f;
    const float VEHICLE_VIEW_LIFT = 1.6f;
    const float VEHICLE_VIEW_DISTANCE = 5f;
    const float VEHICLE_VIEW_RADIUS = 0.3f;
    const float VEHICLE_VIEW_WALL_PAD = 0.2f;

    public bool touchBrake;
    /// <summary>The player watches the vehicle from behind instead of from the seat.</summary>
    public bool vehicleView;

    public void TouchBrake(bool braking) => touchBrake = braking;

    public void ToggleVehicleView()
    {
        if (!actor || !actor.IsSeated()) return;
        vehicleView = !vehicleView;
        // A gunner looks through his gun's camera: it gives way to the view from behind, and back.
        var gunView = actor.activeWeapon is Weapons.MountedWeapon gun && gun ? gun.ViewCamera() : null;
        // So does the seat's sight.
        var sight = actor.seat!.hud;
        if (sight) sight!.SetActive(!vehicleView);
        if (vehicleView)
        {
            if (gunView) gunView!.enabled = false;
            ThirdPersonCamera();
        }
        else if (gunView)
        {
            DisableCameras();
            gunView!.enabled = true;
        }
        else FirstPersonCamera();
    }

    void EndVehicleView()
    {
        if (!vehicleView) return;
        vehicleView = false;
        FirstPersonCamera();
    }

    /// <summary>The free seat nearest the soldier within reach, of any live vehicle (a swimmer's too); true when it was entered.</summary>
    bool EnterNearestSeat()
    {
        var vehicles = ActorManager.instance ? ActorManager.instance!.vehicles : null;
        if (vehicles == null) return false;
        var feet = actor.Position();
        Seat? best = null;
        float bestDistance = NEAREST_SEAT_DISTANCE;
        foreach (var v in vehicles)
        {
            if (!v || v.dead) continue;
            foreach (var s in v.seats)
            {
                if (!s || s.IsOccupied() || !s.gameObject.activeInHierarchy) continue;
                var offset = s.transform.position - feet;
                if (MathF.Abs(offset.Y) > NEAREST_SEAT_HEIGHT) continue;
                float d = new Vector2(offset.X, offset.Z).Length();
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = s;
            }
        }
        return best && Enter(best!);
    }

    /// <summary>The driving buttons; while the brake is held, full throttle against the motion until it stops.</summary>
    Vector2 DrivingInput()
    {
        if (!touchBrake) return touchCarInput;
        var v = actor && actor.seat ? actor.seat!.vehicle : null;
        float forward = v ? v!.LocalVelocity().Z : 0f;
        return new Vector2(touchCarInput.X, MathF.Abs(forward) > BRAKE_HOLD_SPEED ? -MathF.Sign(forward) : 0f);
    }

    /// <summary>Places the third-person camera behind the vehicle along the view; false when not in the vehicle view.</summary>
    bool UpdateVehicleView()
    {
        if (!vehicleView) return false;
        var v = actor && actor.seat ? actor.seat!.vehicle : null;
        if (!v || !tpCamera || !fpCamera)
        {
            EndVehicleView();
            return false;
        }
        var look = fpCamera.transform.forward;
        float back = VEHICLE_VIEW_DISTANCE + v!.avoidanceSize.Y;
        var target = v.transform.position + Vector3.UnitY * VEHICLE_VIEW_LIFT;
        var offset = Vector3.Normalize(-look * back + Vector3.UnitY * (back * 0.25f));
        float reach = back;
        if (Physics.SphereCast(target, VEHICLE_VIEW_RADIUS, offset, out var hit, back, Common.Layers.MASK_LEVEL))
            reach = MathF.Max(0.5f, hit.distance - VEHICLE_VIEW_WALL_PAD);
        var at = target + offset * reach;
        tpCamera.transform.SetPositionAndRotation(at, Quat.LookRotation(target + look * 4f - at, Vector3.UnitY));
        return true;
    }
}
