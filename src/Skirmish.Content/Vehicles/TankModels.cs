using Skirmish.Content.Arsenal;
using C = Skirmish.Content.Arsenal.ModelBuilder.Colors;

namespace Skirmish.Content.Vehicles;

/// <summary>
/// The tank's and the gun emplacement's low-poly models, in the style of the other vehicles: one mesh per
/// moving part with vertex colours in the side's paint. Tank frame: metres, +z forward, origin on the ground
/// between the tracks. The turret's frame has its origin at the turret ring on the deck, the gun's at its
/// trunnions. The tracks are a textured band whose tread scrolls.
/// </summary>
public static class TankModels
{
    static readonly Color Tread = new(0.13f, 0.13f, 0.12f);
    static readonly Color Grille = new(0.1f, 0.1f, 0.1f);
    static readonly Color Lamp = new(0.95f, 0.92f, 0.75f);
    static readonly Color Sandbag = new(0.62f, 0.55f, 0.40f);
    static readonly Color SandbagDark = new(0.52f, 0.46f, 0.33f);

    /// <summary>The hull: tub between the tracks, fenders over them, sloped glacis, engine deck with grilles.</summary>
    public static Mesh Hull(int team)
    {
        var paint = VehicleModels.Paint(team);
        return VehicleModels.Shared("tank hull " + team, b =>
        {
            var dark = VehicleModels.Shade(paint, 0.78f);
            b.Box(new Vector3(0f, 0.98f, -0.15f), new Vector3(2.2f, 1.06f, 5.9f), dark)                       // the tub
             .Box(new Vector3(0f, 1.42f, -0.2f), new Vector3(3.3f, 0.36f, 5.6f), paint)                        // deck and sponsons
             .Box(new Vector3(0f, 1.13f, 3.1f), new Vector3(2.2f, 0.14f, 1.25f), paint, new Vector3(45f, 0f, 0f))   // glacis
             .Box(new Vector3(0f, 1.2f, -3.05f), new Vector3(2.2f, 0.7f, 0.14f), dark, new Vector3(-15f, 0f, 0f))  // rear plate
             .Box(new Vector3(0f, 1.61f, -2.15f), new Vector3(1.8f, 0.03f, 1.5f), Grille)                      // engine grille
             .Box(new Vector3(-1.0f, 1.25f, -3.1f), new Vector3(0.16f, 0.16f, 0.3f), C.Black)                 // exhausts
             .Box(new Vector3(1.0f, 1.25f, -3.1f), new Vector3(0.16f, 0.16f, 0.3f), C.Black)
             .Cylinder(new Vector3(-1.25f, 1.5f, 2.75f), 0.1f, 0.08f, Lamp, 8)
             .Cylinder(new Vector3(1.25f, 1.5f, 2.75f), 0.1f, 0.08f, Lamp, 8)
             .Box(new Vector3(-0.6f, 1.62f, 2.35f), new Vector3(0.6f, 0.06f, 0.6f), dark)                      // driver's hatch
             .Cylinder(new Vector3(-1.67f, 1.32f, 0.4f), 0.3f, 0.02f, C.White, 12, euler: new Vector3(0f, 90f, 0f))   // roundels on the sponsons
             .Cylinder(new Vector3(1.67f, 1.32f, 0.4f), 0.3f, 0.02f, C.White, 12, euler: new Vector3(0f, 90f, 0f));
            foreach (float x in new[] { -1.37f, 1.37f })
            {
                b.Box(new Vector3(x, 1.22f, 2.9f), new Vector3(0.62f, 0.05f, 0.7f), dark, new Vector3(-12f, 0f, 0f))     // fender ends
                 .Box(new Vector3(x, 1.24f, -3.0f), new Vector3(0.62f, 0.05f, 0.5f), dark);
                foreach (float z in new[] { 0.9f, -0.7f })
                    b.Box(new Vector3(x * 1.02f, 1.72f, z), new Vector3(0.5f, 0.25f, 1.0f), C.DarkOlive);         // stowage bins
            }
            return b;
        });
    }

