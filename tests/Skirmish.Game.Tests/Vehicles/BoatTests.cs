/*
 * Runs the patrol boat through the physics world of VehicleWorld, which supplies the host, the
 * ground and the drivers. Water is nothing but the shared height in WaterLevel, so a test that
 * needs a certain height sets it before launching. Each test launches, lets time pass and then
 * reads the boat's position, speed and engine pitch.
 */
using Skirmish.Content.Vehicles;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>The patrol boat of the content: afloat on the water height, driven only in the water.</summary>
public sealed class BoatTests : VehicleWorld
{
    Boat Launch(Vector3 at)
    {
        var boat = VehicleTemplates.PatrolBoat(0).Instantiate(at, Quaternion.Identity).GetComponent<Boat>()!;
        // Lets the boat settle on water or ground first, so that the tests do not measure the
        // drop.
        host.RunFor(3f);
        return boat;
    }

    [Fact]
    public void A_boat_floats_level_at_the_water_height_and_drifts_without_a_driver()
    {
        WaterLevel.height = 2f;
        Ground(1000f, top: -10f);
        var boat = Launch(new Vector3(0f, 2f, 0f));
        host.RunFor(5f);
        Assert.True(boat.inWater);
        Assert.True(MathF.Abs(boat.transform.position.Y - 2f) < 0.1f, $"rides at {boat.transform.position.Y}");
        Assert.True(boat.transform.up.Y > 0.999f);
        Assert.True(boat.IsStill());
        Assert.Equal(0f, boat.AudioPitch);
        // Still afloat with the water height at 0 and no water object at all.
        WaterLevel.height = 0f;
        // The water has fallen by 2 m, so the boat needs time to follow it down and come to rest.
        host.RunFor(8f);
        Assert.True(boat.inWater);
        Assert.True(MathF.Abs(boat.transform.position.Y) < 0.2f, $"rides at {boat.transform.position.Y}");
    }

    [Fact]
    public void Reverse_pushes_with_15_percent_of_the_forward_thrust()
    {
        WaterLevel.height = 0f;
        Ground(1000f, top: -10f);
        var ahead = Launch(new Vector3(-20f, 0f, 0f));
        var astern = Launch(new Vector3(20f, 0f, 0f));
        SeatDriver(ahead).input = new Vector2(0f, 1f);
        SeatDriver(astern).input = new Vector2(0f, -1f);
        host.RunFor(0.5f);
        float forward = ahead.LocalVelocity().Z, backward = astern.LocalVelocity().Z;
        Assert.True(forward > 1f, $"forward {forward}");
        // Both boats start at rest and push for the same half second, so their speeds compare as
        // their thrusts do: 2 m/s ahead calls for about -0.3 m/s astern.
        Assert.Equal(-0.15f, backward / forward, 2);
        Assert.True(ahead.AudioPitch > 0.4f);
    }

    [Fact]
    public void A_boat_on_land_ignores_its_driver()
    {
        Ground(1000f);
        var boat = Launch(new Vector3(0f, 0.6f, 0f));
        var d = SeatDriver(boat);
        d.input = new Vector2(1f, 1f);
        // Taken after settling and boarding, so only movement under the driver's input counts.
        var at = boat.transform.position;
        host.RunFor(3f);
        Assert.False(boat.inWater);
        Assert.True(Vector3.Distance(at, boat.transform.position) < 0.05f, $"moved to {boat.transform.position}");
        Assert.True(boat.IsStill());
    }
}
