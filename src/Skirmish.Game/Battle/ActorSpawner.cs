using System.Collections;
using Skirmish.Game.Ai;

namespace Skirmish.Game.Battle;

/// <summary>
/// Keeps creating small squads of bots at its own position: a group of 5 first and every sixth group after,
/// groups of 3 otherwise, each optionally digging in towards the spawner's forward direction.
/// </summary>
public class ActorSpawner : Behaviour
{
    const int LARGE_GROUP = 5;
    const int SMALL_GROUP = 3;
    const float FIRST_DELAY = 1f;
    const float DIG_IN_DELAY = 2f;
    static readonly Vector3 SPREAD = new(2f, 0f, 2f);

    public Template? template;
    public float time = 5f;
    public bool digIn;
    int superSpawn;

    public override void Start() => StartCoroutine(SpawnLoop());

    IEnumerator SpawnLoop()
    {
        yield return new WaitForSeconds(FIRST_DELAY);
        while (true)
        {
            int size;
            if (superSpawn == 0)
            {
                size = LARGE_GROUP;
                superSpawn = LARGE_GROUP;
            }
            else
            {
                size = SMALL_GROUP;
                superSpawn--;
            }

            var members = new List<AiActorController>();
            for (int i = 0; i < size && template != null; i++)
            {
                var bot = template.Instantiate(transform.position + Random.insideUnitSphere * SPREAD, transform.rotation);
                var ai = bot.GetComponentInChildren<AiActorController>();
                if (ai) members.Add(ai!);
            }
            var squad = members.Count > 0 ? new Squad(members, 0f) : null;

            yield return new WaitForSeconds(DIG_IN_DELAY);
            if (digIn) squad?.DigInTowards(transform.forward);

            yield return new WaitForSeconds(time);
        }
    }
}