    /// <summary>Periscopes of the driver: small panes on the front deck.</summary>
    public static Mesh HullGlass => VehicleModels.Shared("tank periscopes", b => b
        .Box(new Vector3(-0.75f, 1.68f, 2.68f), new Vector3(0.2f, 0.07f, 0.03f), C.White)
        .Box(new Vector3(-0.45f, 1.68f, 2.68f), new Vector3(0.2f, 0.07f, 0.03f), C.White));

    /// <summary>The turret: a low faceted body on its ring, a bustle, the commander's cupola on the right and an aerial mount.</summary>
    public static Mesh Turret(int team)
    {
        var paint = VehicleModels.Paint(team);
        return VehicleModels.Shared("tank turret " + team, b =>
        {
            var dark = VehicleModels.Shade(paint, 0.8f);
            b.Cylinder(new Vector3(0f, 0.06f, -0.2f), 1.05f, 0.12f, C.Gunmetal, 16, upright: true)
             .Box(new Vector3(0f, 0.42f, -0.3f), new Vector3(2.0f, 0.62f, 2.4f), paint)
             .Box(new Vector3(-0.78f, 0.42f, 0.95f), new Vector3(0.6f, 0.6f, 0.9f), paint, new Vector3(0f, 25f, 0f))    // cheeks
             .Box(new Vector3(0.78f, 0.42f, 0.95f), new Vector3(0.6f, 0.6f, 0.9f), paint, new Vector3(0f, -25f, 0f))
             .Box(new Vector3(0f, 0.78f, -0.35f), new Vector3(1.7f, 0.12f, 2.0f), dark)                             // roof
             .Box(new Vector3(0f, 0.42f, -1.85f), new Vector3(1.7f, 0.5f, 0.8f), dark)                              // bustle
             .Box(new Vector3(0f, 0.45f, -2.28f), new Vector3(1.5f, 0.35f, 0.1f), C.DarkOlive)                       // stowage rack
             .Cylinder(new Vector3(0.55f, 0.92f, -0.6f), 0.34f, 0.22f, dark, 12, upright: true)                     // cupola
             .Cylinder(new Vector3(0.55f, 1.04f, -0.6f), 0.3f, 0.04f, C.Gunmetal, 12, upright: true)
             .Box(new Vector3(-0.45f, 0.86f, -0.2f), new Vector3(0.5f, 0.05f, 0.5f), C.Gunmetal)                    // loader's hatch
             .Cylinder(new Vector3(-0.7f, 0.88f, -1.7f), 0.06f, 0.14f, C.Black, 6, upright: true)                   // aerial base
             .Cylinder(new Vector3(-0.7f, 1.65f, -1.7f), 0.012f, 1.5f, C.Black, 4, upright: true)                  // aerial
             .Cylinder(new Vector3(-1.01f, 0.45f, -0.6f), 0.25f, 0.02f, C.White, 12, euler: new Vector3(0f, 90f, 0f))  // roundels
             .Cylinder(new Vector3(1.01f, 0.45f, -0.6f), 0.25f, 0.02f, C.White, 12, euler: new Vector3(0f, 90f, 0f));
            foreach (float x in new[] { -1f, 1f })
                for (int k = 0; k < 3; k++)
                    b.Cylinder(new Vector3(x * 0.95f, 0.55f + k * 0.1f, 0.35f), 0.045f, 0.25f, C.Black, 6, euler: new Vector3(-20f, x * 30f, 0f));   // smoke dischargers
            return b;
        });
    }

