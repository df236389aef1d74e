using Skirmish.Content.Arsenal;
using Skirmish.Content.Sounds;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;

namespace Skirmish.Content.Vehicles;

/// <summary>
/// The helicopters: the attack helicopter (the pilot behind and above, the gunner in the nose, both under
/// canopies) and the transport (a pilot in the cockpit, a door gunner in the right-hand door, four on the
/// bench). Beside what every vehicle has they carry the main and tail rotors (blades, and a blurred disc as
/// the rotor's first child) and the flight guides on the pilot's panel: a horizon that stays level, a bank
/// bar that drops only the roll, an arrow along the direction of travel, and a needle for the gun's turn.
/// The attack helicopter's pilot fires its rocket pods and its gunner the chin gun; the transport's door
/// gunner a machine gun (HelicopterGuns).
/// A helicopter shot down burns until it strikes the ground, where it dies at once.
/// </summary>
public static partial class VehicleTemplates
{
    public const string ATTACK_HELICOPTER = "Attack Helicopter";
    public const string TRANSPORT_HELICOPTER = "Transport Helicopter";

    sealed class HelicopterDesign
    {
        public Design v = new();
        public Vector3 rotorAt, tailRotorAt;
        public float rotorRadius, tailRotorRadius, bladeChord;
        public int blades;
        /// <summary>Where the pilot's instruments sit.</summary>
        public Vector3 panelAt;
        /// <summary>The gunner's gun (the panel's needle shows its turn), where it turns and its pitch range (positive down).</summary>
        public WeaponDesign gun = HelicopterGuns.ChinGun;
        public Vector3 gunAt;
        public float gunMinPitch, gunMaxPitch;
        /// <summary>The fronts of the pilot's rocket pods, if he has them.</summary>
        public Vector3[] podFronts = [];
    }

    static readonly HelicopterDesign AttackHelicopterDesign = new()
    {
        v = new Design
        {
            name = ATTACK_HELICOPTER, mass = 3500f, health = 1000f, burnTime = 10f, crashMultiplier = 50f,
            model = HelicopterModels.AttackHelicopter, glass = HelicopterModels.AttackHelicopterGlass, blip = VehicleBlips.Helicopter,
            hull =
            [
                new(new Vector3(0f, 1.32f, 0.35f), new Vector3(1.1f, 1.4f, 6.0f)),
                new(new Vector3(0f, 1.55f, -5.45f), new Vector3(0.55f, 0.55f, 6.5f)),
                new(new Vector3(0f, 1.15f, -0.35f), new Vector3(3.2f, 0.45f, 1.5f)),
                new(new Vector3(0f, 2.2f, -8.3f), new Vector3(0.15f, 1.5f, 0.9f)),
                new(new Vector3(-0.95f, 0.1f, 0.35f), new Vector3(0.12f, 0.15f, 4.0f)),
                new(new Vector3(0.95f, 0.1f, 0.35f), new Vector3(0.12f, 0.15f, 4.0f)),
            ],
            seats =
            [
                new(new Vector3(0f, 1.35f, 0.1f), 0f, Seat.Type.Pilot, true, new Vector3(-2.3f, -1.35f, 0f)),
                new(new Vector3(0f, 1.12f, 1.45f), 0f, Seat.Type.Gunner, true, new Vector3(2.3f, -1.12f, 0f)),
            ],
            avoidance = new Vector2(1.6f, 4.5f),
            ramHalf = new Vector3(0.6f, 0.7f, 3.0f), ramCenter = new Vector3(0f, 1.3f, 0.35f),
            sensorAt = new Vector3(0f, 1.2f, 3.5f), sensorSize = new Vector3(1.4f, 1.4f, 1f),
            engineAt = new Vector3(0f, 2.4f, -0.8f), fireAt = new Vector3(0f, 2.3f, -0.6f), explosionSize = 3f,
        },
        rotorAt = HelicopterModels.AttackRotorAt, rotorRadius = HelicopterModels.ATTACK_ROTOR_RADIUS, blades = 4, bladeChord = 0.42f,
        tailRotorAt = HelicopterModels.AttackTailRotorAt, tailRotorRadius = HelicopterModels.ATTACK_TAIL_ROTOR_RADIUS,
        panelAt = new Vector3(0f, 2.09f, 0.9f),
        gun = HelicopterGuns.ChinGun, gunAt = HelicopterModels.AttackChinTurretAt, gunMinPitch = -10f, gunMaxPitch = 70f,
        podFronts = HelicopterModels.AttackPodMuzzles,
    };

