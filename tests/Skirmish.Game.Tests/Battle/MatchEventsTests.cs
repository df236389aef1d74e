/*
 * Follows a soldier's death from the damage that caused it to the kill event, the player's hit
 * event and the match statistics. Each test builds its own weapon world and kills with a fired
 * bullet, an explosion or direct damage. Event tests listen through Heard, while the statistics
 * are compared before and after the act, because they are read from static counters that do not
 * belong to one test.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Weapons;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Battle;

/// <summary>A death tells who died, who dealt the last damage and with what; stats count it; the player's bullets ask for the hit marker.</summary>
public class MatchEventsTests
{
    /// <summary>
    /// Records kills in the order they are raised and counts player hits. The events are static, so
    /// Dispose must remove the same handlers, or a finished test's listener would go on recording
    /// later ones.
    /// </summary>
    sealed class Heard : IDisposable
    {
        public readonly List<MatchEvents.Kill> kills = new();
        public int playerHits;
        public Heard()
        {
            MatchEvents.SoldierKilled += kills.Add;
            MatchEvents.PlayerHit += OnHit;
        }
        void OnHit() => playerHits++;
        public void Dispose()
        {
            MatchEvents.SoldierKilled -= kills.Add;
            MatchEvents.PlayerHit -= OnHit;
        }
    }

    static Projectile Fire(WeaponWorld w, Vector3 from, Actor shooter, string weapon)
    {
        var go = WeaponWorld.BulletTemplate(new Projectile.Configuration { speed = 300f, damage = 150f })
            .Instantiate(from, Quat.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        // The source and weapon name are set after instantiation but before the world runs again,
        // so they are in place when the bullet hits.
        var p = go.GetComponent<Projectile>()!;
        p.source = shooter;
        p.weaponName = weapon;
        return p;
    }

    [Fact]
    public void A_bullet_kill_names_the_victim_the_shooter_and_the_weapon_and_is_counted()
    {
        using var w = new WeaponWorld();
        using var heard = new Heard();
        var (shooter, _) = w.Soldier(new Vector3(0, 0, -20), team: 0);
        var (target, _) = w.Soldier(new Vector3(0, 0, 20), team: 1, bot: true);
        w.HitZone(target, new Vector3(0, 1, 20), new Vector3(0.6f, 1.8f, 0.4f));
        int redDeaths = MatchStats.Deaths(1);
        Fire(w, new Vector3(0, 1, -19), shooter, "RK-44");
        // The target is 39 m ahead, which a bullet at 300 m/s covers in about 0.13 s, so 0.3 s
        // leaves room for the hit.
        w.RunFor(0.3f);

        Assert.True(target.dead);
        Assert.Equal(new MatchEvents.Kill(target, shooter, "RK-44", false), Assert.Single(heard.kills));
        Assert.Equal(redDeaths + 1, MatchStats.Deaths(1));
        Assert.Equal(1, heard.playerHits);
    }

    [Fact]
    public void An_explosion_kill_names_its_source_and_damage_without_one_names_no_killer()
    {
        using var w = new WeaponWorld();
        using var heard = new Heard();
        var (thrower, _) = w.Soldier(new Vector3(0, 0, -30), team: 0);
        var (near, _) = w.Soldier(new Vector3(0, 0, 0), team: 1, bot: true);
        var (other, _) = w.Soldier(new Vector3(40, 0, 0), team: 1, bot: true);
        w.Step();

        ActorManager.Explode(near.CenterPosition(), new ExplodingProjectile.ExplosionConfiguration { damage = 500f }, new DamageSource(thrower, "FRAG"));
        // This soldier stands 40 m from the blast and is still alive here. Damage passed without a
        // source must give a kill with neither killer nor weapon.
        other.Damage(500f, 0f, false, other.CenterPosition(), Vector3.UnitZ, Vector3.Zero);

        Assert.Equal(2, heard.kills.Count);
        Assert.Equal(new MatchEvents.Kill(near, thrower, "FRAG", false), heard.kills[0]);
        Assert.Equal(new MatchEvents.Kill(other, null, null, false), heard.kills[1]);
        // The source of one damage does not stay with the soldier for the next.
        Assert.Equal(DamageSource.None, near.damageSource);
    }

    [Fact]
    public void Kills_by_the_victim_itself_or_its_own_team_are_counted_by_weapon_and_enemy_kills_are_not()
    {
        using var w = new WeaponWorld();
        var (thrower, _) = w.Soldier(new Vector3(0, 0, 0), team: 0, bot: true);
        var (friend, _) = w.Soldier(new Vector3(2, 0, 0), team: 0, bot: true);
        var (enemy, _) = w.Soldier(new Vector3(-2, 0, 0), team: 1, bot: true);
        w.Step();
        static (int own, int self, int rockets) Read()
        {
            var r = new Dictionary<string, object?>();
            MatchStats.AddReportFigures(r);
            // The weapon table may have no entry yet for this name, in which case the count reads
            // as 0.
            var weapons = (SortedDictionary<string, int>)r["friendlyKillWeapons"]!;
            return ((int)r["ownTeamKills"]!, (int)r["selfKills"]!, weapons.GetValueOrDefault("BEU AW1"));
        }
        var before = Read();

        ActorManager.Explode(thrower.CenterPosition(), new ExplodingProjectile.ExplosionConfiguration { damage = 500f }, new DamageSource(thrower, "BEU AW1"));

        Assert.True(thrower.dead && friend.dead && enemy.dead);
        var after = Read();
        // The blast kills three: the friend adds one own-team kill, the thrower one self kill, and
        // both count for the weapon, hence + 2. The enemy's death adds to none of these figures.
        Assert.Equal((before.own + 1, before.self + 1, before.rockets + 2), after);
    }
}