    /// <summary>The gun: mantlet, barrel with its fume extractor and muzzle brake (origin at the trunnions).</summary>
    public static Mesh Gun(int team)
    {
        var paint = VehicleModels.Paint(team);
        return VehicleModels.Shared("tank gun " + team, b => b
            .Box(new Vector3(0f, 0f, 0.25f), new Vector3(0.9f, 0.55f, 0.45f), VehicleModels.Shade(paint, 0.85f))
            .Cylinder(new Vector3(0f, 0f, 2.4f), 0.09f, 3.9f, paint, 10)
            .Cylinder(new Vector3(0f, 0f, 2.7f), 0.13f, 0.45f, paint, 10)
            .Cylinder(new Vector3(0f, 0f, 4.2f), 0.14f, 0.28f, C.Gunmetal, 8));
    }

    /// <summary>A small pennant, white (the marker paints it), hanging from the aerial's tip.</summary>
    public static Mesh Pennant => VehicleModels.Shared("tank pennant", b => b
        .Box(new Vector3(0f, 0f, -0.2f), new Vector3(0.02f, 0.22f, 0.4f), C.White));

    // ---------------- the tracks ----------------

    /// <summary>Length of the tread texture along the track, metres.</summary>
    public const float TREAD_TILE = 0.8f;
    const float TRACK_WIDTH = 0.56f;
    const float TRACK_THICKNESS = 0.07f;

    /// <summary>
    /// The outer path of a track round its wheels in its own frame (z forward, y up; origin between the
    /// first two road wheels, 0.043 m below their centres), from the rear of the ground run forwards, over the
    /// front idler and back along the top.
    /// </summary>
    static readonly Vector2[] TRACK_PATH =
    {
        new(-2.065f, -0.377f), new(2.065f, -0.377f), new(2.55f, 0f), new(2.75f, 0.25f), new(2.6f, 0.48f),
        new(2.3f, 0.52f), new(-2.3f, 0.52f), new(-2.6f, 0.48f), new(-2.75f, 0.25f), new(-2.55f, 0f),
    };

    /// <summary>The track band: outer tread, inner face and both sides; u runs along the band in tread tiles.</summary>
    public static Mesh Track => trackMesh ??= BuildTrack();
    static Mesh? trackMesh;

    static Mesh BuildTrack()
    {
        var b = new Mesh.Builder();
        int n = TRACK_PATH.Length;
        float u = 0f;
        float hw = TRACK_WIDTH / 2f;
        for (int k = 0; k < n; k++)
        {
            var p = TRACK_PATH[k];
            var q = TRACK_PATH[(k + 1) % n];
            var d = q - p;
            float len = d.Length();
            var normal2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            var outward = new Vector3(0f, normal2.Y, normal2.X);
            Vector3 At(Vector2 s, float x, float inset) => new(x, s.Y - normal2.Y * inset, s.X - normal2.X * inset);
            float u0 = u / TREAD_TILE, u1 = (u + len) / TREAD_TILE;
            // Outer tread and inner face.
            Quad(b, At(p, -hw, 0f), At(q, -hw, 0f), At(q, hw, 0f), At(p, hw, 0f), outward, u0, u1, 0f, 1f);
            Quad(b, At(p, -hw, TRACK_THICKNESS), At(q, -hw, TRACK_THICKNESS), At(q, hw, TRACK_THICKNESS), At(p, hw, TRACK_THICKNESS), -outward, u0, u1, 0f, 1f);
            // The two sides.
            Quad(b, At(p, -hw, 0f), At(q, -hw, 0f), At(q, -hw, TRACK_THICKNESS), At(p, -hw, TRACK_THICKNESS), -Vector3.UnitX, u0, u1, 0f, 0.1f);
            Quad(b, At(p, hw, 0f), At(q, hw, 0f), At(q, hw, TRACK_THICKNESS), At(p, hw, TRACK_THICKNESS), Vector3.UnitX, u0, u1, 0f, 0.1f);
            u += len;
        }
        return b.ToMesh("tank track");
    }