    static readonly HelicopterDesign TransportHelicopterDesign = new()
    {
        v = new Design
        {
            name = TRANSPORT_HELICOPTER, mass = 5500f, health = 1400f, burnTime = 10f, crashMultiplier = 50f,
            model = HelicopterModels.TransportHelicopter, glass = HelicopterModels.TransportHelicopterGlass, blip = VehicleBlips.Helicopter,
            hull =
            [
                new(new Vector3(0f, 1.72f, 0f), new Vector3(2.3f, 1.9f, 5.2f)),
                new(new Vector3(0f, 0.55f, 0.1f), new Vector3(2.2f, 0.5f, 5.2f)),
                new(new Vector3(0f, 1.6f, 3.45f), new Vector3(2.2f, 1.7f, 1.9f)),
                new(new Vector3(0f, 2.98f, 0.2f), new Vector3(1.45f, 0.6f, 2.8f)),
                new(new Vector3(0f, 2.25f, -6.1f), new Vector3(0.8f, 0.8f, 7.0f)),
                new(new Vector3(0f, 3.05f, -9.3f), new Vector3(0.15f, 1.8f, 1.05f)),
                new(new Vector3(-1.3f, 0.1f, 0.4f), new Vector3(0.14f, 0.16f, 5.0f)),
                new(new Vector3(1.3f, 0.1f, 0.4f), new Vector3(0.14f, 0.16f, 5.0f)),
            ],
            seats =
            [
                new(new Vector3(0.5f, 1.2f, 3.15f), 0f, Seat.Type.Pilot, true, new Vector3(1.8f, -1.2f, -0.6f)),
                new(new Vector3(0.72f, 1.2f, 0.45f), 90f, Seat.Type.Gunner, false, new Vector3(0f, -1.2f, 1.6f)),
                new(new Vector3(-0.8f, 1.27f, -2.05f), 0f, Seat.Type.Passenger, true, new Vector3(-1.5f, -1.27f, 2.5f)),
                new(new Vector3(-0.27f, 1.27f, -2.05f), 0f, Seat.Type.Passenger, true, new Vector3(-2.03f, -1.27f, 1.3f)),
                new(new Vector3(0.27f, 1.27f, -2.05f), 0f, Seat.Type.Passenger, true, new Vector3(2.03f, -1.27f, 1.3f)),
                new(new Vector3(0.8f, 1.27f, -2.05f), 0f, Seat.Type.Passenger, true, new Vector3(1.5f, -1.27f, 2.5f)),
            ],
            avoidance = new Vector2(1.8f, 5.5f),
            ramHalf = new Vector3(1.2f, 1.0f, 3.3f), ramCenter = new Vector3(0f, 1.5f, 0.6f),
            sensorAt = new Vector3(0f, 1.4f, 4.6f), sensorSize = new Vector3(2.4f, 1.8f, 1f),
            engineAt = new Vector3(0f, 3.3f, -0.4f), fireAt = new Vector3(0f, 3.2f, 0f), explosionSize = 3.5f,
        },
        rotorAt = HelicopterModels.TransportRotorAt, rotorRadius = HelicopterModels.TRANSPORT_ROTOR_RADIUS, blades = 4, bladeChord = 0.5f,
        tailRotorAt = HelicopterModels.TransportTailRotorAt, tailRotorRadius = HelicopterModels.TRANSPORT_TAIL_ROTOR_RADIUS,
        panelAt = new Vector3(0.5f, 1.72f, 3.85f),
        gun = MountedGuns.MachineGun, gunAt = HelicopterModels.TransportDoorGunAt, gunMinPitch = -20f, gunMaxPitch = 60f,
    };

    public static Template AttackHelicopter(int team) => Get(ATTACK_HELICOPTER, team, () => BuildHelicopter(AttackHelicopterDesign, team));
    public static Template TransportHelicopter(int team) => Get(TRANSPORT_HELICOPTER, team, () => BuildHelicopter(TransportHelicopterDesign, team));

