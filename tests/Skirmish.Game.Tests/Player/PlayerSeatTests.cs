using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Player;

/// <summary>A one-seat vehicle 2 m in front of the player: its seat trigger on the seat layer, facing +x.</summary>
public sealed class PlayerSeatTests : IDisposable
{
    readonly PlayerFixture f = new();
    readonly Seat seat;

    public PlayerSeatTests()
    {
        seat = OneSeatVehicle();
        f.Spawn(Vector3.Zero);
        // Look down at the seat, a little below eye height.
        f.player.fpCameraParent.localRotation = Quat.Euler(10f, 0f, 0f);
    }

    public void Dispose() => f.Dispose();

    /// <summary>A vehicle 2.5 m ahead of the origin with one seat (its trigger 1 m up, facing +x) that exits 2 m to its left.</summary>
    public static Seat OneSeatVehicle()
    {
        var car = new GameObject("car");
        car.transform.position = new Vector3(0f, 0f, 2.5f);
        var vehicle = car.AddComponent<Vehicle>();
        var seatObject = new GameObject("seat") { layer = Layers.SEAT_TRIGGER };
        seatObject.transform.SetParent(car.transform, false);
        seatObject.transform.localPosition = new Vector3(0f, 1f, 0f);
        seatObject.transform.localRotation = Quat.Euler(0f, 90f, 0f);
        var trigger = seatObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1f, 1.5f, 1f);
        var seat = seatObject.AddComponent<Seat>();
        seat.vehicle = vehicle;
        seat.exitOffset = new Vector3(-2f, -1f, 0f);
        vehicle.seats = [seat];
        return seat;
    }

    FpsActorController P => f.player;

    [Fact]
    public void TheUseRayEntersTheSeatAndASecondUseWithinASecondDoesNotLeave()
    {
        var hud = Skirmish.Content.Hud.HudLayout.Build(new GameObject("HUD root").transform, out _, out _);
        var eye = P.fpCameraParent.localPosition;
        P.TouchUse();
        f.host.Step();
        Assert.False(P.touchToUse);
        Assert.True(f.actor.IsSeated());
        Assert.Same(seat.transform, P.fpCameraParent.parent);
        Assert.Equal(new Vector3(0f, 0.85f, 0.2f), P.fpCameraParent.localPosition);
        Assert.Equal(Quaternion.Identity, P.fpCameraParent.localRotation);
        Assert.False(f.capsule.enabled);
        Assert.True(hud.vehicleHealth!.enabled);

        f.host.RunFor(0.9f);
        P.TouchUse();
        f.host.Step();
        Assert.True(f.actor.IsSeated());

        f.host.RunFor(0.2f);
        P.TouchUse();
        f.host.Step();
        Assert.False(f.actor.IsSeated());
        // Out by the seat's exit, lifted 0.8 m, facing the way the seat faced; the view back on the body.
        var exit = seat.transform.position + seat.transform.TransformVector(seat.exitOffset);
        Assert.True(Vector3.Distance(exit + Vector3.UnitY * 0.8f, P.transform.position) < 0.05f);
        Assert.True(Vector3.Distance(Vector3.UnitX, P.transform.forward) < 1e-3f);
        Assert.Same(P.transform, P.fpCameraParent.parent);
        Assert.Equal(eye, P.fpCameraParent.localPosition);
        Assert.True(f.capsule.enabled);
        Assert.False(hud.vehicleHealth.enabled);
        f.host.RunFor(1f);
        Assert.True(f.body.OnGround());
    }

    [Fact]
    public void NothingWithinReachNothingHappens()
    {
        P.fpCameraParent.localRotation = Quat.Euler(0f, 180f, 0f);
        P.TouchUse();
        f.host.Step();
        Assert.False(f.actor.IsSeated());
        Assert.False(P.touchToUse);
    }

    [Fact]
    public void APilotLooksAroundOnlyWhileAimingAndTheViewSwingsBackAhead()
    {
        seat.type = Seat.Type.Pilot;
        P.TouchUse();
        f.host.Step();
        Assert.True(P.mouseViewLocked);
        Assert.False(f.body.m_MouseLook.enabled);

        // The pilot's look drag steers: the view does not turn.
        MouseLook.SetTouchLookValue(1f, 0f);
        f.host.Step(5);
        Assert.Equal(Quaternion.Identity, P.fpCameraParent.localRotation);

        // Aiming frees the view, and letting go turns it back at 400 degrees a second.
        f.actor.aiming = true;
        f.host.Step(30);
        float turned = Quat.Angle(P.fpCameraParent.localRotation, Quaternion.Identity);
        Assert.InRange(turned, 20f, 180f);
        MouseLook.ClearTouchLookValue();
        f.actor.aiming = false;
        f.host.Step();
        Assert.Equal(turned - 400f / 60f, Quat.Angle(P.fpCameraParent.localRotation, Quaternion.Identity), 0);
        f.host.RunFor(0.5f);
        Assert.Equal(0f, Quat.Angle(P.fpCameraParent.localRotation, Quaternion.Identity), 1);
    }
}
