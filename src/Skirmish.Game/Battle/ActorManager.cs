using System.Collections;
using Skirmish.Game.Ai;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Battle;

/// <summary>
/// The registry of a match: every soldier and vehicle, the living soldiers of each team, the bots created at
/// the start, and the spawn waves that bring dead soldiers back at the points their controllers choose.
/// It also answers the spatial questions of the AI, the capture points and explosions.
/// </summary>
public partial class ActorManager : Behaviour
{
    public const int MIN_SQUAD_SIZE = 2;
    public const float MIN_DEAD_TIME = 6.0f;
    public const float AI_MAX_FIRST_SPAWN_TIME = 10.0f;
    const float FIRST_WAVE_DELAY = 1f;
    /// <summary>The shortest time between spawn waves.</summary>
    public const float MIN_SPAWN_TIME = 0.1f;

    /// <summary>Best distance a closest-point search starts from.</summary>
    const float CLOSEST_SEARCH_START = 9999999f;
    /// <summary>How far the projectile warning looks for the first obstacle, and the reach it adds.</summary>
    const float PROJECTILE_RAY_LENGTH = 9999f;
    const float PROJECTILE_WARN_MARGIN = 5f;
    const float PROJECTILE_WARN_DISTANCE = 5f;
    const float SQUAD_READY_STAGGER = 0.3f;

    public static ActorManager? instance;

    public const float DEFAULT_SPAWN_TIME = 10f;
    public float spawnTime = DEFAULT_SPAWN_TIME;
    public int team0Bots = 16;
    public int team1Bots = 16;
    public Template? actorTemplate;
    public SpawnPoint[] spawnPoints = [];
    public List<Actor>? actors;
    public Actor? player;
    public List<Vehicle> vehicles = new();
    public bool debug;

    Dictionary<int, List<Actor>> aliveActors = NewAliveMap();
    float firstWaveTime = FIRST_WAVE_DELAY;

    static Dictionary<int, List<Actor>> NewAliveMap() => new() { [0] = new List<Actor>(), [1] = new List<Actor>() };

    public override void Awake()
    {
        instance = this;
        AiActorController.SetupParameters();
        MatchStats.Listen();
        SceneManager.sceneUnloaded += OnLevelUnloaded;
        spawnTime = Mathf.Max(MIN_SPAWN_TIME, spawnTime);
    }

    public override void OnDestroy()
    {
        SceneManager.sceneUnloaded -= OnLevelUnloaded;
        if (instance == this) instance = null;
    }

    /// <summary>
    /// A load ends the old level's match: no wave of it runs on. This is heard while the old level goes,
    /// before the new level is built, so a match that the new level starts is never torn down.
    /// </summary>
    void OnLevelUnloaded(Scene old)
    {
        actors = null;
        CancelInvoke("SpawnWave");
    }

    public void StartGame()
    {
        actors = new List<Actor>();
        spawnPoints = FindObjectsOfType<SpawnPoint>().ToArray();
        vehicles = new List<Vehicle>();
        aliveActors = NewAliveMap();
        MatchStats.Reset();
        WeaponStats.Reset();
        AiStats.Reset();
        VehicleStats.Reset();
        FillEmptySlotsWithAI();
        CancelInvoke("SpawnWave");
        InvokeRepeating("SpawnWave", FIRST_WAVE_DELAY, spawnTime);
        firstWaveTime = Time.time + FIRST_WAVE_DELAY;
    }

    /// <summary>
    /// Seconds until the spawn wave that brings back a soldier who is dead now: the first wave later than
    /// its death plus <see cref="MIN_DEAD_TIME"/>. Whether its controller then offers a spawn point is up to it.
    /// </summary>
    public float SecondsToSpawnWave(Actor actor)
    {
        float now = Time.time;
        float due = actor.deathTimestamp + MIN_DEAD_TIME;
        int k = Math.Max(Mathf.CeilToInt((now - firstWaveTime) / spawnTime), Mathf.FloorToInt((due - firstWaveTime) / spawnTime) + 1);
        return Mathf.Max(0f, firstWaveTime + Math.Max(0, k) * spawnTime - now);
    }

    void FillEmptySlotsWithAI()
    {
        for (int i = 0; i < team0Bots; i++) CreateAIActor(0, i / (float)team0Bots);
        for (int i = 0; i < team1Bots; i++) CreateAIActor(1, i / (float)team1Bots);
    }

