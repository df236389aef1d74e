/*
 * Checks when ActorSpawner makes its groups, how large they are and where the bots stand. The
 * template's delegate records each bot it builds, so the list's count is the running total.
 * Quarter-second frames let the test look exactly one frame before each group and again on its due
 * time.
 */
using Skirmish.Game.Battle;

namespace Skirmish.Game.Tests.Battle;

public class ActorSpawnerTests : BattleFixture
{
    [Fact]
    public void Groups_of_five_then_five_of_three_appear_around_the_spawner_one_cycle_apart()
    {
        CreateManager();
        var made = new List<GameObject>();
        var bot = new Template("Spawned bot", () =>
        {
            var go = new GameObject("Spawned bot");
            made.Add(go);
            return go;
        });
        var go = new GameObject("Spawner");
        go.transform.position = new Vector3(50f, 3f, -20f);
        go.transform.rotation = Quat.Euler(0f, 90f, 0f);
        // Kept inactive until the template and time are set, so the spawner does not start without
        // them.
        go.SetActive(false);
        var spawner = go.AddComponent<ActorSpawner>();
        spawner.template = bot;
        spawner.time = 5f;
        go.SetActive(true);
        host.Step(); // first runs
        float start = Now;

        // Groups at 1 s and then every 2 + 5 s: 5, 3, 3, 3, 3, 3, 5.
        var expected = new (float time, int total)[] { (1, 5), (8, 8), (15, 11), (22, 14), (29, 17), (36, 20), (43, 25) };
        foreach (var (t, total) in expected)
        {
            RunUntil(start + t - FRAME);
            // One frame early the group must still be missing: 5 - 5 = 0 before 1 s, 8 - 3 = 5
            // before 8 s, 25 - 5 = 20 before 43 s.
            Assert.Equal(total - (t is 1 or 43 ? 5 : 3), made.Count);
            RunUntil(start + t);
            Assert.Equal(total, made.Count);
        }
        foreach (var b in made)
        {
            var offset = b.transform.position - go.transform.position;
            Assert.Equal(0f, offset.Y, 4);
            Assert.True(new Vector2(offset.X, offset.Z).Length() <= 2f + 1e-4f);
            Assert.Equal(0f, Quat.Angle(b.transform.rotation, go.transform.rotation), 2);
        }
    }
}