    /// <summary>The rotor spins about its own z axis, which points up the mast (the tail rotor's along +x).</summary>
    static GameObject BuildHelicopter(HelicopterDesign d, int team)
    {
        var go = Root(d.v, team);
        var heli = go.AddComponent<Helicopter>();
        // The rotor's beat instead of an engine's note, heard further off.
        var engine = go.GetComponent<AudioSource>()!;
        engine.clip = SoundLibrary.Get("rotor_loop");
        engine.maxDistance = 600f;

        var rotor = Child(go, "Rotor", d.rotorAt, Layers.VEHICLE);
        rotor.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        rotor.AddComponent<MeshFilter>().sharedMesh = HelicopterModels.Blades(d.rotorRadius, d.blades, d.bladeChord);
        rotor.AddComponent<MeshRenderer>().sharedMaterial = ModelBuilder.VertexColored;
        ModelBuilder.Instance("Blur", HelicopterModels.BlurDisc(d.rotorRadius), rotor.transform, HelicopterModels.RotorBlur).layer = Layers.VEHICLE;
        heli.rotor = rotor.transform;

        var tail = Child(go, "Tail Rotor", d.tailRotorAt, Layers.VEHICLE);
        tail.transform.localRotation = Quat.Euler(0f, 90f, 0f);
        ModelBuilder.Instance("Blades", HelicopterModels.Blades(d.tailRotorRadius, 2, 0.2f), tail.transform).layer = Layers.VEHICLE;
        heli.tailRotor = tail.transform;

        Fill(heli, d.v, team);
        heli.targetType = Actor.TargetType.Air;
        heli.crashDamageSpeedThrehshold = 5f;
        heli.crashSkipsBurn = true;
        var gun = HelicopterGuns.LookGun(go.transform, d.gunAt, d.gun, d.gunMinPitch, d.gunMaxPitch, Layers.VEHICLE);
        MountGun(heli, gun);
        if (d.podFronts.Length > 0) Arm(heli.seats[0], HelicopterGuns.Pods(go.transform, d.podFronts, Layers.VEHICLE), cannon: false);
        Guides(heli, d, gun.transform);
        return go;
    }

    /// <summary>The pilot's flight guides, small shapes on the panel in front of him.</summary>
    static void Guides(Helicopter heli, HelicopterDesign d, Transform gun)
    {
        var go = heli.gameObject;
        var panel = Child(go, "Flight Guides", d.panelAt, Layers.VEHICLE);
        var horizon = Child(panel, "Horizon", Vector3.Zero, Layers.VEHICLE);
        horizon.AddComponent<PitchRollGuide>();
        ModelBuilder.Instance("Model", GuideModels.Horizon, horizon.transform).layer = Layers.VEHICLE;
        var bank = Child(panel, "Bank", new Vector3(-0.09f, 0f, 0f), Layers.VEHICLE);
        bank.AddComponent<RollGuide>();
        ModelBuilder.Instance("Model", GuideModels.Bank, bank.transform).layer = Layers.VEHICLE;
        var travel = Child(panel, "Travel", new Vector3(0.09f, 0f, 0f), Layers.VEHICLE);
        travel.AddComponent<HeadingGuide>();
        ModelBuilder.Instance("Model", GuideModels.Arrow, travel.transform).layer = Layers.VEHICLE;
        var needle = Child(panel, "Gun Needle", new Vector3(0f, 0.035f, 0.02f), Layers.VEHICLE);
        var yaw = needle.AddComponent<DeltaYawGui>();
        yaw.a = gun;
        yaw.b = go.transform;
        ModelBuilder.Instance("Model", GuideModels.Needle, needle.transform).layer = Layers.VEHICLE;
    }

    /// <summary>The shapes the flight guides carry: small, bright, readable from the seat.</summary>
    static class GuideModels
    {
        static readonly Color Bright = new(0.35f, 0.95f, 0.45f);
        static readonly Color Amber = new(0.95f, 0.7f, 0.2f);

        /// <summary>A level cross: the horizon bar and a short stub pointing ahead.</summary>
        public static readonly Mesh Horizon = new ModelBuilder()
            .Box(Vector3.Zero, new Vector3(0.07f, 0.003f, 0.006f), Bright)
            .Box(new Vector3(0f, 0f, 0.015f), new Vector3(0.005f, 0.003f, 0.03f), Bright)
            .ToMesh("guide horizon");

        /// <summary>A bar across with a post up: it keeps the pitch, not the roll.</summary>
        public static readonly Mesh Bank = new ModelBuilder()
            .Box(Vector3.Zero, new Vector3(0.05f, 0.004f, 0.004f), Amber)
            .Box(new Vector3(0f, 0.012f, 0f), new Vector3(0.004f, 0.025f, 0.004f), Amber)
            .ToMesh("guide bank");

        /// <summary>An arrow along +z.</summary>
        public static readonly Mesh Arrow = new ModelBuilder()
            .Cone(new Vector3(0f, 0f, 0.02f), 0.009f, 0.02f, Bright, 6)
            .Box(new Vector3(0f, 0f, 0f), new Vector3(0.004f, 0.004f, 0.025f), Bright)
            .ToMesh("guide arrow");

        public static readonly Mesh Needle = new ModelBuilder()
            .Box(new Vector3(0f, 0f, 0.012f), new Vector3(0.003f, 0.002f, 0.025f), Amber)
            .ToMesh("guide needle");
    }
}