    void CreateAIActor(int team, float fillRatio)
    {
        if (actorTemplate == null) return;
        var actor = Instantiate(actorTemplate).GetComponentInChildren<Actor>();
        if (!actor) return;
        actor!.SetTeam(team);
        actor.deathTimestamp = Time.time + Mathf.Max(spawnTime, AI_MAX_FIRST_SPAWN_TIME);
        actor.lqUpdatePhase = fillRatio * Actor.LQ_UPDATE_RATE;
        MatchStats.RecordBot(team);
    }

    // ---- registration ----

    public static void Register(Actor actor)
    {
        var m = instance;
        if (!m) return;
        m!.actors?.Add(actor);
        MinimapUi.AddActorBlip(actor);
        if (!actor.aiControlled) m.player = actor;
    }

    /// <summary>Adds the soldier to its team's live list, once: a second entry would outlive its death.</summary>
    public static void SetAlive(Actor actor)
    {
        if (!instance || !instance!.aliveActors.TryGetValue(actor.team, out var list) || list.Contains(actor)) return;
        list.Add(actor);
    }

    public static void SetDead(Actor actor)
    {
        if (!instance || !instance!.aliveActors.TryGetValue(actor.team, out var list)) return;
        list.Remove(actor);
    }

    public static void RegisterVehicle(Vehicle vehicle)
    {
        if (instance) instance!.vehicles.Add(vehicle);
    }

    public static void DropVehicle(Vehicle vehicle)
    {
        if (instance) instance!.vehicles.Remove(vehicle);
    }

    // ---- spawn waves ----

    void SpawnWave()
    {
        if (actors == null) return;
        float now = Time.time;
        var due = new List<Actor>();
        foreach (var actor in actors)
            if (actor && actor.dead && actor.deathTimestamp + MIN_DEAD_TIME < now) due.Add(actor);
        SpawnActorList(due);
    }

    void SpawnActorList(List<Actor> list)
    {
        var spawnedAt = new Dictionary<SpawnPoint, List<Actor>>();
        foreach (var point in spawnPoints) spawnedAt[point] = new List<Actor>();

        foreach (var actor in list)
        {
            if (!actor.controller || actor.controller.SelectedSpawnPoint() is not { } point || !point) continue;
            actor.SpawnAt(SpawnClearance.NearestFreePlace(point.GetSpawnPosition()));
            point.lastSpawnTime = Time.time;
            if (spawnedAt.TryGetValue(point, out var atPoint)) atPoint.Add(actor);
        }

        foreach (var point in spawnPoints)
        {
            if (!point) continue;
            var bots = new List<AiActorController>();
            foreach (var actor in spawnedAt[point])
                if (actor != player && actor.controller is AiActorController ai) bots.Add(ai);
            int max = point.maxSquadSize;
            FormSquads(bots, () => DrawSquadSize(max), (members, delay) => _ = new Squad(members, delay));
        }
    }

    /// <summary>
    /// Splits the bots that spawned together into squads of drawn sizes, in order; each further squad waits
    /// 0.3 s longer before its first order. The remainder forms a last squad however small.
    /// </summary>
    internal static void FormSquads<T>(List<T> bots, Func<int> drawSize, System.Action<List<T>, float> makeSquad)
    {
        int size = drawSize();
        var members = new List<T>();
        float delay = 0f;
        foreach (var bot in bots)
        {
            members.Add(bot);
            if (members.Count == size)
            {
                makeSquad(members, delay);
                size = drawSize();
                members = new List<T>();
                delay += SQUAD_READY_STAGGER;
            }
        }
        if (members.Count > 0) makeSquad(members, delay);
    }

    /// <summary>Between <see cref="MIN_SQUAD_SIZE"/> and maxSquadSize, small sizes more likely.</summary>
    internal static int DrawSquadSize(int maxSquadSize)
        => Random.Range(MIN_SQUAD_SIZE, Random.Range(MIN_SQUAD_SIZE, maxSquadSize + 2));

    // ---- spawn point queries ----

    static SpawnPoint[] Points => instance ? instance!.spawnPoints : [];

    /// <summary>The first point, on a walk from a random start, that passes the test; none if no point does.</summary>
    static SpawnPoint? Walk(Func<SpawnPoint, bool> accept)
    {
        var points = Points;
        int n = points.Length;
        if (n == 0) return null;
        int s = Random.Range(0, n);
        for (int i = 0; i < n; i++)
        {
            var p = points[(s + i) % n];
            if (p && accept(p)) return p;
        }
        return null;
    }

    public static SpawnPoint? RandomSpawnPointForTeam(int team) => Walk(p => p.owner == team);

    public static SpawnPoint? RandomFrontlineSpawnPointForTeam(int team)
        => Walk(p => p.owner == team && (!p.IsSafe() || p.IsFrontLine())) ?? RandomSpawnPointForTeam(team);

