using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Ai;

/// <summary>
/// Bots standing in the open (no squads, so no orders: they do not walk) with their drawn loadouts: two
/// groups of four of each team 40 to 80 m apart with low walls between them. They must turn, aim, fire
/// and kill each other, on both sides. Two bots with a high wall between them never see each other.
/// </summary>
public class AiFirefightTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Groups_in_the_open_turn_aim_fire_and_kill(int seed)
    {
        using var world = new AiWorld(seed);
        AiWorld.Ground(600f);
        // Low cover between the lines.
        AiWorld.Wall(new Vector3(-12f, 0f, -5f), new Vector3(4f, 1f, 0.5f));
        AiWorld.Wall(new Vector3(10f, 0f, 3f), new Vector3(4f, 1f, 0.5f));
        AiWorld.Wall(new Vector3(30f, 0f, 0f), new Vector3(1f, 1.2f, 1f));

        var blue = new List<AiActorController>();
        var red = new List<AiActorController>();
        void Group(List<AiActorController> side, int team, Vector3 center, Vector3 facing)
        {
            for (int i = 0; i < 4; i++) side.Add(world.Bot(team, center + new Vector3(i * 3f - 4.5f, 0f, (i % 2) * 2f), facing));
        }
        // Red starts turned away: it has to turn round to the fight.
        Group(blue, 0, new Vector3(-20f, 0f, -25f), Vector3.UnitZ);
        Group(blue, 0, new Vector3(20f, 0f, -30f), Vector3.UnitZ);
        Group(red, 1, new Vector3(-25f, 0f, 25f), Vector3.UnitZ);
        Group(red, 1, new Vector3(25f, 0f, 35f), Vector3.UnitX);

        int shotsBefore = WeaponStats.shotsFired;
        bool redTurned = false;
        world.RunFor(90f, () =>
        {
            foreach (var r in red)
                if (!r.actor.dead && r.HasTarget() && Vector3.Dot(r.facingDirection * Vector3.UnitZ, -Vector3.UnitZ) > 0.8f) redTurned = true;
            return false;
        });

        Assert.Equal(0, world.host.runtime.exceptionCount);
        Assert.True(redTurned, "red never turned to the fight");
        Assert.True(WeaponStats.shotsFired - shotsBefore > 50, $"{WeaponStats.shotsFired - shotsBefore} shots");
        Assert.True(MatchStats.Deaths(0) > 0 && MatchStats.Deaths(1) > 0, $"deaths blue {MatchStats.Deaths(0)}, red {MatchStats.Deaths(1)}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_between_two_bots_blocks_their_sight(bool wall)
    {
        using var world = new AiWorld(5);
        AiWorld.Ground();
        if (wall) AiWorld.Wall(Vector3.Zero, new Vector3(12f, 4f, 1f));
        var blue = world.Bot(0, new Vector3(0f, 0f, -20f), Vector3.UnitZ, "RK-44");
        var red = world.Bot(1, new Vector3(2f, 0f, 20f), -Vector3.UnitZ, "RK-44");
        bool saw = false;
        world.RunFor(30f, () =>
        {
            saw |= blue.target == red.actor || red.target == blue.actor;
            return false;
        });
        Assert.Equal(!wall, saw);
        Assert.Equal(wall, !blue.actor.dead && !red.actor.dead);
    }
}