    /// <summary>A quad with its texture coordinates, wound so that it faces <paramref name="facing"/>.</summary>
    static void Quad(Mesh.Builder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector3 facing, float u0, float u1, float v0, float v1)
    {
        var corners = new[] { (a, new Vector2(u0, v0)), (bb, new Vector2(u1, v0)), (c, new Vector2(u1, v1)), (d, new Vector2(u0, v1)) };
        // The builder's quads face where cross(b - a, c - a) points: turn the order round when that is away.
        if (Vector3.Dot(Vector3.Cross(bb - a, c - a), facing) < 0f) Array.Reverse(corners);
        var idx = new int[4];
        for (int k = 0; k < 4; k++) idx[k] = b.Vertex(corners[k].Item1, facing, corners[k].Item2);
        b.Triangle(idx[0], idx[1], idx[2]);
        b.Triangle(idx[0], idx[2], idx[3]);
    }

    /// <summary>The tread: dark links with raised cross bars, four to a tile, repeating along u.</summary>
    public static Texture2D TreadTexture => treadTexture ??= BuildTread();
    static Texture2D? treadTexture;

    static Texture2D BuildTread()
    {
        const int W = 64, H = 16;
        var t = new Texture2D(W, H) { name = "tank tread" };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float phase = (x % (W / 4)) / (float)(W / 4);
                bool bar = phase < 0.35f;
                bool edge = y < 2 || y >= H - 2;
                float g = edge ? 0.2f : bar ? 0.32f : 0.12f;
                t.SetPixel(x, y, new Color(g, g, g * 0.95f));
            }
        t.Apply();
        return t;
    }

    /// <summary>One material per track (the texture offset of each scrolls on its own).</summary>
    public static Material TrackMaterial() => new(Color.white) { name = "Tank track", mainTexture = TreadTexture };

    // ---------------- the emplacement ----------------

    /// <summary>A gun pit: a horseshoe of sandbags open at the back, the tripod under the gun and ammunition boxes.</summary>
    public static Mesh Emplacement => VehicleModels.Shared("gun emplacement", b =>
    {
        for (int k = -4; k <= 4; k++)
        {
            float a = k * 22f;
            float r = 1.55f;
            var at = new Vector3(MathF.Sin(a * Mathf.Deg2Rad) * r, 0f, MathF.Cos(a * Mathf.Deg2Rad) * r - 0.2f);
            for (int row = 0; row < 3; row++)
                b.Box(at + new Vector3(0f, 0.14f + row * 0.24f, 0f), new Vector3(0.62f, 0.24f, 0.36f), row % 2 == 0 ? Sandbag : SandbagDark,
                    new Vector3(0f, a + (row == 1 ? 8f : 0f), 0f));
        }
        // The tripod and the pivot the gun turns on.
        b.Cylinder(new Vector3(0f, 0.55f, 0.2f), 0.05f, 1f, C.Gunmetal, 6, upright: true)
         .Cylinder(new Vector3(0f, 1.0f, 0.2f), 0.08f, 0.1f, C.Black, 8, upright: true)
         .Box(new Vector3(0f, 0.35f, 0.65f), new Vector3(0.05f, 0.05f, 0.9f), C.Gunmetal, new Vector3(-40f, 0f, 0f))
         .Box(new Vector3(-0.35f, 0.35f, -0.05f), new Vector3(0.05f, 0.05f, 0.9f), C.Gunmetal, new Vector3(-40f, -120f, 0f))
         .Box(new Vector3(0.35f, 0.35f, -0.05f), new Vector3(0.05f, 0.05f, 0.9f), C.Gunmetal, new Vector3(-40f, 120f, 0f))
         // The gunner's seat and boxes of belts.
         .Box(new Vector3(0f, 0.25f, -0.95f), new Vector3(0.5f, 0.5f, 0.35f), C.Olive)
         .Box(new Vector3(0.75f, 0.15f, -0.5f), new Vector3(0.35f, 0.3f, 0.25f), C.DarkOlive)
         .Box(new Vector3(-0.75f, 0.15f, -0.6f), new Vector3(0.35f, 0.3f, 0.25f), C.DarkOlive)
         .Box(new Vector3(-0.75f, 0.45f, -0.6f), new Vector3(0.33f, 0.28f, 0.23f), C.Olive);
        return b;
    });
}
