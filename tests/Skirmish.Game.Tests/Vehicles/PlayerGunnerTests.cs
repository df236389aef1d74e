using Skirmish.Content.Vehicles;
using Skirmish.Game.Battle;
using Skirmish.Game.Player;
using Skirmish.Game.Tests.Player;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>
/// The player on the desktop keys at the guns: the light car's ring gun (the mouse aims, the left button
/// fires, R reloads, the view is the gun's) and the tank's driver seat (W A S D drive while the mouse turns
/// the turret), with the HUD's panels and the gunner's sight.
/// </summary>
public sealed class PlayerGunnerTests : DesktopPlayerWorld
{
    readonly IngameUi hud;

    public PlayerGunnerTests()
    {
        hud = Skirmish.Content.Hud.HudLayout.Build(new GameObject("HUD root").transform, out _, out _);
        f.Spawn(Vector3.Zero);
    }

    /// <summary>Holds the left button for the time; the number of mounted guns' shots meanwhile.</summary>
    int Fire(float seconds)
    {
        int shots = WeaponStats.mountedShots;
        In.SetMouse(Vector2.Zero, left: true);
        f.host.RunFor(seconds);
        In.SetMouse(Vector2.Zero);
        f.host.Step();
        return WeaponStats.mountedShots - shots;
    }

    GameObject Panel(string name) => hud.drivingPanel!.transform.Find(name)!.gameObject;

    [Fact]
    public void At_the_light_cars_gun_the_mouse_aims_it_the_left_button_fires_and_R_reloads_looking_through_the_guns_camera()
    {
        var car = VehicleTemplates.LightCar(0).Instantiate(new Vector3(0f, 0f, 6f), Quaternion.Identity).GetComponent<Car>()!;
        f.host.RunFor(0.5f);
        var seat = car.seats.Single(s => s.type == Seat.Type.Gunner);
        var gun = Assert.IsType<MountedTurret>(seat.weapon);
        Assert.True(f.actor.EnterSeat(seat));
        Assert.Same(gun, f.actor.activeWeapon);
        Assert.False(P.fpCamera.enabled);
        Assert.False(P.tpCamera.enabled);
        Assert.True(gun.camera!.enabled);
        Assert.True(seat.hud!.activeSelf);
        f.host.Step();
        Assert.True(Panel("Gunner").activeSelf);
        Assert.False(Panel("Car").activeSelf);

        // The mouse to the right turns the gun right.
        float yaw = gun.configuration.muzzle.eulerAngles.Y;
        In.AddMouseDelta(new Vector2(200f, 0f));
        f.host.Step(2);
        float turned = Mathf.DeltaAngle(yaw, gun.configuration.muzzle.eulerAngles.Y);
        Assert.True(turned > 5f, $"turned {turned}");

        f.host.RunFor(1f);
        int shots = Fire(0.5f);
        Assert.True(shots >= 4, $"{shots} shots");
        Assert.True(gun.ammo < gun.configuration.ammo);
        int spare = gun.GetSpareAmmo();
        Press("r");
        Assert.True(gun.reloading);
        f.host.RunFor(gun.configuration.reloadTime + 0.1f);
        Assert.Equal(gun.configuration.ammo, gun.ammo);
        Assert.True(gun.GetSpareAmmo() < spare);

        // V: the view from behind the car, and back to the gun.
        Press("v");
        Assert.True(P.tpCamera.enabled);
        Assert.False(gun.camera.enabled);
        Assert.False(seat.hud.activeSelf);
        Press("v");
        Assert.True(gun.camera.enabled);
        Assert.False(P.tpCamera.enabled);
        Assert.True(seat.hud.activeSelf);

        f.actor.LeaveSeat();
        Assert.False(gun.camera.enabled);
        Assert.True(P.fpCamera.enabled);
        Assert.False(seat.hud.activeSelf);
    }

    [Fact]
    public void In_the_tank_drivers_seat_the_keys_drive_while_the_mouse_turns_the_turret_and_the_left_button_fires_the_gun()
    {
        var tank = VehicleTemplates.Tank(0).Instantiate(new Vector3(0f, 0f, 10f), Quaternion.Identity).GetComponent<Tank>()!;
        f.host.RunFor(0.5f);
        Assert.True(f.actor.EnterSeat(tank.seats[0]));
        var gun = Assert.IsType<TankTurret>(f.actor.activeWeapon);
        Assert.True(gun.camera!.enabled);
        Assert.False(P.fpCamera.enabled);
        f.host.Step();
        Assert.True(Panel("Car").activeSelf);
        Assert.True(Panel("Gunner").activeSelf);

        var ring = gun.towerJoint!;
        var before = ring.targetRotation;
        In.SetKey("w", true);
        In.AddMouseDelta(new Vector2(-150f, 0f));
        f.host.RunFor(2f);
        Assert.All(tank.wheelCollidersLeft.Concat(tank.wheelCollidersRight), w => Assert.Equal(tank.maxTorque, w.motorTorque));
        Assert.True(tank.LocalVelocity().Z > 2f, $"speed {tank.LocalVelocity().Z}");
        Assert.True(Quat.Angle(before, ring.targetRotation) > 4f, $"turned {Quat.Angle(before, ring.targetRotation)}");
        In.SetKey("w", false);
        f.host.Step();

        f.host.RunFor(1f);
        Assert.Equal(1, Fire(2f / 60f));
        // One shell, then the breech is reloaded by itself.
        Assert.True(gun.reloading);
    }
}