    /// <summary>A point the team does not own; neutral points count as enemy points.</summary>
    public static SpawnPoint? RandomEnemySpawnPoint(int team) => Walk(p => p.owner != team);

    public static bool HasSpawnPoint(int team)
    {
        foreach (var p in Points) if (p && p.owner == team) return true;
        return false;
    }

    /// <summary>Seconds between spawn waves of the match (the default when there is no registry).</summary>
    public static float SpawnWavePeriod() => instance ? instance!.spawnTime : DEFAULT_SPAWN_TIME;

    /// <summary>The nearest point; of equally near points the one listed first.</summary>
    public static SpawnPoint? ClosestSpawnPoint(Vector3 position) => ClosestSpawnPoint(position, null);

    /// <summary>The nearest point that passes the test (any point without one); of equally near points the one listed first.</summary>
    public static SpawnPoint? ClosestSpawnPoint(Vector3 position, Func<SpawnPoint, bool>? accept)
    {
        SpawnPoint? best = null;
        float bestDistance = CLOSEST_SEARCH_START;
        foreach (var p in Points)
        {
            if (!p || (accept != null && !accept(p))) continue;
            float d = Vector3.Distance(p.transform.position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    // ---- range queries ----

    /// <summary>The team's live list itself (not a copy): callers must not change it.</summary>
    public static List<Actor> AliveActorsOnTeam(int team)
    {
        if (instance && instance!.aliveActors.TryGetValue(team, out var list)) return list;
        return new List<Actor>();
    }

    public static List<Actor> AliveActorsInRange(Vector3 point, float range) => InRange(point, range, aliveOnly: true);

    public static List<Actor> ActorsInRange(Vector3 point, float range) => InRange(point, range, aliveOnly: false);

    static List<Actor> InRange(Vector3 point, float range, bool aliveOnly)
    {
        var result = new List<Actor>();
        var all = instance ? instance!.actors : null;
        if (all == null) return result;
        foreach (var actor in all)
        {
            if (!actor || (aliveOnly && actor.dead)) continue;
            if (Vector3.Distance(actor.Position(), point) < range) result.Add(actor);
        }
        return result;
    }

    // ---- projectile warnings ----

    /// <summary>Warns the enemy bots that the new projectile will pass close to, once their reaction time is up.</summary>
    public static void RegisterProjectile(Projectile projectile)
    {
        var m = instance;
        if (!m || !projectile || projectile.source is not { } source) return;
        var position = projectile.transform.position;
        var forward = projectile.transform.forward;
        float obstacle = Physics.Raycast(position, forward, out var hit, PROJECTILE_RAY_LENGTH, Layers.MASK_LEVEL)
            ? hit.distance
            : PROJECTILE_RAY_LENGTH;
        float speed = projectile.configuration.speed;
        var gravity = Physics.gravity;
        foreach (var soldier in AliveActorsOnTeam(Team.Other(source.team)))
        {
            if (!soldier || !soldier.aiControlled || soldier.controller is not AiActorController ai) continue;
            if (PassesWithinWarning(position, forward, speed, obstacle, gravity, soldier.Position(), soldier.Velocity(), out float passTime))
                m!.StartCoroutine(m.MarkTakingFire(ai, -forward, passTime));
        }
    }

    /// <summary>
    /// Whether a projectile fired from position along forward at speed passes within the warning distance of
    /// a soldier at soldierPosition moving at soldierVelocity, and when. A soldier further along the line than
    /// the first obstacle (or that far behind) is not warned.
    /// </summary>
    internal static bool PassesWithinWarning(Vector3 position, Vector3 forward, float speed, float obstacleDistance, Vector3 gravity,
        Vector3 soldierPosition, Vector3 soldierVelocity, out float passTime)
    {
        passTime = 0f;
        if (speed <= 0f) return false;
        var r = position - soldierPosition;
        float m = r.Length();
        var lead = r - soldierVelocity * (m / speed);
        float a = Vector3.Dot(lead, forward);
        if (MathF.Abs(a) > obstacleDistance + PROJECTILE_WARN_MARGIN) return false;
        float t = -a / speed;
        var p = position + forward * speed * t + gravity * (t * t / 2f);
        passTime = t;
        return Vector3.Distance(p, soldierPosition + soldierVelocity * t) < PROJECTILE_WARN_DISTANCE;
    }

    IEnumerator MarkTakingFire(AiActorController ai, Vector3 direction, float duration)
    {
        yield return new WaitForSeconds(duration + AiActorController.PARAMETERS.TAKING_FIRE_REACTION_TIME);
        if (ai) ai.MarkTakingFireFrom(direction);
    }
}
