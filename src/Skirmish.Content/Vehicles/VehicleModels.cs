using Skirmish.Content.Arsenal;
using Skirmish.Game.Common;
using C = Skirmish.Content.Arsenal.ModelBuilder.Colors;

namespace Skirmish.Content.Vehicles;

/// <summary>
/// The vehicles' low-poly models, each hull one mesh with vertex colours like the weapons: a light open car
/// with a gun mount at the back, a six-wheeled transport truck with an open bed, and a patrol boat with a
/// console and a bow mount. Painted in the colour of the side that owns them (grey-khaki for none). The
/// parts that move (wheels, the steering wheel) are meshes of their own. Frame: metres, +z forward, +y up,
/// origin on the ground (the waterline for the boat), centred between the wheels.
/// </summary>
public static class VehicleModels
{
    static readonly Dictionary<string, Mesh> meshes = new();

    internal static Mesh Shared(string name, Func<ModelBuilder, ModelBuilder> build)
    {
        lock (meshes)
        {
            if (!meshes.TryGetValue(name, out var m)) meshes[name] = m = build(new ModelBuilder()).ToMesh(name);
            return m;
        }
    }

    /// <summary>The side's paint: its colour toward a drab military grey, a sand khaki for no side.</summary>
    public static Color Paint(int team)
    {
        if (!Team.IsPlaying(team)) return new Color(0.56f, 0.52f, 0.38f);
        var t = ColorScheme.TeamColor(team);
        return new Color(Mathf.Lerp(t.r, 0.30f, 0.55f), Mathf.Lerp(t.g, 0.32f, 0.55f), Mathf.Lerp(t.b, 0.28f, 0.55f));
    }

