using Skirmish.Content.Levels;
using Skirmish.Content.Runs;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>A bot at the helm of one of the real level's boats, going where its squad sends it.</summary>
public sealed class BotLevelDriveTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;

    public BotLevelDriveTests(Xunit.Abstractions.ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void A_bot_takes_a_boat_from_the_blue_jetty_over_deep_water_to_the_shore_near_its_goal()
    {
        using var m = HeadlessGame.Start(IslandLevel.NAME, 3, StartOptions.WithBots(1));
        m.RunUntil(40, () => ActorManager.instance!.actors!.Any(a => a.aiControlled && a.team == Team.BLUE && !a.dead));
        var soldier = ActorManager.instance!.actors!.First(a => a.aiControlled && a.team == Team.BLUE && !a.dead);
        var bot = (AiActorController)soldier.controller;
        var L = LevelCatalog.Get(IslandLevel.NAME);
        float water = L.waterHeight!.Value;
        // The blue boats lie at the jetty south of the blue base.
        var boat = ActorManager.instance.vehicles.OfType<Boat>().OrderBy(b => Vector3.Distance(b.transform.position, new Vector3(42f, 0f, -350f))).First();
        Assert.True(Vector3.Distance(boat.transform.position, new Vector3(42f, 0f, -350f)) < 15f);
        bot.CancelPath();
        Assert.True(soldier.EnterSeat(boat.seats[0]));
        if (bot.squad != null) bot.squad.SetAlreadyInVehicle(boat);
        // Its squad sends it to the nearest point worth taking: the boat heads for the water nearest to it.
        float travelled = 0f;
        var last = boat.transform.position;
        bool afloat = true;
        var paths = new List<List<Vector3>>();
        double t0 = m.runtime.gameTime;
        m.RunUntil(t0 + 150, () =>
        {
            var p = boat.transform.position;
            travelled += new Vector2(p.X - last.X, p.Z - last.Z).Length();
            last = p;
            bool driving = soldier.IsDriver() && soldier.seat!.vehicle == boat;
            if (driving && bot.hasPath && (paths.Count == 0 || !ReferenceEquals(paths[^1], bot.path!.vectorPath))) paths.Add(bot.path!.vectorPath);
            // On the way over deep water it never runs aground; only the last leg, to the goal ashore, ends on land.
            if (driving && bot.hasPath && !bot.LastWaypoint() && m.runtime.gameTime > t0 + 2 && !boat.inWater) afloat = false;
            return !driving;
        });
        output.WriteLine($"boat travelled {travelled:0} m in {m.runtime.gameTime - t0:0} s on {paths.Count} paths, given up at ({last.X:0}, {last.Z:0})");
        Assert.NotEmpty(paths);
        foreach (var w in paths)
            for (int i = 0; i < w.Count - 1; i++)
                Assert.True(L.GroundHeight(w[i].X, w[i].Z) < water - 1f, $"waypoint {i} at {w[i]} over ground at {L.GroundHeight(w[i].X, w[i].Z)}");
        Assert.True(afloat, "ran aground on the way");
        Assert.True(travelled > 200f, $"travelled {travelled} m");
        // Stranded at the shore, the boat is given up and the crew goes on on foot.
        Assert.True(boat.stuck);
        Assert.False(soldier.IsSeated());
        m.RunUntil(m.runtime.gameTime + 3, () => bot.hasPath);
        Assert.True(bot.hasPath);
        Assert.Equal(0, m.runtime.exceptionCount);
    }
}
