using Skirmish.Content.Arsenal;
using Skirmish.Content.Sounds;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Content.Vehicles;

/// <summary>
/// The vehicle templates, one per kind and side: the light car (four open seats; the back right one mans the
/// machine gun on its ring), the transport truck (an enclosed cab for two, four on the benches of its open
/// bed), the patrol boat (four open seats, the bow one at its gun), the tank (VehicleTemplates.Tank.cs) and
/// the gun emplacement (VehicleTemplates.Emplacement.cs). Each is a rigid body on the vehicle layer with its
/// hull model, box colliders, seat triggers with their exits, wheels or float samplers, smoke, fire and
/// explosion effects, and engine, crash, alarm and blast sounds; the cars' drivers have a horn.
/// </summary>
public static partial class VehicleTemplates
{
    public const string LIGHT_CAR = "Light Car";
    public const string TRUCK = "Transport Truck";
    public const string PATROL_BOAT = "Patrol Boat";

    /// <summary>A seat: its place (where the hips rest) and heading on the vehicle, kind, shelter and exit (seat frame, to the ground).</summary>
    readonly record struct SeatPlace(Vector3 at, float yaw, Seat.Type type, bool enclosed, Vector3 exit);

    readonly record struct WheelPlace(Vector3 at, bool motor, bool steer);

    /// <summary>A box collider of the hull (centre and size in the vehicle's frame).</summary>
    readonly record struct Box(Vector3 center, Vector3 size);

    sealed class Design
    {
        public string name = "";
        public float mass, drag, angularDrag, health, burnTime, crashMultiplier;
        public Func<int, Mesh> model = _ => new Mesh();
        public Mesh glass = null!;
        public Texture2D blip = null!;
        public Box[] hull = [];
        public SeatPlace[] seats = [];
        public Vector2 avoidance;
        public float pathingRadius;
        /// <summary>Bots riding it get out when fired on near where they were going (land transports).</summary>
        public bool exitWhenTakingFire;
        public Vector3 ramHalf, ramCenter;
        /// <summary>Where the block sensor starts (the nose) and its width and height.</summary>
        public Vector3 sensorAt, sensorSize;
        public Vector3 engineAt, fireAt;
        public float explosionSize;
    }

    sealed class CarDesign
    {
        public Design v = new();
        public float wheelRadius, wheelWidth, suspension, spring, damper, maxTorque, maxSteer, turningRadius;
        public WheelPlace[] wheels = [];
        public Vector3 steeringWheelAt;
        public float steeringWheelTilt;
        /// <summary>Where the body's mass centres before the car lowers it; none: the middle of the colliders.</summary>
        public Vector3? centerOfMass;
        public float extraStability = 0.5f;
        /// <summary>Middle of the pair of headlights (on the model's lamps) and half the space between them.</summary>
        public Vector3 headlightsAt;
        public float headlightHalfSpacing;
        /// <summary>Where the gunner's machine gun turns on its ring, if the car has one.</summary>
        public Vector3? gunAt;
    }

