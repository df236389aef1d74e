/*
 * Runs two real levels without bots and compares the vehicles in play with the markers they should
 * have come from. The expected list is the level's markers that have a template for their kind and
 * team; the actual list is the one ActorManager holds after the game has run to 12. Counts are
 * compared first, then each vehicle is held against its nearest marker for place, lean, motion and
 * health.
 */
using Skirmish.Content.Runs;
using Skirmish.Content.Levels;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>The vehicles of the real levels: made at their markers, at rest and upright, boats afloat.</summary>
public sealed class LevelVehicleTests
{
    [Theory]
    [InlineData("island")]
    [InlineData("dustbowl")]
    public void Every_marker_with_a_vehicle_kind_makes_one_that_settles_where_it_stands(string level)
    {
        var L = LevelCatalog.Get(level);
        using var m = HeadlessGame.Start(level, 3, StartOptions.WithBots(0));
        m.RunUntil(12);
        var vehicles = ActorManager.instance!.vehicles;
        var made = L.vehicles.Where(v => Skirmish.Content.Vehicles.VehicleSpawners.TemplateFor(v.kind, v.team) != null).ToList();
        Assert.Equal(made.Count, vehicles.Count);
        Assert.Contains(made, v => v.kind == VehicleKind.Helicopter);
        foreach (int team in new[] { Team.BLUE, Team.RED })
            Assert.True(made.Count(v => v.team == team) >= 6, $"{level}: {made.Count(v => v.team == team)} vehicles for team {team}");
        foreach (var v in vehicles)
        {
            // Vehicles are matched to markers by distance alone. Only X and Z are compared next,
            // since height has its own check below: the water level for boats, the marker for the
            // rest.
            var marker = made.OrderBy(k => Vector3.Distance(k.position, v.transform.position)).First();
            var p = v.transform.position;
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(marker.position.X, marker.position.Z)) < 0.5f, $"{v.name} drifted to {p} from {marker.position}");
            // 0.97 is the cosine of about 14°, the largest lean allowed.
            Assert.True(v.transform.up.Y > 0.97f, $"{v.name} at {p} leans: up {v.transform.up}");
            Assert.True(v.IsStill(), $"{v.name} at {p} still moves at {v.Velocity()}");
            Assert.Equal(v.maxHealth, v.health);
            if (v is Boat boat)
            {
                Assert.True(boat.inWater);
                Assert.True(MathF.Abs(p.Y - WaterLevel.height) < 0.3f, $"{v.name} floats at {p.Y}");
            }
            else Assert.True(MathF.Abs(p.Y - marker.position.Y) < 0.25f, $"{v.name} rests at {p.Y}, ground {marker.position.Y}");
        }
        Assert.Equal(0, m.runtime.exceptionCount);
    }
}
