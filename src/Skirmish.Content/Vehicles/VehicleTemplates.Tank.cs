using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;
using Skirmish.Game.World;

namespace Skirmish.Content.Vehicles;

/// <summary>
/// The tank: a 28 t tank (hull, turret and gun) on five road wheels a side, its tracks fitted to them, and a turret of its own on
/// a joint with the gun on a sprung hinge. The driver's seat works the gun as well (the mouse turns the
/// turret while the keys drive); the commander in the cupola mans a roof machine gun; two more ride on the
/// engine deck. Driver and gun crew are inside the armour; the roof gunner and the riders are not.
/// </summary>
public static partial class VehicleTemplates
{
    public const string TANK = "Tank";

    const float TANK_WHEEL_RADIUS = 0.42f;
    const float TANK_SUSPENSION = 0.3f;
    /// <summary>The wheel colliders sit half their travel above the resting wheel centres, which are one radius up.</summary>
    const float TANK_WHEEL_MOUNT = TANK_WHEEL_RADIUS + TANK_SUSPENSION * 0.5f;
    const float TANK_TRACK_X = 1.37f;
    /// <summary>Road wheels from the front: the first two (front and rear) carry the track model.</summary>
    static readonly float[] TANK_WHEEL_Z = { Game.Vehicles.Tank.WHEEL_DISTANCE / 2f, -Game.Vehicles.Tank.WHEEL_DISTANCE / 2f, 1.03f, 0f, -1.03f };
    static readonly Vector3 TURRET_RING = new(0f, 1.6f, -0.3f);
    /// <summary>The gun's trunnions in the turret's frame.</summary>
    static readonly Vector3 TRUNNIONS = new(0f, 0.45f, 1.25f);
    const float GUN_CAMERA_RISE = 1.25f;

    static readonly Design TankDesign = new()
    {
        name = TANK, mass = 26000f, drag = 0.6f, angularDrag = 3f, health = 2600f, burnTime = 8f, crashMultiplier = 15f,
        model = TankModels.Hull, glass = TankModels.HullGlass, blip = VehicleBlips.Tank,
        hull = [new(new Vector3(0f, 1.0f, -0.15f), new Vector3(2.25f, 1.1f, 6.2f)), new(new Vector3(0f, 1.4f, -0.2f), new Vector3(3.35f, 0.42f, 5.8f))],
        seats =
        [
            new(new Vector3(-0.6f, 1.05f, 2.05f), 0f, Seat.Type.Driver, true, new Vector3(-2.3f, -1.05f, 0f)),
            new(new Vector3(0.55f, 2.4f, -0.9f), 0f, Seat.Type.Gunner, false, new Vector3(1.9f, -2.4f, 0f)),
            new(new Vector3(-0.7f, 1.8f, -2.35f), 0f, Seat.Type.Passenger, false, new Vector3(-1.6f, -1.8f, 0f)),
            new(new Vector3(0.7f, 1.8f, -2.35f), 0f, Seat.Type.Passenger, false, new Vector3(1.6f, -1.8f, 0f)),
        ],
        // A tank turns on the spot, so its path's bends are rounded only a little: wider rounding cut the
        // corners into the trees and rocks beside the car graph's lanes.
        avoidance = new Vector2(1.7f, 3.4f), pathingRadius = 2f,
        ramHalf = new Vector3(1.65f, 0.6f, 0.5f), ramCenter = new Vector3(0f, 1.0f, 3.4f),
        sensorAt = new Vector3(0f, 1.0f, 3.6f), sensorSize = new Vector3(3.4f, 1.4f, 1f),
        engineAt = new Vector3(0f, 1.7f, -2.2f), fireAt = new Vector3(0f, 1.9f, -1.5f), explosionSize = 3.5f,
    };

    public static Template Tank(int team) => Get(TANK, team, () => BuildTank(team));

