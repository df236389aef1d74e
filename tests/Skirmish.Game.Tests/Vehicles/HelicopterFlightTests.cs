using Skirmish.Content.Levels;
using Skirmish.Content.Runs;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Ai;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>A bot flies the helicopters of the content over the real level.</summary>
public sealed class HelicopterFlightTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;

    public HelicopterFlightTests(Xunit.Abstractions.ITestOutputHelper output) { this.output = output; }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The bot pilot of the base's helicopter, seated, with no squad and no enemies to distract it.</summary>
    static (HeadlessGame match, AiActorController pilot, Helicopter heli) Crew(string level, int team, Func<Helicopter, bool> which)
    {
        var m = HeadlessGame.Start(level, 3, StartOptions.WithBots(0));
        m.RunUntil(3);
        var manager = ActorManager.instance!;
        var heli = manager.vehicles.OfType<Helicopter>().Where(h => h.seats[0].transform.position.Z * (team == 0 ? -1 : 1) > 0).First(which);
        var go = AiWorld.BotTemplate.Instantiate(heli.transform.position + heli.transform.right * 6f, Quaternion.Identity);
        var actor = go.GetComponent<Actor>()!;
        actor.SetTeam(team);
        m.RunUntil(m.runtime.gameTime + 0.1);
        actor.SpawnAt(heli.transform.position + heli.transform.right * 6f);
        Assert.True(actor.EnterSeat(heli.seats[0]));
        return (m, go.GetComponent<AiActorController>()!, heli);
    }

    [Fact]
    public void A_bot_flies_from_the_blue_base_to_north_cove_and_back_at_its_preferred_height_clear_of_ground_and_trees()
    {
        var (m, pilot, heli) = Crew(IslandLevel.NAME, Team.BLUE, h => h.seats.Length == 2);
        using var match = m;
        var L = LevelCatalog.Get(IslandLevel.NAME);
        var pad = heli.transform.position;
        var cove = L.points.First(p => p.name == "North Cove").position;
        Assert.InRange(Flat(cove - pad).Length(), 480f, 560f);
        pilot.helicopterTargetFlightHeight = 45f;

        float leastClearance = float.MaxValue, worstHeightError = 0f, cruiseSeconds = 0f;
        double t0 = m.runtime.gameTime;
        bool Leg(Vector3 to, double limit)
        {
            pilot.hasFlightTarget = true;
            pilot.flightTargetPosition = to;
            double start = m.runtime.gameTime;
            m.RunUntil(start + limit, () =>
            {
                var p = heli.transform.position;
                // Clearance below: anything of the level (ground, trees, roofs) under the helicopter's skids.
                float below = Physics.Raycast(p, Vector3.down, out var hit, 500f, Layers.MASK_LEVEL) ? hit.distance : 500f;
                // Away from both ends the helicopter cruises: its probe height (9 m above the ground and
                // trees, 3 s ahead) is what it holds.
                bool cruising = Flat(p - pad).Length() > 120f && Flat(p - to).Length() > 120f;
                if (cruising)
                {
                    leastClearance = MathF.Min(leastClearance, below);
                    float probe = Physics.SphereCast(p + heli.Velocity() * 3f + Vector3.UnitY * 10f, 1f, Vector3.down, out var ph, 999f, Layers.MASK_LEVEL) ? ph.distance : p.Y;
                    float error = probe - pilot.helicopterTargetFlightHeight;
                    if (MathF.Abs(error) > MathF.Abs(worstHeightError)) worstHeightError = error;
                    cruiseSeconds += 1f / 60f;
                }
                // It does not brake for its target: it passes over it and circles back.
                return Flat(p - to).Length() < 25f;
            });
            output.WriteLine($"leg to {to} in {m.runtime.gameTime - start:0.0} s, over it at {heli.Velocity().Length():0.0} m/s");
            return Flat(heli.transform.position - to).Length() < 25f;
        }

        // About 500 m each way at up to 35 m/s, the climb from the pad included.
        Assert.True(Leg(cove, 60), $"at {heli.transform.position}");
        Assert.True(Leg(pad, 60), $"at {heli.transform.position}");
        output.WriteLine($"round trip {m.runtime.gameTime - t0:0.0} s, {cruiseSeconds:0} s cruising, least clearance {leastClearance:0.0} m, worst probe height error {worstHeightError:0.0} m");
        Assert.Equal(heli.maxHealth, heli.health);
        Assert.False(heli.dead);
        Assert.True(cruiseSeconds > 15f, $"{cruiseSeconds} s cruising");
        // 45 m over the probe, less the 9 m of its start: about 36 m over ground and trees, give or take.
        Assert.True(leastClearance > 20f, $"came within {leastClearance} m of the ground or a tree");
        Assert.True(MathF.Abs(worstHeightError) < 12f, $"held its height within {worstHeightError} m");
        Assert.Equal(0, m.runtime.exceptionCount);
    }
}
