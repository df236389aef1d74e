using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Vehicles;

/// <summary>
/// The base of every drivable machine and gun emplacement: its seats (index 0 is the driver's), health with
/// burning, death and the wreck (Vehicle.Damage.cs), ramming, the decay of abandoned vehicles, the seat
/// reservations of bot squads and the cheap footprint tests bots plan with. The driver's wishes are read
/// from the controller of the soldier in seat 0 by the kinds of vehicle that drive.
/// </summary>
public partial class Vehicle : Behaviour
{
    public const float HEAVY_DAMAGE_THRESHOLD = 900.0f;
    public const int RAM_MASK = Layers.MASK_HITBOX;
    public const float EXPLODE_TIME = 0.3f;
    public const float CLEANUP_TIME = 15.0f;
    public const int LAYER = Layers.VEHICLE;
    public const float AUTO_DAMAGE_START_TIME = 50.0f;
    public const float AUTO_DAMAGE_PERIOD = 2.0f;
    public const float AUTO_DAMAGE_PERCENT = 0.07f;
    public const float RAM_MIN_SPEED = 3.0f;

    const float STILL_SPEED = 0.2f;
    const float MIN_BLOCK_LENGTH = 0.1f;
    /// <summary>The footprint's half-length reaches a little past the body: the test behind starts this far inside it.</summary>
    const float TAIL_INSET = 0.5f;

    /// <summary>One buffer serves the ramming test of every vehicle.</summary>
    static readonly RaycastHit[] ramHits = new RaycastHit[16];

    public Actor.TargetType targetType = Actor.TargetType.Unarmored;
    public Seat[] seats = [];
    public int ownerTeam = Team.NONE;
    public int seatsClaimedByBots;
    public bool claimedByPlayer;
    public bool stuck;
    public readonly Action takingFireAction = new(20f);
    public float maxHealth = 1000f;
    public float crashDamageSpeedThrehshold = 2f;
    public float crashDamageMultiplier;
    public float spotChanceMultiplier = 3f;
    public float burnTime;
    public bool crashSkipsBurn;
    public bool directJavelinPath;
    public bool exitWhenTakingFire;
    public float health = 1000f;
    public bool dead;
    public Rigidbody? rigidbody;
    public VehicleSpawner? spawner;
    public ParticleSystem? damageParticles;
    public ParticleSystem? burnParticles;
    public ParticleSystem? deathParticles;
    public AudioSource? fireAlarm;
    public Transform? blockSensor;
    public AudioSource? audio;
    public AudioSource? explosionSound;
    public AudioSource? impactAudio;
    public AudioSource? heavyDamageAudio;
    public Texture2D? blip;
    public Vector2 avoidanceSize = new(1f, 1f);
    public float pathingRadius;
    public Vector3 ramSize = Vector3.One;
    public Vector3 ramOffset;
    public float avoidanceCoarseRadius = new Vector2(1f, 1f).Length();
    public bool reportedFirstDriver;
    public Collider[] colliders = [];
    public Vector3 blockSensorOrigin;
    public readonly Action cannotRamAction = new(0.5f);
    public readonly Action crashDamageCooldown = new(0.2f);
    public readonly Action drainClaimAction = new(10f);
    public bool burning;
    public int stopBurningRepairs;

    // ---- creation and the physics step (both extended by the kinds of vehicle) ----

