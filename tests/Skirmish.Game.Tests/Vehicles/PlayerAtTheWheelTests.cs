/*
 * Drives a light car through the player's keys and checks seat choice, driving and the outside
 * view. The constructor puts the car 3 m to the right of the player, who looks the other way, so
 * boarding can't depend on seeing the car. Each test then presses or holds keys, lets the host run
 * frames, and reads the result from the actor's seat, the car's motion or the two cameras.
 */
using Skirmish.Content.Vehicles;
using Skirmish.Game.Battle;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Player;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>The player and a light car on the desktop keys: F for the nearest seat, W A S D, Space, 1 to 5, V.</summary>
public sealed class PlayerAtTheWheelTests : DesktopPlayerWorld
{
    readonly Car car;

    public PlayerAtTheWheelTests()
    {
        car = VehicleTemplates.LightCar(0).Instantiate(new Vector3(3f, 0f, 0f), Quaternion.Identity).GetComponent<Car>()!;
        f.Spawn(Vector3.Zero);
        // The view turned away from the car.
        f.player.fpCameraParent.localRotation = Quat.Euler(0f, 180f, 0f);
    }

    [Fact]
    public void F_takes_the_nearest_free_seat_even_unseen_and_nothing_when_none_is_within_reach()
    {
        // The front left seat (the driver's) is nearest; someone sits in it already.
        var other = new GameObject("Other").AddComponent<Actor>();
        var c = other.gameObject.AddComponent<IdleController>();
        c.actor = other;
        other.controller = c;
        // With seat 0 filled, F has to pass over the nearest seat and settle on seat 3, the
        // nearest one still free.
        other.SpawnAt(new Vector3(3f, 0f, 0f));
        Assert.True(other.EnterSeat(car.seats[0]));
        Press("f");
        Assert.True(f.actor.IsSeated());
        Assert.Same(car.seats[3], f.actor.seat);
        Assert.True(car.claimedByPlayer);
        Assert.Equal(0, car.ownerTeam);

        f.host.RunFor(1.1f);
        Press("f");
        Assert.False(f.actor.IsSeated());
        f.host.RunFor(1.1f);
        // The player is already out of the car, so the last check shows that F changes nothing
        // once he has been moved 8 m away.
        P.transform.position += new Vector3(-8f, 0f, 0f);
        f.host.RunFor(0.5f);
        Press("f");
        Assert.False(f.actor.IsSeated());
    }

    [Fact]
    public void The_driver_drives_on_W_brakes_on_space_and_moves_to_another_seat_on_its_number()
    {
        Press("f");
        Assert.Same(car.seats[0], f.actor.seat);
        Assert.True(car.claimedByPlayer);
        In.SetKey("w", true);
        f.host.RunFor(3f);
        In.SetKey("w", false);
        float speed = car.LocalVelocity().Z;
        Assert.True(speed > 5f, $"speed {speed}");
        In.SetKey("space", true);
        f.host.RunFor(4f, () => car.LocalVelocity().Z < 0.3f);
        // Space stays down for another second after the car has slowed. The absolute value below
        // then also catches a car that the held brake has set rolling backwards.
        f.host.RunFor(1f);
        In.SetKey("space", false);
        Assert.True(MathF.Abs(car.LocalVelocity().Z) < 0.3f, $"speed {car.LocalVelocity().Z}");

        // Number keys count from one and seats from zero, so 2 means seats[1]. That seat has no
        // say in the driving: W held for a second must leave the car within 0.1 m of its place.
        Press("2");
        Assert.Same(car.seats[1], f.actor.seat);
        Assert.False(car.HasDriver());
        var at = car.transform.position;
        In.SetKey("w", true);
        f.host.RunFor(1f);
        In.SetKey("w", false);
        Assert.True(Vector3.Distance(at, car.transform.position) < 0.1f);
    }

    [Fact]
    public void V_shows_the_vehicle_from_behind_until_the_player_gets_out()
    {
        Press("f");
        // The constructor left the view turned round; it is set straight before V so that the
        // camera's place behind the car can be tested.
        f.player.fpCameraParent.localRotation = Quaternion.Identity;
        Press("v");
        Assert.True(P.vehicleView);
        Assert.True(P.tpCamera.enabled);
        Assert.False(P.fpCamera.enabled);
        f.host.Step();
        var cam = P.tpCamera.transform.position;
        // In the car's own frame Z points ahead and Y up, so the check asks for a camera over 4 m
        // behind and 1.5 m above the car's origin.
        var local = car.transform.InverseTransformPoint(cam);
        Assert.True(local.Z < -4f && local.Y > 1.5f, $"camera at {local} in the car's frame");
        f.host.RunFor(1.1f);
        Press("f");
        Assert.False(P.vehicleView);
        Assert.True(P.fpCamera.enabled);
        Assert.False(P.tpCamera.enabled);
    }
}
