/*
 * Checks when bots on foot may use a vehicle, with an AI world, flat navigation and one four-seat
 * vehicle built anew for each test. The vehicle starts empty, so a test first calls HumanDriver to
 * fill seat 0, then places bots and sends their squad to it. World time must be run after each
 * order or seat change before the bots' reaction can be checked.
 */
using Skirmish.Game.Ai;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Ai;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>Bots do not drive yet: they ride as passengers in a vehicle someone else drives, and no further.</summary>
public sealed class BotPassengerTests : IDisposable
{
    readonly AiWorld world = new();
    readonly Vehicle vehicle;

    public BotPassengerTests()
    {
        AiWorld.Ground();
        world.Navigation(200f);
        vehicle = VehicleWorld.MakeVehicle<Vehicle>(new Vector3(0f, 0f, 20f), seatCount: 4);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A soldier who is not a bot, at the wheel.</summary>
    Actor HumanDriver()
    {
        // The object stays inactive until actor and controller refer to each other, so neither is
        // activated half linked.
        var go = new GameObject("Driver");
        go.SetActive(false);
        var actor = go.AddComponent<Actor>();
        var c = go.AddComponent<IdleController>();
        c.actor = actor;
        actor.controller = c;
        go.SetActive(true);
        world.Step();
        actor.SpawnAt(new Vector3(-3f, 0f, 20f));
        Assert.True(actor.EnterSeat(vehicle.seats[0]));
        return actor;
    }

    [Fact]
    public void Only_a_vehicle_with_a_driver_who_is_not_a_bot_is_offered_for_boarding()
    {
        // The bot and vehicle stay put between the two checks, so only the driver's arrival can
        // change the answer.
        var bot = world.Bot(0, new Vector3(10f, 0f, 0f), null, new string?[] { null });
        Assert.Empty(bot.NearbyNonFullVehicles());
        HumanDriver();
        Assert.Equal(new[] { vehicle }, bot.NearbyNonFullVehicles());
    }

    [Fact]
    public void A_squad_sent_to_a_driven_vehicle_gets_in_as_passengers_and_out_again_when_the_driver_leaves()
    {
        var driver = HumanDriver();
        var a = world.Bot(0, new Vector3(8f, 0f, 4f), null, new string?[] { null });
        var b = world.Bot(0, new Vector3(10f, 0f, 4f), null, new string?[] { null });
        var squad = new Squad(new List<AiActorController> { a, b }, 0f);
        squad.EnterVehicle(vehicle);
        // Running out of the 15 seconds fails nothing by itself, hence the same condition asserted
        // next.
        world.RunFor(15f, () => a.actor.IsSeated() && b.actor.IsSeated());
        Assert.True(a.actor.IsSeated() && b.actor.IsSeated());
        Assert.All(new[] { a, b }, m => Assert.Equal(Seat.Type.Passenger, m.actor.seat!.type));
        Assert.Same(driver, vehicle.Driver());
        world.RunFor(2f);
        Assert.Equal(Squad.State.Stationary, squad.state);

        driver.LeaveSeat();
        world.RunFor(1.5f);
        Assert.False(a.actor.IsSeated());
        Assert.False(b.actor.IsSeated());
        Assert.False(a.HasTargetVehicle());
        Assert.True(vehicle.IsEmpty());
    }

    [Fact]
    public void A_squad_gives_up_a_vehicle_whose_driver_got_out_before_they_reached_it()
    {
        // The bot starts about 36 m from the vehicle (30 across, 20 along), too far to arrive
        // within the one second before the driver leaves.
        var driver = HumanDriver();
        var a = world.Bot(0, new Vector3(30f, 0f, 0f), null, new string?[] { null });
        var squad = new Squad(new List<AiActorController> { a }, 0f);
        squad.EnterVehicle(vehicle);
        world.RunFor(1f);
        driver.LeaveSeat();
        world.RunFor(1f);
        Assert.False(a.HasTargetVehicle());
        Assert.NotEqual(Squad.State.EnterVehicle, squad.state);
        // Ten more seconds show that the bot doesn't board later on a leftover order.
        world.RunFor(10f);
        Assert.False(a.actor.IsSeated());
    }
}