    internal static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k);

    static readonly Color Tyre = new(0.07f, 0.07f, 0.07f);
    static readonly Color Seat = new(0.16f, 0.15f, 0.12f);
    static readonly Color Lamp = new(0.95f, 0.92f, 0.75f);
    static readonly Color TailLamp = new(0.75f, 0.08f, 0.06f);
    static readonly Color Canvas = new(0.40f, 0.38f, 0.28f);
    static readonly Color HullGrey = new(0.30f, 0.32f, 0.34f);
    static readonly Color Deck = new(0.47f, 0.44f, 0.38f);

    /// <summary>The panes of each model, a mesh of their own for a see-through material (white: the material tints them).</summary>
    public static Mesh LightCarGlass => Shared("light car glass", b => b
        .Box(new Vector3(0f, 1.57f, 0.85f), new Vector3(1.58f, 1.1f, 0.03f), C.White, new Vector3(-10f, 0f, 0f)));

    public static Mesh TruckGlass => Shared("truck glass", b => b
        .Box(new Vector3(0f, 2.17f, 3.12f), new Vector3(2.0f, 0.8f, 0.03f), C.White)
        .Box(new Vector3(-1.16f, 2.2f, 2.45f), new Vector3(0.03f, 0.6f, 0.9f), C.White)
        .Box(new Vector3(1.16f, 2.2f, 2.45f), new Vector3(0.03f, 0.6f, 0.9f), C.White));

    public static Mesh PatrolBoatGlass => Shared("patrol boat glass", b => b
        .Box(new Vector3(0f, 1.7f, 0.85f), new Vector3(1.35f, 0.95f, 0.03f), C.White, new Vector3(-15f, 0f, 0f)));

    /// <summary>Tinted glass, seen through.</summary>
    public static readonly Material Glass = new(new Color(0.45f, 0.62f, 0.72f, 0.35f)) { name = "Vehicle glass", renderQueue = 3000, transparent = true };

    /// <summary>A wheel with its axle along x: tyre, rim and hub.</summary>
    public static Mesh Wheel(float radius, float width) => Shared($"wheel {radius:0.00} {width:0.00}", b => b
        .Cylinder(Vector3.Zero, radius, width, Tyre, 14, euler: new Vector3(0f, 90f, 0f))
        .Cylinder(Vector3.Zero, radius * 0.58f, width + 0.02f, C.Steel, 10, euler: new Vector3(0f, 90f, 0f))
        .Cylinder(Vector3.Zero, radius * 0.2f, width + 0.06f, C.Gunmetal, 6, euler: new Vector3(0f, 90f, 0f)));

    /// <summary>A steering wheel facing -z (towards the driver), turned about its own z axis.</summary>
    public static Mesh SteeringWheel => Shared("steering wheel", b => b
        .Cylinder(Vector3.Zero, 0.19f, 0.035f, C.Black, 12)
        .Cylinder(Vector3.Zero, 0.15f, 0.04f, Seat, 12)
        .Box(Vector3.Zero, new Vector3(0.3f, 0.04f, 0.045f), C.Black)
        .Box(new Vector3(0f, 0f, 0.15f), new Vector3(0.05f, 0.05f, 0.3f), C.Black));

    /// <summary>The light car: an open four-seater, windscreen and roll bar, a gun ring at the back right.</summary>
    public static Mesh LightCar(int team)
    {
        var paint = Paint(team);
        return Shared("light car " + team, b =>
        {
            var dark = Shade(paint, 0.75f);
            b.Box(new Vector3(0f, 0.72f, -0.15f), new Vector3(1.8f, 0.45f, 3.5f), paint)            // the tub
             .Box(new Vector3(0f, 0.9f, 1.25f), new Vector3(1.72f, 0.14f, 1.3f), paint, new Vector3(3f, 0f, 0f))   // bonnet
             .Box(new Vector3(0f, 0.72f, 1.93f), new Vector3(1.5f, 0.42f, 0.1f), C.Gunmetal)        // grille
             .Box(new Vector3(0f, 0.5f, 2.02f), new Vector3(1.92f, 0.16f, 0.16f), C.Black)          // bumpers
             .Box(new Vector3(0f, 0.5f, -1.95f), new Vector3(1.92f, 0.16f, 0.16f), C.Black)
             .Cylinder(new Vector3(-0.56f, 0.82f, 1.99f), 0.09f, 0.06f, Lamp, 8)
             .Cylinder(new Vector3(0.56f, 0.82f, 1.99f), 0.09f, 0.06f, Lamp, 8)
             .Box(new Vector3(-0.75f, 0.8f, -1.91f), new Vector3(0.14f, 0.1f, 0.04f), TailLamp)
             .Box(new Vector3(0.75f, 0.8f, -1.91f), new Vector3(0.14f, 0.1f, 0.04f), TailLamp)
             .Cylinder(new Vector3(0f, 0.98f, 1.25f), 0.3f, 0.01f, C.White, 12, upright: true, euler: new Vector3(3f, 0f, 0f));  // the roundel
            foreach (float x in new[] { -0.93f, 0.93f })
                foreach (float z in new[] { 1.3f, -1.25f })
                    b.Box(new Vector3(x, 0.9f, z), new Vector3(0.34f, 0.09f, 0.95f), dark);       // wings over the wheels
            // Windscreen: frame and glass, leaning back a little.
            b.Box(new Vector3(-0.82f, 1.57f, 0.85f), new Vector3(0.06f, 1.2f, 0.06f), C.Gunmetal, new Vector3(-10f, 0f, 0f))
             .Box(new Vector3(0.82f, 1.57f, 0.85f), new Vector3(0.06f, 1.2f, 0.06f), C.Gunmetal, new Vector3(-10f, 0f, 0f))
             .Box(new Vector3(0f, 2.16f, 0.75f), new Vector3(1.7f, 0.06f, 0.06f), C.Gunmetal);
            // Seats: two in front, one behind the driver; the gunner stands at the ring behind the passenger.
            foreach (var (x, z) in new[] { (-0.45f, 0.05f), (0.45f, 0.05f), (-0.45f, -0.95f) })
                b.Box(new Vector3(x, 0.99f, z), new Vector3(0.52f, 0.1f, 0.5f), Seat)
                 .Box(new Vector3(x, 1.27f, z - 0.28f), new Vector3(0.52f, 0.46f, 0.1f), Seat, new Vector3(-8f, 0f, 0f));
            b.Box(new Vector3(0.45f, 0.99f, -1.2f), new Vector3(0.6f, 0.1f, 0.7f), C.Gunmetal);      // the gunner's step
            // Roll bar over the back seats.
            b.Box(new Vector3(-0.86f, 1.6f, -0.55f), new Vector3(0.07f, 1.3f, 0.07f), C.Black)
             .Box(new Vector3(0.86f, 1.6f, -0.55f), new Vector3(0.07f, 1.3f, 0.07f), C.Black)
             .Box(new Vector3(0f, 2.25f, -0.55f), new Vector3(1.79f, 0.07f, 0.07f), C.Black);
            // The gun ring on its post, waiting for a gun.
            b.Cylinder(new Vector3(0.45f, 1.45f, -0.75f), 0.05f, 0.9f, C.Gunmetal, 6, upright: true)
             .Cylinder(new Vector3(0.45f, 1.9f, -0.75f), 0.26f, 0.05f, C.Gunmetal, 12, upright: true);
            // Spare wheel and jerrycans at the back.
            b.Cylinder(new Vector3(0f, 0.95f, -2.0f), 0.34f, 0.2f, Tyre, 12)
             .Box(new Vector3(-0.62f, 0.95f, -1.98f), new Vector3(0.3f, 0.42f, 0.14f), C.DarkOlive)
             .Box(new Vector3(0.62f, 0.95f, -1.98f), new Vector3(0.3f, 0.42f, 0.14f), C.DarkOlive);
            return b;
        });
    }

    /// <summary>The transport truck: a closed cab with a short bonnet, an open bed with benches and canvas bows.</summary>
    public static Mesh Truck(int team)
    {
        var paint = Paint(team);
        return Shared("truck " + team, b =>
        {
            var dark = Shade(paint, 0.75f);
            b.Box(new Vector3(0f, 0.85f, 0.1f), new Vector3(1.1f, 0.3f, 6.7f), C.Black)             // chassis rails
             // Cab and bonnet.
             .Box(new Vector3(0f, 1.925f, 2.3f), new Vector3(2.3f, 1.65f, 1.6f), paint)
             .Box(new Vector3(0f, 2.79f, 2.3f), new Vector3(2.34f, 0.08f, 1.7f), dark)
             .Box(new Vector3(0f, 1.45f, 3.55f), new Vector3(2.0f, 0.9f, 0.95f), paint)
             .Box(new Vector3(0f, 1.4f, 4.04f), new Vector3(1.6f, 0.65f, 0.06f), C.Gunmetal)
             .Box(new Vector3(0f, 0.85f, 4.12f), new Vector3(2.3f, 0.22f, 0.2f), C.Black)
             .Cylinder(new Vector3(-0.8f, 1.55f, 4.06f), 0.12f, 0.06f, Lamp, 8)
             .Cylinder(new Vector3(0.8f, 1.55f, 4.06f), 0.12f, 0.06f, Lamp, 8)
             .Cylinder(new Vector3(-1.16f, 1.6f, 2.0f), 0.26f, 0.02f, C.White, 12, euler: new Vector3(0f, 90f, 0f))   // roundels on the doors
             .Cylinder(new Vector3(1.16f, 1.6f, 2.0f), 0.26f, 0.02f, C.White, 12, euler: new Vector3(0f, 90f, 0f))
             .Box(new Vector3(-1.25f, 1.05f, 1.0f), new Vector3(0.3f, 0.4f, 0.9f), C.DarkOlive)      // fuel tank
             .Box(new Vector3(1.25f, 1.05f, 1.0f), new Vector3(0.3f, 0.4f, 0.9f), C.DarkOlive);
            // Bed: floor, sides and tailgate in paint, benches along both sides, three bows.
            b.Box(new Vector3(0f, 1.15f, -1.15f), new Vector3(2.3f, 0.12f, 4.6f), C.DarkWood)
             .Box(new Vector3(-1.12f, 1.5f, -1.15f), new Vector3(0.07f, 0.6f, 4.6f), paint)
             .Box(new Vector3(1.12f, 1.5f, -1.15f), new Vector3(0.07f, 0.6f, 4.6f), paint)
             .Box(new Vector3(0f, 1.5f, -3.42f), new Vector3(2.3f, 0.6f, 0.07f), dark)
             .Box(new Vector3(0f, 1.5f, 1.12f), new Vector3(2.3f, 0.6f, 0.07f), dark)
             .Box(new Vector3(-0.85f, 1.62f, -1.15f), new Vector3(0.4f, 0.08f, 4.2f), C.Wood)
             .Box(new Vector3(0.85f, 1.62f, -1.15f), new Vector3(0.4f, 0.08f, 4.2f), C.Wood);
            foreach (float z in new[] { 0.9f, -1.15f, -3.2f })
                b.Box(new Vector3(-1.12f, 2.35f, z), new Vector3(0.06f, 1.1f, 0.06f), C.Black)
                 .Box(new Vector3(1.12f, 2.35f, z), new Vector3(0.06f, 1.1f, 0.06f), C.Black)
                 .Box(new Vector3(0f, 2.9f, z), new Vector3(2.3f, 0.06f, 0.06f), C.Black);
            b.Box(new Vector3(0f, 2.93f, 0.35f), new Vector3(2.34f, 0.04f, 1.2f), Canvas);          // the rolled-up canvas
            foreach (float x in new[] { -0.85f, 0.85f })
                b.Box(new Vector3(x, 1.85f, -3.46f), new Vector3(0.16f, 0.1f, 0.04f), TailLamp);
            // Mudguards over the wheels.
            foreach (float x in new[] { -1.1f, 1.1f })
            {
                b.Box(new Vector3(x, 1.25f, 3.1f), new Vector3(0.45f, 0.08f, 1.3f), dark);
                b.Box(new Vector3(x, 1.12f, -1.95f), new Vector3(0.45f, 0.08f, 2.6f), dark);
            }
            return b;
        });
    }

    /// <summary>The patrol boat: a pointed hull with a stripe of the side's colour, a deck, a console with a screen, a bow mount and twin outboards.</summary>
    public static Mesh PatrolBoat(int team)
    {
        var paint = Paint(team);
        return Shared("patrol boat " + team, b =>
        {
            // Hull: a box with a diamond at the bow, a bottom that rises towards the bow, a stripe above the water.
            b.Box(new Vector3(0f, -0.12f, -0.4f), new Vector3(2.5f, 0.76f, 5.6f), HullGrey)
             .Box(new Vector3(0f, -0.12f, 2.35f), new Vector3(1.77f, 0.76f, 1.77f), HullGrey, new Vector3(0f, 45f, 0f))
             .Box(new Vector3(0f, 0.14f, -0.4f), new Vector3(2.54f, 0.18f, 5.62f), paint)
             .Box(new Vector3(0f, 0.14f, 2.35f), new Vector3(1.81f, 0.18f, 1.81f), paint, new Vector3(0f, 45f, 0f))
             .Box(new Vector3(0f, 0.27f, -0.4f), new Vector3(2.4f, 0.06f, 5.5f), Deck)
             .Box(new Vector3(0f, 0.27f, 2.3f), new Vector3(1.65f, 0.06f, 1.65f), Deck, new Vector3(0f, 45f, 0f));
            // Rails along the sides.
            foreach (float x in new[] { -1.2f, 1.2f })
                b.Box(new Vector3(x, 0.62f, -0.6f), new Vector3(0.05f, 0.05f, 4.8f), C.Steel)
                 .Box(new Vector3(x, 0.45f, 1.5f), new Vector3(0.05f, 0.36f, 0.05f), C.Steel)
                 .Box(new Vector3(x, 0.45f, -2.9f), new Vector3(0.05f, 0.36f, 0.05f), C.Steel);
            // The console with its windscreen and the driver's seat behind it.
            b.Box(new Vector3(0f, 0.75f, 0.55f), new Vector3(1.3f, 0.9f, 0.8f), Shade(paint, 1.15f))
             .Box(new Vector3(-0.67f, 1.75f, 0.55f), new Vector3(0.05f, 1.1f, 0.05f), C.Steel)          // the canopy's posts
             .Box(new Vector3(0.67f, 1.75f, 0.55f), new Vector3(0.05f, 1.1f, 0.05f), C.Steel)
             .Box(new Vector3(0f, 2.32f, 0.55f), new Vector3(1.4f, 0.06f, 1.0f), HullGrey)
             .Cylinder(new Vector3(0.45f, 2.62f, 0.4f), 0.03f, 0.6f, C.Steel, 5, upright: true)   // the aerial mast
             .Box(new Vector3(0f, 0.55f, -0.68f), new Vector3(0.6f, 0.5f, 0.5f), Seat)
             .Box(new Vector3(0f, 0.5f, 1.6f), new Vector3(0.55f, 0.4f, 0.45f), Seat)
             .Box(new Vector3(-0.7f, 0.5f, -1.93f), new Vector3(0.5f, 0.4f, 0.5f), Seat)
             .Box(new Vector3(0.7f, 0.5f, -1.93f), new Vector3(0.5f, 0.4f, 0.5f), Seat);
            // The bow mount, waiting for a gun.
            b.Cylinder(new Vector3(0f, 0.6f, 2.25f), 0.06f, 0.7f, C.Gunmetal, 6, upright: true)
             .Cylinder(new Vector3(0f, 0.95f, 2.25f), 0.22f, 0.06f, C.Gunmetal, 10, upright: true);
            // Twin outboards on the transom.
            foreach (float x in new[] { -0.55f, 0.55f })
                b.Box(new Vector3(x, 0.35f, -3.35f), new Vector3(0.38f, 0.55f, 0.45f), C.Black)
                 .Box(new Vector3(x, -0.3f, -3.38f), new Vector3(0.12f, 0.8f, 0.2f), C.Gunmetal);
            // Fenders.
            foreach (float z in new[] { 0.8f, -1.2f })
            {
                b.Sphere(new Vector3(-1.3f, 0.1f, z), 0.14f, new Color(0.9f, 0.45f, 0.1f), 8, 4);
                b.Sphere(new Vector3(1.3f, 0.1f, z), 0.14f, new Color(0.9f, 0.45f, 0.1f), 8, 4);
            }
            return b;
        });
    }
}