    static readonly CarDesign LightCarDesign = new()
    {
        v = new Design
        {
            name = LIGHT_CAR, mass = 1100f, drag = 0.15f, angularDrag = 0.6f, health = 800f, burnTime = 6f, crashMultiplier = 12f,
            model = VehicleModels.LightCar, glass = VehicleModels.LightCarGlass, blip = VehicleBlips.Car,
            hull = [new(new Vector3(0f, 0.75f, 0f), new Vector3(1.85f, 0.5f, 4.1f)), new(new Vector3(0f, 1.57f, 0.85f), new Vector3(1.7f, 1.15f, 0.15f))],
            seats =
            [
                new(new Vector3(-0.45f, 1.07f, 0.12f), 0f, Seat.Type.Driver, false, new Vector3(-1.45f, -1.07f, 0f)),
                new(new Vector3(0.45f, 1.07f, 0.12f), 0f, Seat.Type.Passenger, false, new Vector3(1.45f, -1.07f, 0f)),
                new(new Vector3(0.45f, 1.2f, -1.15f), 0f, Seat.Type.Gunner, false, new Vector3(1.45f, -1.2f, 0f)),
                new(new Vector3(-0.45f, 1.07f, -0.88f), 0f, Seat.Type.Passenger, false, new Vector3(-1.45f, -1.07f, 0f)),
            ],
            avoidance = new Vector2(1.0f, 2.1f), pathingRadius = 2f, exitWhenTakingFire = true,
            ramHalf = new Vector3(0.95f, 0.45f, 0.5f), ramCenter = new Vector3(0f, 0.9f, 1.75f),
            sensorAt = new Vector3(0f, 0.9f, 2.2f), sensorSize = new Vector3(2f, 1.2f, 1f),
            engineAt = new Vector3(0f, 1.15f, 1.3f), fireAt = new Vector3(0f, 1.2f, 0.9f), explosionSize = 2.2f,
        },
        wheelRadius = 0.38f, wheelWidth = 0.28f, suspension = 0.3f, spring = 35000f, damper = 4500f,
        maxTorque = 500f, maxSteer = 35f, turningRadius = 6f,
        wheels = [new(new Vector3(-0.84f, 0.53f, 1.3f), true, true), new(new Vector3(0.84f, 0.53f, 1.3f), true, true), new(new Vector3(-0.84f, 0.53f, -1.25f), true, false), new(new Vector3(0.84f, 0.53f, -1.25f), true, false)],
        steeringWheelAt = new Vector3(-0.45f, 1.42f, 0.52f), steeringWheelTilt = 25f,
        headlightsAt = new Vector3(0f, 0.82f, 2.03f), headlightHalfSpacing = 0.56f,
        gunAt = new Vector3(0.45f, 1.95f, -0.75f),
    };

    static readonly CarDesign TruckDesign = new()
    {
        v = new Design
        {
            name = TRUCK, mass = 2600f, drag = 0.12f, angularDrag = 0.8f, health = 1500f, burnTime = 9f, crashMultiplier = 10f,
            model = VehicleModels.Truck, glass = VehicleModels.TruckGlass, blip = VehicleBlips.Truck,
            hull =
            [
                new(new Vector3(0f, 0.85f, 0.1f), new Vector3(1.1f, 0.3f, 6.7f)),
                new(new Vector3(0f, 1.9f, 2.75f), new Vector3(2.3f, 1.8f, 2.7f)),
                new(new Vector3(0f, 1.45f, -1.15f), new Vector3(2.3f, 0.7f, 4.6f)),
            ],
            seats =
            [
                new(new Vector3(-0.5f, 1.6f, 2.25f), 0f, Seat.Type.Driver, true, new Vector3(-1.6f, -1.6f, 0f)),
                new(new Vector3(0.5f, 1.6f, 2.25f), 0f, Seat.Type.Passenger, true, new Vector3(1.6f, -1.6f, 0f)),
                new(new Vector3(-0.78f, 1.72f, -0.25f), 90f, Seat.Type.Passenger, false, new Vector3(0f, -1.72f, -1.4f)),
                new(new Vector3(0.78f, 1.72f, -0.25f), -90f, Seat.Type.Passenger, false, new Vector3(0f, -1.72f, -1.4f)),
                new(new Vector3(-0.78f, 1.72f, -2.05f), 90f, Seat.Type.Passenger, false, new Vector3(0f, -1.72f, -1.4f)),
                new(new Vector3(0.78f, 1.72f, -2.05f), -90f, Seat.Type.Passenger, false, new Vector3(0f, -1.72f, -1.4f)),
            ],
            avoidance = new Vector2(1.25f, 3.7f), pathingRadius = 3f, exitWhenTakingFire = true,
            ramHalf = new Vector3(1.15f, 0.6f, 0.5f), ramCenter = new Vector3(0f, 1.2f, 3.8f),
            sensorAt = new Vector3(0f, 1.3f, 4.3f), sensorSize = new Vector3(2.4f, 1.6f, 1f),
            engineAt = new Vector3(0f, 1.9f, 3.5f), fireAt = new Vector3(0f, 2.0f, 2.8f), explosionSize = 3f,
        },
        wheelRadius = 0.52f, wheelWidth = 0.36f, suspension = 0.35f, spring = 90000f, damper = 11000f,
        maxTorque = 1200f, maxSteer = 30f, turningRadius = 9f,
        wheels =
        [
            new(new Vector3(-0.95f, 0.7f, 3.1f), true, true), new(new Vector3(0.95f, 0.7f, 3.1f), true, true),
            new(new Vector3(-0.95f, 0.7f, -1.35f), true, false), new(new Vector3(0.95f, 0.7f, -1.35f), true, false),
            new(new Vector3(-0.95f, 0.7f, -2.55f), true, false), new(new Vector3(0.95f, 0.7f, -2.55f), true, false),
        ],
        steeringWheelAt = new Vector3(-0.5f, 2.0f, 2.85f), steeringWheelTilt = 35f,
        // Engine and cab weigh on the front axle, the empty bed little: the middle lies ahead of the rear axles.
        centerOfMass = new Vector3(0f, 1.5f, 0.2f), extraStability = 0.6f,
        headlightsAt = new Vector3(0f, 1.55f, 4.1f), headlightHalfSpacing = 0.8f,
    };

