using Skirmish.Content.Vehicles;
using Skirmish.Game.Ai;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Ai;
using Skirmish.Game.Tests.Vehicles;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>The guided launcher in a bot's hands, against a car driving across its view 300 m away.</summary>
public class GuidedMissileTests
{
    /// <summary>An enemy soldier with a hit zone at the wheel of the car, holding the throttle.</summary>
    static VehicleWorld.Driver Drive(AiWorld w, Car car, Vector2 input)
    {
        var go = new GameObject("Driver");
        go.SetActive(false);
        var actor = go.AddComponent<Actor>();
        var driver = go.AddComponent<VehicleWorld.Driver>();
        driver.actor = actor;
        actor.controller = driver;
        TestSoldier.AddBody(go, actor);
        go.SetActive(true);
        actor.aiControlled = true;
        actor.SetTeam(1);
        w.Step();
        actor.SpawnAt(car.transform.position + Vector3.UnitX * 4f);
        Assert.True(actor.EnterSeat(car.seats[0]));
        driver.input = input;
        return driver;
    }

    [Fact]
    public void A_bot_locks_on_to_a_moving_car_300_m_away_and_the_missile_strikes_it_from_above()
    {
        using var w = new AiWorld(frame: 1f / 60f);
        AiWorld.Ground(1400f);
        WeaponStats.Reset();
        var car = VehicleTemplates.LightCar(1).Instantiate(new Vector3(-40f, 0.1f, 300f), Quat.Euler(0f, 90f, 0f)).GetComponent<Car>()!;
        w.RunFor(1f);
        Drive(w, car, new Vector2(0f, 0.5f));
        var bot = w.Bot(0, Vector3.Zero, Vector3.UnitZ, "SPEARHEAD");
        var launcher = (Javelin)bot.actor.activeWeapon!;

        float lockedAt = -1f, launchedAt = -1f;
        JavelinMissile? missile = null;
        Vector3 missileForward = default, missilePosition = default;
        var carStart = car.transform.position;
        w.RunFor(40f, () =>
        {
            if (lockedAt < 0f && launcher && launcher.HasLock()) lockedAt = w.Now;
            missile ??= Object.FindObjectOfType<JavelinMissile>();
            if (missile && missile!.enabled)
            {
                if (launchedAt < 0f) launchedAt = w.Now;
                missileForward = missile.transform.forward;
                missilePosition = missile.transform.position;
            }
            return car.burning || car.dead;
        });

        Assert.True(lockedAt > 0f, "no lock");
        Assert.True(launchedAt >= lockedAt, $"launched {launchedAt} before the lock {lockedAt}");
        Assert.True(Vector3.Distance(car.transform.position, carStart) > 20f && car.Velocity().Length() > 5f, "the car did not drive");
        Assert.True(car.burning || car.dead, $"car health {car.health}, missiles {WeaponStats.missilesFired}");
        Assert.Equal(1, WeaponStats.missileKills);
        Assert.True(missileForward.Y < -0.8f, $"struck with forward {missileForward}");
        Assert.True(missilePosition.Y > car.transform.position.Y + 0.5f, $"struck at {missilePosition}, car at {car.transform.position}");
    }
}