    public override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        audio = GetComponent<AudioSource>();
        ActorManager.RegisterVehicle(this);
        health = maxHealth;
        colliders = GetComponentsInChildren<Collider>(true);
        if (blockSensor) blockSensorOrigin = blockSensor!.localPosition;
        cannotRamAction.Start();
        avoidanceCoarseRadius = avoidanceSize.Length();
        VehicleStats.RecordSpawn(this);
    }

    public override void FixedUpdate()
    {
        if (rigidbody)
        {
            if (rigidbody!.velocity.Length() < RAM_MIN_SPEED) cannotRamAction.Start();
            if (cannotRamAction.TrueDone()) CheckRam();
        }
        if (burning && !dead)
        {
            burnTime -= Time.fixedDeltaTime;
            if (burnTime < 0f) Die();
        }
        if (drainClaimAction.TrueDone() && seatsClaimedByBots > 0)
        {
            DropSeatClaim();
            drainClaimAction.Start();
        }
        VehicleStats.RecordStep(this, Time.fixedDeltaTime);
    }

    // ---- seats ----

    public bool HasDriver() => seats.Length > 0 && seats[0] && seats[0].IsOccupied();

    public Actor? Driver() => seats.Length > 0 && seats[0] ? seats[0].occupant : null;

    /// <summary>Bots in the vehicle were fired on.</summary>
    public void MarkTakingFire() => takingFireAction.Start();

    public void OccupantEntered(Seat seat)
    {
        if (IsDriverSeat(seat)) DriverEntered();
        if (IsPlayer(seat.occupant))
        {
            claimedByPlayer = true;
            ownerTeam = seat.occupant!.team;
            if (burning && fireAlarm) fireAlarm!.Play();
        }
        CancelInvoke("AutoDamage");
    }

    public void OccupantLeft(Seat seat, Actor? leaver)
    {
        if (IsDriverSeat(seat)) DriverExited();
        if (IsPlayer(leaver))
        {
            claimedByPlayer = false;
            if (fireAlarm) fireAlarm!.Stop();
        }
        if (IsEmpty())
        {
            StartDecay();
            ownerTeam = Team.NONE;
        }
    }

    bool IsDriverSeat(Seat seat) => seats.Length > 0 && seats[0] == seat;

    internal static bool IsPlayer(Actor? soldier) => soldier && soldier!.controller is FpsActorController;

    /// <summary>The driver's controller, the first time only, tells the spawner the vehicle was taken.</summary>
    public virtual void DriverEntered()
    {
        if (reportedFirstDriver) return;
        reportedFirstDriver = true;
        if (spawner) spawner!.FirstDriverEntered(this);
    }

    public virtual void DriverExited() { }

    public void ClaimSeat()
    {
        seatsClaimedByBots = Math.Min(seatsClaimedByBots + 1, seats.Length);
        drainClaimAction.Start();
    }

    public void DropSeatClaim() => seatsClaimedByBots = Math.Max(seatsClaimedByBots - 1, 0);

    public bool HasUnclaimedSeats() => seatsClaimedByBots < seats.Length;

    /// <summary>The first unoccupied seat in order, or none.</summary>
    public Seat? GetEmptySeat()
    {
        foreach (var s in seats)
            if (s && !s.IsOccupied()) return s;
        return null;
    }

    public int EmptySeats()
    {
        int n = 0;
        foreach (var s in seats)
            if (s && !s.IsOccupied()) n++;
        return n;
    }

    public bool IsFull() => EmptySeats() == 0;

    public bool IsEmpty() => EmptySeats() == seats.Length;

    // ---- motion ----

    public Vector3 Velocity() => rigidbody ? rigidbody!.velocity : Vector3.Zero;

    public Vector3 LocalVelocity() => transform.InverseTransformDirection(Velocity());

    public bool IsStill() => Velocity().Length() < STILL_SPEED;

    public void SetSpawner(VehicleSpawner spawner) => this.spawner = spawner;

    public float GetHealthRatio() => maxHealth > 0f ? health / maxHealth : 0f;

    public static Vector2 Clamp2(Vector2 v) => new(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));

    public static Vector4 Clamp4(Vector4 v)
        => new(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f), Math.Clamp(v.Z, -1f, 1f), Math.Clamp(v.W, -1f, 1f));

    // ---- what bots ask ----

    /// <summary>Free for bots: not stuck, burning, dead, full, fully reserved, recently fired on or in the water.</summary>
    public bool AiShouldEnter()
    {
        if (stuck || IsFull() || burning || dead || seatsClaimedByBots >= seats.Length || !takingFireAction.TrueDone()) return false;
        return !WaterLevel.InWater(transform.position);
    }

    /// <summary>Bots steer round vehicles that stand still.</summary>
    public virtual bool ShouldBeAvoided() => IsStill();

    public bool IsCoarseOverlapping(Vector3 point, float lineRadius)
        => Vector3.Distance(transform.position, point) < avoidanceCoarseRadius + lineRadius;

    public bool CoarseLineOverlap(Vector3 origin, Vector3 target, float lineRadius)
        => IsCoarseOverlapping(ClosestOnSegment(origin, target, transform.position), lineRadius);

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
    }

    public bool HasBlockSensor() => blockSensor;

    /// <summary>
    /// Stretches the block sensor forward over the distance the vehicle covers in extrapolationTime and
    /// collects what overlaps it in mask; returns how many colliders were written.
    /// </summary>
    public int BlockTest(Collider[] outColliders, float extrapolationTime, int mask) => BlockTest(outColliders, extrapolationTime, mask, MIN_BLOCK_LENGTH);

    /// <summary>The block test with the sensor at least <paramref name="minLength"/> long, so a slow vehicle sees what it is about to touch.</summary>
    public int BlockTest(Collider[] outColliders, float extrapolationTime, int mask, float minLength)
    {
        if (!blockSensor) return 0;
        var sensor = blockSensor!;
        float length = MathF.Max(minLength, LocalVelocity().Z * extrapolationTime);
        sensor.localPosition = blockSensorOrigin + Vector3.UnitZ * (length / 2f);
        var scale = sensor.localScale;
        sensor.localScale = new Vector3(scale.X, scale.Y, length);
        return Physics.OverlapBoxNonAlloc(sensor.position, sensor.lossyScale / 2f, outColliders, sensor.rotation, mask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// The nearest thing in the stretched block sensor that a vehicle cannot drive through: level geometry
    /// standing up from the ground (trunks, walls, crates, piers; the terrain only for a boat) and other
    /// vehicles. Gives its point nearest to the nose, in the vehicle's own frame.
    /// </summary>
    public bool ObstacleTest(Collider[] buffer, float extrapolationTime, float minLength, out Vector3 localPoint)
    {
        int n = BlockTest(buffer, extrapolationTime, Layers.MASK_LEVEL_AND_VEHICLES, minLength);
        return NearestObstacle(buffer, n, transform.TransformPoint(blockSensorOrigin), out localPoint, TerrainIsObstacle);
    }

    /// <summary>A boat's sensor hangs at the waterline, so ground in it is a shore or a shoal ahead; a land vehicle's is above its wheels.</summary>
    protected virtual bool TerrainIsObstacle => false;

    /// <summary>
    /// The same for the ground behind the vehicle, over <paramref name="length"/> past its tail (the
    /// footprint's half-length): whether backing up would run into something.
    /// </summary>
    public bool ObstacleBehind(Collider[] buffer, float length)
    {
        if (!blockSensor) return false;
        float tail = avoidanceSize.Y - TAIL_INSET;
        var center = transform.TransformPoint(new Vector3(blockSensorOrigin.X, blockSensorOrigin.Y, -tail - length / 2f));
        var scale = blockSensor!.lossyScale;
        var half = new Vector3(scale.X / 2f, scale.Y / 2f, (length + TAIL_INSET) / 2f);
        int n = Physics.OverlapBoxNonAlloc(center, half, buffer, transform.rotation, Layers.MASK_LEVEL_AND_VEHICLES, QueryTriggerInteraction.Ignore);
        return NearestObstacle(buffer, n, transform.TransformPoint(new Vector3(0f, blockSensorOrigin.Y, -tail)), out _, TerrainIsObstacle);
    }

    /// <summary>Of the colliders found, the nearest to a point that is not part of this vehicle (nor terrain, unless it counts).</summary>
    bool NearestObstacle(Collider[] buffer, int n, Vector3 from, out Vector3 localPoint, bool terrain)
    {
        localPoint = Vector3.Zero;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            if (!c || (c is TerrainCollider && !terrain) || c is WheelCollider || IsOwnCollider(c)) continue;
            var p = c.ClosestPoint(from);
            float d = (p - from).LengthSquared();
            if (d >= best) continue;
            best = d;
            localPoint = transform.InverseTransformPoint(p);
        }
        return best < float.PositiveInfinity;
    }

    bool IsOwnCollider(Collider c)
    {
        foreach (var own in colliders)
            if (own == c) return true;
        return false;
    }

    // ---- ramming ----

    /// <summary>Soldiers in the swept ram box take a rigid-body hit; the player driving sees the hit marker.</summary>
    void CheckRam()
    {
        var body = rigidbody!;
        var v = body.velocity;
        float speed = v.Length();
        if (speed <= 0f) return;
        var center = transform.TransformPoint(ramOffset);
        int n = Physics.BoxCastNonAlloc(center, ramSize, v / speed, ramHits, transform.rotation, speed * Time.fixedDeltaTime, RAM_MASK);
        bool playerDrives = IsPlayer(Driver());
        for (int i = 0; i < n; i++)
        {
            var c = ramHits[i].collider;
            var zone = c ? c.GetComponent<Hitbox>() : null;
            if (!zone) continue;
            bool wasAlive = zone!.parent is Actor a && !a.dead;
            if (!zone.RigidbodyHit(body, ramHits[i].point)) continue;
            if (playerDrives) MatchEvents.RaisePlayerHit();
            if (wasAlive && zone.parent is Actor victim && victim.dead) VehicleStats.RecordKill();
        }
    }

    // ---- debug overlay ----

    const float OVERLAY_MIN_DISTANCE = 1f;
    const float OVERLAY_MAX_DISTANCE = 100f;
    const float OVERLAY_LABEL_WIDTH = 200f;
    const float OVERLAY_LABEL_HEIGHT = 50f;
    const float OVERLAY_LINE = 20f;

    public override void OnOverlay()
    {
        var manager = ActorManager.instance;
        if (!manager || !manager!.debug || dead) return;
        var cam = Camera.main;
        if (!cam) return;
        var p = transform.position;
        float ahead = Vector3.Dot(p - cam!.transform.position, cam.transform.forward);
        if (ahead < OVERLAY_MIN_DISTANCE || ahead > OVERLAY_MAX_DISTANCE) return;
        var screen = cam.WorldToScreenPoint(p + Vector3.up * 2f);
        float x = screen.X - OVERLAY_LABEL_WIDTH / 2f;
        float y = cam.pixelHeight - screen.Y;
        string[] lines =
        [
            "AI Claimed seats: " + seatsClaimedByBots + "/" + seats.Length,
            "Stuck: " + stuck,
            "Taking fire: " + !takingFireAction.TrueDone(),
            "AI should enter? " + AiShouldEnter(),
        ];
        for (int i = 0; i < lines.Length; i++)
            Overlay.Label(new Rect(x, y + i * OVERLAY_LINE, OVERLAY_LABEL_WIDTH, OVERLAY_LABEL_HEIGHT), lines[i]);
    }
}