    static readonly Design BoatDesign = new()
    {
        name = PATROL_BOAT, mass = 1800f, drag = 0.8f, angularDrag = 1.5f, health = 700f, burnTime = 6f, crashMultiplier = 10f,
        model = VehicleModels.PatrolBoat, glass = VehicleModels.PatrolBoatGlass, blip = VehicleBlips.Boat,
        hull = [new(new Vector3(0f, 0f, -0.2f), new Vector3(2.5f, 1.0f, 6.4f)), new(new Vector3(0f, 0.8f, 0.55f), new Vector3(1.3f, 1.0f, 0.8f))],
        seats =
        [
            // Out over the side and into the water, deep enough to swim.
            new(new Vector3(0f, 0.86f, -0.62f), 0f, Seat.Type.Driver, false, new Vector3(-1.95f, -2.46f, 0f)),
            new(new Vector3(0f, 0.76f, 1.65f), 0f, Seat.Type.Gunner, false, new Vector3(1.95f, -2.36f, 0f)),
            new(new Vector3(-0.7f, 0.76f, -1.87f), 0f, Seat.Type.Passenger, false, new Vector3(-1.3f, -2.36f, 0f)),
            new(new Vector3(0.7f, 0.76f, -1.87f), 0f, Seat.Type.Passenger, false, new Vector3(1.3f, -2.36f, 0f)),
        ],
        avoidance = new Vector2(1.3f, 3.7f), pathingRadius = 4f,
        ramHalf = new Vector3(1.2f, 0.6f, 0.6f), ramCenter = new Vector3(0f, 0.3f, 3.2f),
        sensorAt = new Vector3(0f, 0.4f, 3.8f), sensorSize = new Vector3(2.6f, 1.2f, 1f),
        engineAt = new Vector3(0f, 0.7f, -3.3f), fireAt = new Vector3(0f, 0.9f, 0.2f), explosionSize = 2.4f,
    };

    /// <summary>
    /// Float samplers of the boat: along both sides at the bottom of the hull, evenly round its centre of
    /// mass, so that floating level needs no tilt. With a float acceleration of 18 m/s² the hull rides with
    /// its samplers about 0.27 m deep, mid-way in their range, so that it can both sink and rise to a wave.
    /// </summary>
    static readonly Vector3[] BOAT_SAMPLERS =
    {
        new(-1.0f, -0.3f, 2.4f), new(1.0f, -0.3f, 2.4f), new(-1.15f, -0.3f, 0.8f), new(1.15f, -0.3f, 0.8f),
        new(-1.15f, -0.3f, -0.8f), new(1.15f, -0.3f, -0.8f), new(-1.15f, -0.3f, -2.4f), new(1.15f, -0.3f, -2.4f),
    };