    static GameObject BuildTank(int team)
    {
        var d = TankDesign;
        var go = Root(d, team);
        var tank = go.AddComponent<Game.Vehicles.Tank>();
        tank.targetType = Actor.TargetType.Armored;
        tank.extraStability = 0.6f;
        tank.idleBrakeTorque = 2500f;
        tank.deadBrakeTorque = 4000f;
        // Wheel speed (rpm × radius, in m/s × 60 / 2π) to tread tiles per second.
        tank.trackUvSpeedMultiplier = 2f * MathF.PI / 60f / TankModels.TREAD_TILE;
        tank.wheelCollidersLeft = TankWheels(go, -1f);
        tank.wheelCollidersRight = TankWheels(go, 1f);
        tank.tracksLeft = TankTrack(go, -1f, out tank.trackOffsetLeft);
        tank.tracksRight = TankTrack(go, 1f, out tank.trackOffsetRight);

        var turret = TankTurret(go, team, out var gun, out var joint, out var hinge);
        tank.towerJoint = joint;
        tank.towerRigidbody = turret.GetComponent<Rigidbody>();

        var pennant = Child(turret, "Owner Marker", new Vector3(-0.7f, 2.3f, -1.7f), Layers.VEHICLE);
        Arsenal.ModelBuilder.Instance("Pennant", TankModels.Pennant, pennant.transform, new Material(Color.white) { name = "Owner marker" }).layer = Layers.VEHICLE;
        tank.ownerIndicator = pennant.AddComponent<OwnerIndicator>();

        Fill(tank, d, team);
        var cannon = turret.AddComponent<TankTurret>();
        MountedGuns.Arm(cannon, MountedGuns.Cannon, gun.transform, Layers.VEHICLE);
        cannon.towerJoint = joint;
        cannon.cannonJoint = hinge;
        cannon.cannonRenderer = gun.GetComponentInChildren<Renderer>();
        // The gunner's view: over the turret's back, along the gun, meeting its line of fire 150 m out.
        var camera = new GameObject("Gun Camera");
        camera.transform.SetParent(gun.transform, false);
        camera.transform.localPosition = new Vector3(0f, GUN_CAMERA_RISE, -3.3f);
        camera.transform.localRotation = Quat.Euler(MathF.Atan2(GUN_CAMERA_RISE, 150f) * Mathf.Rad2Deg, 0f, 0f);
        cannon.camera = camera.AddComponent<Camera>();
        cannon.camera.fieldOfView = 50f;
        cannon.camera.depth = 1f;
        cannon.camera.enabled = false;
        Arm(tank.seats[0], cannon, cannon: true);

        // The roof gunner turns with the turret.
        var roof = tank.seats[1];
        roof.transform.SetParent(turret.transform, true);
        var mg = MountedGuns.RingMachineGun(turret.transform, new Vector3(0.55f, 1.12f, -0.05f), Layers.VEHICLE);
        Arm(roof, mg, cannon: false);
        tank.autoDestroyOnKill = [pennant, mg.gameObject];
        return go;
    }

    static WheelCollider[] TankWheels(GameObject go, float side)
    {
        var mesh = VehicleModels.Wheel(TANK_WHEEL_RADIUS, 0.3f);
        var wheels = new WheelCollider[TANK_WHEEL_Z.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var wo = Child(go, $"Wheel {(side < 0f ? "L" : "R")}{i}", new Vector3(side * TANK_TRACK_X, TANK_WHEEL_MOUNT, TANK_WHEEL_Z[i]), Layers.VEHICLE);
            var wc = wo.AddComponent<WheelCollider>();
            wc.radius = TANK_WHEEL_RADIUS;
            wc.suspensionDistance = TANK_SUSPENSION;
            wc.suspensionSpring = new JointSpring(300000f, 38000f, 0.5f);
            wc.mass = 80f;
            // Little sideways grip, or the long tracks could not be slewed round on the spot.
            var sideways = wc.sidewaysFriction;
            sideways.stiffness = 0.45f;
            wc.sidewaysFriction = sideways;
            Arsenal.ModelBuilder.Instance("Model", mesh, wo.transform).layer = Layers.VEHICLE;
            wheels[i] = wc;
        }
        return wheels;
    }

