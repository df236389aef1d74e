/*
 * Checks the dummy target that RangeLevel builds, both as a thing to be shot and as something bots
 * notice. Some tests call Damage or fire a Projectile and read the hit count; the others place a
 * bot, let its own loops run, and watch its target or the direction it wants to face. Ground is
 * laid before each test, and the target gets one frame before it is used.
 */
using Skirmish.Content.Levels;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Ai;

/// <summary>The range's dummy target: always alive and highlighted, counting hits; what bots make of it.</summary>
public class ForcedAiTargetTests : IDisposable
{
    readonly AiWorld world = new(11);

    public ForcedAiTargetTests() => AiWorld.Ground();

    public void Dispose() => world.Dispose();

    ForcedAiTarget Target(Vector3 center, int team = 1, Actor.TargetType type = Actor.TargetType.Infantry)
    {
        var t = RangeLevel.Target("Target", center, team, type).GetComponent<ForcedAiTarget>()!;
        world.Step();
        return t;
    }

    [Fact]
    public void Any_damage_leaves_it_alive_in_place_and_counts_one_hit_per_call()
    {
        var t = Target(new Vector3(3f, 1.2f, 4f));
        using var log = Log.CaptureLines();
        Assert.True(t.Damage(1000f, 1000f, true, t.transform.position, Vector3.UnitZ, Vector3.UnitZ * 500f));
        // A call with no damage at all still returns true and counts as a hit.
        Assert.True(t.Damage(0f, 0f, false, t.transform.position, Vector3.UnitZ, Vector3.Zero));
        // Six seconds leave time for any delayed death or movement to show before the state is
        // read.
        world.RunFor(6f);

        Assert.Equal(2, t.hits);
        Assert.False(t.dead);
        Assert.Contains(t, ActorManager.AliveActorsOnTeam(1));
        Assert.Equal(new Vector3(3f, 1.2f, 4f), t.Position());
        Assert.Equal(t.Position(), t.CenterPosition());
        Assert.Equal(Vector3.Zero, t.Velocity());
        Assert.True(t.IsHighlighted());
        Assert.Equal(new[] { "Took damage: 1000 (balance: 1000 Hits: 1", "Took damage: 0 (balance: 0 Hits: 2" },
            log.Lines.Where(l => l.StartsWith("Took damage: ")));
        // A dummy spawns in no wave and has no map marker: the registry of soldiers does not hold it.
        Assert.DoesNotContain(t, world.manager.actors!);
    }

    [Fact]
    public void A_bullet_on_its_hit_zone_counts_and_ends_there()
    {
        var t = Target(new Vector3(0f, 1.2f, 30f));
        var bullet = new GameObject("Bullet");
        // The identity rotation points along +z, at the target 30 m away and 10 cm above its
        // centre.
        bullet.transform.SetPositionAndRotation(new Vector3(0f, 1.3f, 0f), Quaternion.Identity);
        bullet.AddComponent<Projectile>();
        world.RunFor(0.5f);
        Assert.Equal(1, t.hits);
        Assert.False(bullet);
    }

    [Theory]
    [InlineData(1, Actor.TargetType.Infantry, true)]
    [InlineData(0, Actor.TargetType.Infantry, false)]
    [InlineData(1, Actor.TargetType.Armored, false)]
    public void Bots_of_the_other_team_with_a_weapon_for_its_type_take_it_when_they_see_it(int team, Actor.TargetType type, bool taken)
    {
        // The bot faces away: a highlighted enemy is seen outside the field of view.
        var bot = world.Bot(0, Vector3.Zero, Vector3.UnitZ, "RK-44");
        var t = Target(new Vector3(4f, 1.2f, -20f), team, type);
        // The run ends early once the target is taken; the rows that expect no target wait the
        // full five seconds.
        world.RunFor(5f, () => bot.target == t);
        Assert.Equal(taken, bot.target == t);
        if (taken) Assert.Contains(t, bot.FindPotentialTargets());
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, false)]
    public void A_bot_turns_to_a_highlighted_target_behind_a_wall_only_within_30_m(float distance, bool turns)
    {
        var bot = world.Bot(0, Vector3.Zero, -Vector3.UnitZ, "RK-44");
        // The wall covers z from 3.5 to 4.5 and is 4 m high, well above the line from the bot's
        // eye at 1.6 m to the target at 1.2 m.
        AiWorld.Wall(new Vector3(0f, 0f, 4f), new Vector3(30f, 4f, 1f));
        var t = Target(new Vector3(6f, 1.2f, distance));
        var toTarget = Vector3.Normalize(t.Position() - bot.actor.Position());
        bool turned = false;
        // The callback returns false so that the run lasts all 30 seconds and serves as a check
        // made again and again. The turn is remembered with |= because the bot may look elsewhere
        // later.
        world.RunFor(30f, () =>
        {
            // A dot product of 0.9998 allows about 1.1 degrees of error. The target stands 6 m to
            // the side, so simply looking along +z does not count.
            turned |= Vector3.Dot(bot.targetFacingDirection * Vector3.UnitZ, toTarget) > 0.9998f;
            Assert.False(bot.HasTarget());
            return false;
        });
        Assert.Equal(turns, turned);
    }
}