    /// <summary>The bow mount of the patrol boat, ahead of its gunner.</summary>
    static readonly Vector3 BOAT_GUN_AT = new(0f, 1.0f, 2.25f);

    static readonly Dictionary<string, Template> templates = new();

    public static Template LightCar(int team) => Get(LIGHT_CAR, team, () => BuildCar(LightCarDesign, team));
    public static Template Truck(int team) => Get(TRUCK, team, () => BuildCar(TruckDesign, team));
    public static Template PatrolBoat(int team) => Get(PATROL_BOAT, team, () => BuildBoat(team));

    static string SideName(int team) => team switch { Team.BLUE => "Blue", Team.RED => "Red", _ => "Neutral" };

    static Template Get(string kind, int team, Func<GameObject> build)
    {
        string name = kind + " " + SideName(team);
        lock (templates)
        {
            if (!templates.TryGetValue(name, out var t)) templates[name] = t = new Template(name, build);
            return t;
        }
    }

    // ---- cars ----

    static GameObject BuildCar(CarDesign d, int team)
    {
        var go = Root(d.v, team);
        var car = go.AddComponent<Car>();
        car.maxTorque = d.maxTorque;
        car.maxSteer = d.maxSteer;
        car.turningRadius = d.turningRadius;
        car.extraStability = d.extraStability;
        if (d.centerOfMass is Vector3 com) go.GetComponent<Rigidbody>()!.centerOfMass = com;
        var wheels = new List<Car.WheelConfiguration>();
        var wheelMesh = VehicleModels.Wheel(d.wheelRadius, d.wheelWidth);
        for (int i = 0; i < d.wheels.Length; i++)
        {
            var w = d.wheels[i];
            var wo = Child(go, "Wheel " + i, w.at, Layers.VEHICLE);
            var wc = wo.AddComponent<WheelCollider>();
            wc.radius = d.wheelRadius;
            wc.suspensionDistance = d.suspension;
            wc.suspensionSpring = new JointSpring(d.spring, d.damper, 0.5f);
            wc.mass = 20f * d.wheelRadius / 0.38f;
            var model = ModelBuilder.Instance("Model", wheelMesh, wo.transform);
            model.layer = Layers.VEHICLE;
            wheels.Add(new Car.WheelConfiguration { collider = wc, motor = w.motor, steer = w.steer });
        }
        car.wheels = wheels.ToArray();
        var steering = Child(go, "Steering Wheel", d.steeringWheelAt, Layers.VEHICLE);
        steering.transform.localRotation = Quat.Euler(d.steeringWheelTilt, 0f, 0f);
        ModelBuilder.Instance("Model", VehicleModels.SteeringWheel, steering.transform).layer = Layers.VEHICLE;
        car.steeringWheel = steering.transform;
        if (d.headlightHalfSpacing > 0f) World.VehicleLamps.Headlights(go.transform, d.headlightsAt, d.headlightHalfSpacing);
        Fill(car, d.v, team);
        car.seats[0].weapon = MountedGuns.Horn(go.transform, d.steeringWheelAt, Layers.VEHICLE);
        if (d.gunAt is Vector3 gunAt) MountGun(car, MountedGuns.RingMachineGun(go.transform, gunAt, Layers.VEHICLE));
        return go;
    }

    // ---- the boat ----