    /// <summary>A track band between the first two wheels of its side, with its texture scroller.</summary>
    static Transform TankTrack(GameObject go, float side, out UvOffset scroller)
    {
        var node = Child(go, side < 0f ? "Tracks Left" : "Tracks Right",
            new Vector3(side * TANK_TRACK_X, TANK_WHEEL_RADIUS - Game.Vehicles.Tank.DEFAULT_WHEEL_HEIGHT + Game.Vehicles.Tank.DEFAULT_TRACK_HEIGHT, 0f), Layers.VEHICLE);
        node.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        // The tank keeps the node pitched 90° down; the band inside it is turned back upright.
        var band = Arsenal.ModelBuilder.Instance("Track", TankModels.Track, node.transform, TankModels.TrackMaterial());
        band.layer = Layers.VEHICLE;
        band.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        scroller = band.AddComponent<UvOffset>();
        return node.transform;
    }

    /// <summary>
    /// The turret body on its ring joint (its drive target about z, the ring's axis, is the traverse) and the
    /// gun body on a sprung hinge across it (its target angle the elevation: 15° up, 6° down).
    /// </summary>
    static GameObject TankTurret(GameObject hull, int team, out GameObject gun, out ConfigurableJoint ring, out HingeJoint trunnion)
    {
        var turret = Child(hull, "Turret", TURRET_RING, Layers.VEHICLE);
        var body = turret.AddComponent<Rigidbody>();
        body.mass = 2000f;
        body.drag = 0.1f;
        body.angularDrag = 1f;
        Arsenal.ModelBuilder.Instance("Body", TankModels.Turret(team), turret.transform).layer = Layers.VEHICLE;
        var box = Child(turret, "Turret Hull", new Vector3(0f, 0.42f, -0.4f), Layers.VEHICLE);
        box.AddComponent<BoxCollider>().size = new Vector3(2.1f, 0.75f, 3.3f);
        ring = turret.AddComponent<ConfigurableJoint>();
        ring.connectedBody = hull.GetComponent<Rigidbody>();
        ring.anchor = Vector3.Zero;
        // Joint frame: x across, z (axis × secondary) straight up; the drive turns the body against its target, so lowering the target about z turns right.
        ring.axis = Vector3.UnitX;
        ring.secondaryAxis = -Vector3.UnitZ;
        ring.xMotion = ring.yMotion = ring.zMotion = ConfigurableJointMotion.Locked;
        ring.angularXMotion = ring.angularYMotion = ConfigurableJointMotion.Locked;
        ring.angularZMotion = ConfigurableJointMotion.Free;
        ring.rotationDriveMode = RotationDriveMode.Slerp;
        ring.slerpDrive = new JointDrive(300000f, 50000f, 1000000f);

        gun = Child(turret, "Gun", TRUNNIONS, Layers.VEHICLE);
        var gunBody = gun.AddComponent<Rigidbody>();
        gunBody.mass = 400f;
        gunBody.angularDrag = 1f;
        // Balanced on its trunnions, as guns are: the spring only has to turn it.
        gunBody.centerOfMass = Vector3.Zero;
        Arsenal.ModelBuilder.Instance("Model", TankModels.Gun(team), gun.transform).layer = Layers.VEHICLE;
        var barrel = Child(gun, "Barrel", new Vector3(0f, 0f, 2.3f), Layers.VEHICLE);
        barrel.AddComponent<BoxCollider>().size = new Vector3(0.24f, 0.24f, 3.9f);
        var mantlet = Child(gun, "Mantlet", new Vector3(0f, 0f, 0.25f), Layers.VEHICLE);
        mantlet.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.55f, 0.45f);
        trunnion = gun.AddComponent<HingeJoint>();
        trunnion.connectedBody = body;
        trunnion.anchor = Vector3.Zero;
        trunnion.axis = Vector3.UnitX;
        trunnion.useSpring = true;
        trunnion.spring = new JointSpring(600000f, 60000f, 0f);
        trunnion.useLimits = true;
        trunnion.limits = new JointLimits(-15f, 6f);
        return turret;
    }
}
