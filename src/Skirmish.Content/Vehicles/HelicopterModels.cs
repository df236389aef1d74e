using Skirmish.Content.Arsenal;
using C = Skirmish.Content.Arsenal.ModelBuilder.Colors;

namespace Skirmish.Content.Vehicles;

/// <summary>
/// The helicopters' low-poly models in the style of the other vehicles: each hull one mesh with vertex
/// colours in the side's paint, its canopy panes a mesh of their own for the see-through glass, and the
/// rotors separate meshes that spin: the blades, a blurred disc shown at speed, the tail rotor. The attack
/// helicopter is a narrow tandem two-seater with stub wings, rocket pods and a chin turret; the transport
/// has a cabin with open side doors, a bench for four and a door gun post. Frame: metres, +z forward,
/// +y up, origin on the ground under the middle of the skids.
/// </summary>
public static class HelicopterModels
{
    static readonly Dictionary<string, Mesh> meshes = new();

    static Mesh Shared(string name, Func<ModelBuilder, ModelBuilder> build)
    {
        lock (meshes)
        {
            if (!meshes.TryGetValue(name, out var m)) meshes[name] = m = build(new ModelBuilder()).ToMesh(name);
            return m;
        }
    }

    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k);

    static readonly Color Seat = new(0.16f, 0.15f, 0.12f);
    static readonly Color Rotor = new(0.11f, 0.11f, 0.12f);
    static readonly Color Skid = new(0.18f, 0.18f, 0.19f);
    static readonly Color Exhaust = new(0.10f, 0.09f, 0.09f);
    static readonly Color Warning = new(0.85f, 0.72f, 0.12f);

    static Vector2 P(float r, float z) => new(r, z);

    // ---------------------------------------------------------------- the attack helicopter

    public const float ATTACK_ROTOR_RADIUS = 6.2f;
    /// <summary>The main rotor hub and the tail rotor hub (which sits to the right of the fin).</summary>
    public static readonly Vector3 AttackRotorAt = new(0f, 2.95f, -0.3f);
    public static readonly Vector3 AttackTailRotorAt = new(0.22f, 2.45f, -8.45f);
    public const float ATTACK_TAIL_ROTOR_RADIUS = 1.15f;
    /// <summary>The fronts of the rocket pods and the chin turret's ball.</summary>
    public static readonly Vector3[] AttackPodMuzzles = { new(-1.35f, 1.05f, 0.5f), new(1.35f, 1.05f, 0.5f) };
    public static readonly Vector3 AttackChinTurretAt = new(0f, 0.72f, 2.55f);

    public static Mesh AttackHelicopter(int team)
    {
        var paint = VehicleModels.Paint(team);
        return Shared("attack helicopter " + team, b =>
        {
            var dark = Shade(paint, 0.72f);
            // The fuselage: a narrow body, deeper than it is wide, with a pointed nose; the boom tapers to the fin.
            b.Lathe(new Vector3(0f, 1.3f, 0f), new[] { P(0.001f, -2.7f), P(0.45f, -2.45f), P(0.7f, -1.4f), P(0.78f, -0.2f), P(0.74f, 1.0f), P(0.62f, 2.0f), P(0.42f, 2.8f), P(0.16f, 3.3f), P(0.001f, 3.45f) },
                    paint, 12, new Vector2(0.72f, 1f))
             .Lathe(new Vector3(0f, 1.55f, 0f), new[] { P(0.001f, -8.75f), P(0.15f, -8.6f), P(0.2f, -8.0f), P(0.32f, -4.5f), P(0.42f, -2.3f), P(0.001f, -2.2f) }, dark, 10)
             .Box(new Vector3(0f, 0.62f, 0.4f), new Vector3(0.7f, 0.12f, 3.4f), dark);                   // the keel
            // Engine housing over the cabin with its intakes and exhausts, the mast and the hub.
            b.Box(new Vector3(0f, 2.12f, -0.65f), new Vector3(0.95f, 0.55f, 2.5f), dark)
             .Cylinder(new Vector3(-0.48f, 2.15f, 0.55f), 0.17f, 0.3f, C.Black, 8)
             .Cylinder(new Vector3(0.48f, 2.15f, 0.55f), 0.17f, 0.3f, C.Black, 8)
             .Cylinder(new Vector3(-0.42f, 2.2f, -1.95f), 0.13f, 0.4f, Exhaust, 8, euler: new Vector3(0f, -25f, 0f))
             .Cylinder(new Vector3(0.42f, 2.2f, -1.95f), 0.13f, 0.4f, Exhaust, 8, euler: new Vector3(0f, 25f, 0f))
             .Cylinder(new Vector3(0f, 2.62f, -0.3f), 0.09f, 0.65f, C.Gunmetal, 8, upright: true);
            // Fin, lower fin and the tail plane.
            b.Box(new Vector3(0f, 2.25f, -8.25f), new Vector3(0.1f, 1.55f, 0.85f), paint, new Vector3(-20f, 0f, 0f))
             .Box(new Vector3(0f, 1.15f, -8.35f), new Vector3(0.08f, 0.55f, 0.45f), dark, new Vector3(20f, 0f, 0f))
             .Box(new Vector3(0f, 1.55f, -6.9f), new Vector3(2.0f, 0.06f, 0.45f), paint)
             .Box(new Vector3(0.17f, 2.45f, -8.45f), new Vector3(0.12f, 0.16f, 0.16f), C.Gunmetal);  // tail rotor gearbox
            // Stub wings with the pylons the rocket pods hang from (the pods are the pilot's gun).
            b.Box(new Vector3(0f, 1.28f, -0.4f), new Vector3(3.0f, 0.1f, 0.85f), dark);
            foreach (var m in AttackPodMuzzles)
                b.Box(new Vector3(m.X, 1.2f, m.Z - 0.75f), new Vector3(0.08f, 0.2f, 0.5f), C.Gunmetal);
            // The chin turret's ball.
            b.Sphere(AttackChinTurretAt, 0.24f, C.Gunmetal, 10, 6);
            // Skids and their struts.
            foreach (float x in new[] { -0.95f, 0.95f })
            {
                b.Cylinder(new Vector3(x, 0.06f, 0.35f), 0.05f, 3.9f, Skid, 6)
                 .Cylinder(new Vector3(x, 0.16f, 2.4f), 0.05f, 0.45f, Skid, 6, euler: new Vector3(-35f, 0f, 0f));
                float lean = x < 0f ? -28f : 28f;
                b.Box(new Vector3(x * 0.8f, 0.36f, 1.3f), new Vector3(0.07f, 0.62f, 0.09f), Skid, new Vector3(0f, 0f, lean))
                 .Box(new Vector3(x * 0.8f, 0.36f, -0.7f), new Vector3(0.07f, 0.62f, 0.09f), Skid, new Vector3(0f, 0f, lean));
            }
            // The side's roundel on the boom, seats under the canopies.
            b.Cylinder(new Vector3(-0.37f, 1.55f, -4.0f), 0.24f, 0.02f, C.White, 12, euler: new Vector3(0f, 90f, 0f))
             .Cylinder(new Vector3(0.37f, 1.55f, -4.0f), 0.24f, 0.02f, C.White, 12, euler: new Vector3(0f, 90f, 0f))
             .Box(new Vector3(0f, 1.85f, 1.2f), new Vector3(0.5f, 0.5f, 0.1f), Seat)
             .Box(new Vector3(0f, 2.05f, -0.15f), new Vector3(0.5f, 0.55f, 0.1f), Seat);
            return b;
        });
    }

    /// <summary>The two bubble canopies, the gunner's in front and lower, the pilot's behind and higher.</summary>
    public static Mesh AttackHelicopterGlass => Shared("attack helicopter glass", b => b
        .Lathe(new Vector3(0f, 1.92f, 1.55f), new[] { P(0.001f, -0.65f), P(0.42f, -0.4f), P(0.5f, 0f), P(0.42f, 0.4f), P(0.001f, 0.75f) }, C.White, 10, new Vector2(0.95f, 0.75f))
        .Lathe(new Vector3(0f, 2.12f, 0.25f), new[] { P(0.001f, -0.75f), P(0.46f, -0.45f), P(0.54f, 0f), P(0.46f, 0.45f), P(0.001f, 0.8f) }, C.White, 10, new Vector2(0.95f, 0.8f)));

    // ---------------------------------------------------------------- the transport helicopter

    public const float TRANSPORT_ROTOR_RADIUS = 7.4f;
    public static readonly Vector3 TransportRotorAt = new(0f, 3.72f, 0.2f);
    public static readonly Vector3 TransportTailRotorAt = new(0.28f, 3.15f, -9.55f);
    public const float TRANSPORT_TAIL_ROTOR_RADIUS = 1.35f;
    /// <summary>Where the door gun's post stands, in the right-hand door.</summary>
    public static readonly Vector3 TransportDoorGunAt = new(1.1f, 1.55f, 0.55f);

    public static Mesh TransportHelicopter(int team)
    {
        var paint = VehicleModels.Paint(team);
        return Shared("transport helicopter " + team, b =>
        {
            var dark = Shade(paint, 0.72f);
            // The cabin: belly, floor, roof, back wall, and side walls round the open doors (z from -1 to 1).
            b.Box(new Vector3(0f, 0.55f, 0.1f), new Vector3(2.2f, 0.5f, 5.2f), dark)
             .Box(new Vector3(0f, 0.84f, 0f), new Vector3(2.4f, 0.1f, 5.2f), C.Gunmetal)
             .Box(new Vector3(0f, 2.62f, 0f), new Vector3(2.4f, 0.14f, 5.2f), paint)
             .Box(new Vector3(0f, 1.72f, -2.55f), new Vector3(2.4f, 1.76f, 0.1f), paint);
            foreach (float x in new[] { -1.17f, 1.17f })
                b.Box(new Vector3(x, 1.72f, 1.8f), new Vector3(0.08f, 1.76f, 1.6f), paint)
                 .Box(new Vector3(x, 1.72f, -1.78f), new Vector3(0.08f, 1.76f, 1.56f), paint)
                 .Box(new Vector3(x * 1.01f, 2.45f, 0f), new Vector3(0.06f, 0.06f, 2.0f), C.Gunmetal);   // the door rail
            // The nose: a rounded cockpit ahead of the cabin, with the two seats and the instrument panel.
            b.Lathe(new Vector3(0f, 1.62f, 2.55f), new[] { P(1.0f, 0f), P(0.95f, 0.7f), P(0.75f, 1.4f), P(0.35f, 1.85f), P(0.001f, 1.95f) }, paint, 12, new Vector2(1.2f, 0.98f))
             .Box(new Vector3(0f, 1.45f, 3.95f), new Vector3(1.9f, 0.25f, 0.25f), C.Black, new Vector3(-20f, 0f, 0f))
             .Box(new Vector3(-0.5f, 1.45f, 3.1f), new Vector3(0.55f, 0.5f, 0.1f), Seat, new Vector3(-10f, 0f, 0f))
             .Box(new Vector3(0.5f, 1.45f, 3.1f), new Vector3(0.55f, 0.5f, 0.1f), Seat, new Vector3(-10f, 0f, 0f));
            // The bench for four along the back wall, facing forward.
            b.Box(new Vector3(0f, 1.2f, -2.2f), new Vector3(2.2f, 0.1f, 0.5f), Seat)
             .Box(new Vector3(0f, 1.55f, -2.46f), new Vector3(2.2f, 0.6f, 0.08f), Seat);
            // Engine housing, intakes, exhausts, the mast.
            b.Box(new Vector3(0f, 2.98f, 0.2f), new Vector3(1.45f, 0.6f, 2.8f), dark)
             .Cylinder(new Vector3(-0.5f, 3.0f, 1.65f), 0.2f, 0.25f, C.Black, 8)
             .Cylinder(new Vector3(0.5f, 3.0f, 1.65f), 0.2f, 0.25f, C.Black, 8)
             .Cylinder(new Vector3(-0.6f, 3.05f, -1.3f), 0.16f, 0.5f, Exhaust, 8, euler: new Vector3(0f, -30f, 0f))
             .Cylinder(new Vector3(0.6f, 3.05f, -1.3f), 0.16f, 0.5f, Exhaust, 8, euler: new Vector3(0f, 30f, 0f))
             .Cylinder(new Vector3(0f, 3.45f, 0.2f), 0.12f, 0.55f, C.Gunmetal, 8, upright: true);
            // The tail boom from the top of the cabin back to the fin, the fin and the tail plane.
            b.Lathe(new Vector3(0f, 2.25f, 0f), new[] { P(0.001f, -9.75f), P(0.2f, -9.6f), P(0.26f, -9.0f), P(0.4f, -5.5f), P(0.6f, -2.7f), P(0.001f, -2.6f) }, paint, 10)
             .Box(new Vector3(0f, 3.05f, -9.3f), new Vector3(0.12f, 1.8f, 1.05f), dark, new Vector3(-18f, 0f, 0f))
             .Box(new Vector3(0f, 2.25f, -8.1f), new Vector3(2.6f, 0.07f, 0.6f), paint)
             .Box(new Vector3(0.2f, 3.15f, -9.55f), new Vector3(0.14f, 0.18f, 0.18f), C.Gunmetal);
            // The door gun's post, warning stripes at the doors, the roundels on the cabin.
            var post = TransportDoorGunAt;
            b.Cylinder(new Vector3(post.X, 1.2f, post.Z), 0.05f, 0.7f, C.Gunmetal, 6, upright: true);
            foreach (float x in new[] { -1.22f, 1.22f })
                b.Box(new Vector3(x, 0.9f, 0f), new Vector3(0.03f, 0.08f, 2.0f), Warning)
                 .Cylinder(new Vector3(x, 1.8f, -1.8f), 0.36f, 0.02f, C.White, 12, euler: new Vector3(0f, 90f, 0f));
            // Skids and their struts.
            foreach (float x in new[] { -1.3f, 1.3f })
            {
                b.Cylinder(new Vector3(x, 0.07f, 0.4f), 0.06f, 5.0f, Skid, 6)
                 .Cylinder(new Vector3(x, 0.18f, 3.05f), 0.06f, 0.5f, Skid, 6, euler: new Vector3(-35f, 0f, 0f));
                float lean = x < 0f ? -22f : 22f;
                b.Box(new Vector3(x * 0.9f, 0.3f, 1.7f), new Vector3(0.08f, 0.55f, 0.1f), Skid, new Vector3(0f, 0f, lean))
                 .Box(new Vector3(x * 0.9f, 0.3f, -1.3f), new Vector3(0.08f, 0.55f, 0.1f), Skid, new Vector3(0f, 0f, lean));
            }
            return b;
        });
    }

    /// <summary>The cockpit's windscreen and chin windows.</summary>
    public static Mesh TransportHelicopterGlass => Shared("transport helicopter glass", b => b
        .Lathe(new Vector3(0f, 1.95f, 3.0f), new[] { P(0.001f, -0.4f), P(0.75f, 0f), P(0.8f, 0.55f), P(0.5f, 1.05f), P(0.001f, 1.25f) }, C.White, 10, new Vector2(1.3f, 0.7f))
        .Box(new Vector3(-0.55f, 0.95f, 4.0f), new Vector3(0.5f, 0.35f, 0.03f), C.White, new Vector3(-45f, 0f, 0f))
        .Box(new Vector3(0.55f, 0.95f, 4.0f), new Vector3(0.5f, 0.35f, 0.03f), C.White, new Vector3(-45f, 0f, 0f)));

    // ---------------------------------------------------------------- rotors

    /// <summary>
    /// The blades and hub of a rotor in the rotor's own frame, where it turns about z: the blades lie in the
    /// xy plane, with painted tips.
    /// </summary>
    public static Mesh Blades(float radius, int blades, float chord) => Shared($"rotor {radius:0.00} {blades} {chord:0.00}", b =>
    {
        b.Cylinder(Vector3.Zero, 0.22f, 0.22f, C.Gunmetal, 8);
        for (int i = 0; i < blades; i++)
        {
            float a = i * 360f / blades;
            var dir = new Vector3(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f), 0f);
            b.Box(dir * (radius / 2f + 0.1f), new Vector3(radius - 0.2f, chord, 0.04f), Rotor, new Vector3(0f, 0f, a))
             .Box(dir * (radius - 0.15f), new Vector3(0.3f, chord * 1.02f, 0.045f), Warning, new Vector3(0f, 0f, a));
        }
        return b;
    });

    /// <summary>A rotor at speed: a thin dark disc (drawn see-through) with the hub.</summary>
    public static Mesh BlurDisc(float radius) => Shared($"rotor disc {radius:0.00}", b => b
        .Cylinder(Vector3.Zero, radius, 0.02f, new Color(0.15f, 0.15f, 0.16f), 24)
        .Cylinder(Vector3.Zero, radius * 0.96f, 0.025f, new Color(0.25f, 0.25f, 0.27f), 24));

    /// <summary>The disc at speed shows the ground through it.</summary>
    public static readonly Material RotorBlur = new(new Color(0.5f, 0.5f, 0.52f, 0.2f)) { name = "Rotor blur", renderQueue = 3000, transparent = true };
}