    static GameObject BuildBoat(int team)
    {
        var d = BoatDesign;
        var go = Root(d, team);
        var boat = go.AddComponent<Boat>();
        boat.speed = 8f;
        boat.turnSpeed = 0.8f;
        boat.floatAcceleration = 18f;
        var samplers = new Transform[BOAT_SAMPLERS.Length];
        for (int i = 0; i < samplers.Length; i++) samplers[i] = Child(go, "Float " + i, BOAT_SAMPLERS[i], Layers.VEHICLE).transform;
        boat.floatingSamplers = samplers;
        Fill(boat, d, team);
        MountGun(boat, MountedGuns.RingMachineGun(go.transform, BOAT_GUN_AT, Layers.VEHICLE));
        return go;
    }

    /// <summary>The gun is the gunner seat's weapon; the player manning it sees its sight.</summary>
    static void MountGun(Vehicle v, Skirmish.Game.Weapons.MountedWeapon gun, bool cannon = false)
    {
        foreach (var seat in v.seats)
        {
            if (seat.type != Seat.Type.Gunner || seat.weapon) continue;
            Arm(seat, gun, cannon);
            return;
        }
    }

    static void Arm(Seat seat, Skirmish.Game.Weapons.MountedWeapon gun, bool cannon)
    {
        seat.weapon = gun;
        seat.hud = cannon ? MountedGuns.Sight(seat.transform, Hud.HudArt.CannonSight, 300f) : MountedGuns.Sight(seat.transform, Hud.HudArt.GunSight, 110f);
    }

    // ---- what every vehicle has ----

    /// <summary>The root: rigid body (unless it stands fixed), engine sound, hull model and hull colliders.</summary>
    static GameObject Root(Design d, int team, bool fixedInPlace = false)
    {
        var go = new GameObject(d.name + " " + SideName(team)) { layer = Layers.VEHICLE };
        if (!fixedInPlace)
        {
            var body = go.AddComponent<Rigidbody>();
            body.mass = d.mass;
            body.drag = d.drag;
            body.angularDrag = d.angularDrag;
        }
        var engine = go.AddComponent<AudioSource>();
        engine.clip = SoundLibrary.Get("engine_loop");
        engine.loop = true;
        engine.playOnAwake = false;
        engine.spatialBlend = 1f;
        engine.minDistance = 6f;
        engine.maxDistance = 300f;
        engine.volume = 0.8f;
        ModelBuilder.Instance("Body", d.model(team), go.transform).layer = Layers.VEHICLE;
        ModelBuilder.Instance("Glass", d.glass, go.transform, VehicleModels.Glass).layer = Layers.VEHICLE;
        for (int i = 0; i < d.hull.Length; i++)
        {
            var h = Child(go, "Hull " + i, d.hull[i].center, Layers.VEHICLE);
            h.AddComponent<BoxCollider>().size = d.hull[i].size;
        }
        return go;
    }

    /// <summary>Seats, effects, sounds, the block sensor and the vehicle's settings.</summary>
    static void Fill(Vehicle v, Design d, int team)
    {
        var go = v.gameObject;
        v.maxHealth = d.health;
        v.burnTime = d.burnTime;
        v.crashDamageSpeedThrehshold = 3f;
        v.crashDamageMultiplier = d.crashMultiplier;
        v.avoidanceSize = d.avoidance;
        v.pathingRadius = d.pathingRadius;
        v.exitWhenTakingFire = d.exitWhenTakingFire;
        v.ramSize = d.ramHalf;
        v.ramOffset = d.ramCenter;
        v.blip = d.blip;
        var seats = new Seat[d.seats.Length];
        for (int i = 0; i < seats.Length; i++) seats[i] = MakeSeat(v, d.seats[i], i);
        v.seats = seats;

        var sensor = Child(go, "Block Sensor", d.sensorAt, Layers.VEHICLE);
        sensor.transform.localScale = d.sensorSize;
        v.blockSensor = sensor.transform;

        var smoke = Child(go, "Damage Smoke", d.engineAt, Layers.VEHICLE);
        v.damageParticles = ArsenalTemplates.Particles(smoke, new Color(0.32f, 0.31f, 0.3f, 0.6f), size: 1.3f, lifetime: 2.8f, speed: 1.4f, rate: 7f,
            duration: 5f, gravity: -0.05f, loop: true, additive: false, angle: 15f);
        var fire = Child(go, "Fire", d.fireAt, Layers.VEHICLE);
        v.burnParticles = ArsenalTemplates.Particles(fire, new Color(1f, 0.55f, 0.15f), size: 1.1f, lifetime: 0.7f, speed: 2.2f, rate: 45f,
            duration: 5f, gravity: -0.1f, loop: true, additive: true, angle: 20f, shape: ParticleSystemShapeType.Box);
        v.burnParticles.shape.radius = 0.6f;
        var fireSmoke = Child(fire, "Smoke", Vector3.UnitY * 0.8f, Layers.VEHICLE);
        ArsenalTemplates.Particles(fireSmoke, new Color(0.12f, 0.11f, 0.1f, 0.75f), size: 2.2f, lifetime: 3.5f, speed: 2f, rate: 12f,
            duration: 5f, gravity: -0.08f, loop: true, additive: false, angle: 12f);
        var blast = Child(go, "Explosion", d.fireAt, Layers.VEHICLE);
        v.deathParticles = ArsenalTemplates.Particles(blast, new Color(1f, 0.68f, 0.28f), size: d.explosionSize, lifetime: 0.8f, speed: 9f, rate: 500f,
            duration: 0.2f, gravity: 0f, loop: false, additive: true, angle: 80f, shape: ParticleSystemShapeType.Sphere);
        v.deathParticles.main.maxParticles = 160;
        var blastSmoke = Child(blast, "Smoke", Vector3.Zero, Layers.VEHICLE);
        ArsenalTemplates.Particles(blastSmoke, new Color(0.16f, 0.15f, 0.14f, 0.8f), size: d.explosionSize * 1.6f, lifetime: 4f, speed: 2.5f, rate: 40f,
            duration: 1.5f, gravity: -0.06f, loop: false, additive: false, angle: 50f);

        v.explosionSound = Sound(blast, "explosion", spatial: true, minDistance: 12f);
        v.impactAudio = Sound(Child(go, "Impact", Vector3.Zero, Layers.VEHICLE), "crash", spatial: true, minDistance: 5f);
        v.heavyDamageAudio = Sound(Child(go, "Heavy Hit", Vector3.Zero, Layers.VEHICLE), "crash", spatial: false, minDistance: 1f);
        v.heavyDamageAudio.pitch = 0.6f;
        var alarm = Sound(Child(go, "Fire Alarm", Vector3.Zero, Layers.VEHICLE), "alarm", spatial: false, minDistance: 1f);
        alarm.loop = true;
        alarm.volume = 0.35f;
        v.fireAlarm = alarm;
    }

    static Seat MakeSeat(Vehicle v, SeatPlace p, int index)
    {
        var so = Child(v.gameObject, $"Seat {index} {p.type}", p.at, Seat.LAYER);
        so.transform.localRotation = Quat.Euler(0f, p.yaw, 0f);
        var trigger = so.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 0.2f, 0.1f);
        trigger.size = new Vector3(0.75f, 1.4f, 0.9f);
        var seat = so.AddComponent<Seat>();
        seat.vehicle = v;
        seat.type = p.type;
        seat.enclosed = p.enclosed;
        seat.exitOffset = p.exit;
        return seat;
    }

    static GameObject Child(GameObject parent, string name, Vector3 at, int layer)
    {
        var c = new GameObject(name) { layer = layer };
        c.transform.SetParent(parent.transform, false);
        c.transform.localPosition = at;
        return c;
    }

    static AudioSource Sound(GameObject go, string clip, bool spatial, float minDistance)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = SoundLibrary.Get(clip);
        s.playOnAwake = false;
        s.spatialBlend = spatial ? 1f : 0f;
        s.minDistance = minDistance;
        s.maxDistance = 600f;
        return s;
    }
}
