using Skirmish.Game.Vehicles;

namespace Skirmish.Content.Levels;

/// <summary>
/// "dustbowl": a desert valley about 600 m long between rocky slopes. A walled town of narrow streets
/// and a market square in the middle, a dry riverbed winding down the east side with a ford, an old ruined
/// fort, a quarry pit and a water tower; blue holds the south end, red the north. The ground lies well
/// above height 0 everywhere and there is no water.
/// </summary>
public static class DustbowlLevel
{
    public const string NAME = "dustbowl";
    const uint SEED = 0xD057B;
    const float FLOOR = 20f;

    public static LevelLayout Create()
    {
        var lb = new LayoutBuilder(NAME, SEED, -448f, -448f, 2f, 449, 449);
        var L = lb.layout;
        L.waterHeight = null;
        L.boundsCenter = new Vector3(0f, 130f, 0f);
        L.boundsSize = new Vector3(680f, 260f, 680f);
        var n = lb.noise;

        float crossingX = RiverX(-90f);
        float towerX = RiverX(150f) + 48f;

        lb.Modify((x, z, h) => h - RiverCut(x, z));
        lb.Pad(0f, 0f, 95f, 30f);                          // the town
        lb.Pad(-170f, 90f, 30f, 20f);                      // the fort
        lb.Pad(-150f, -140f, 26f, 7f, FLOOR - 5f);         // the quarry pit, sunk below the plain
        lb.Pad(towerX, 150f, 20f, 18f);
        lb.Pad(0f, -265f, 40f, 25f);
        lb.Pad(0f, 265f, 40f, 25f);
        Roads(lb, crossingX, towerX);
        lb.Bake((x, z) => BaseHeight(n, x, z), (x, z, h, nrm) => Paint(n, x, z, h, nrm));

        Town(lb);
        Fort(lb, -170f, 90f);
        Quarry(lb, -150f, -140f);
        Crossing(lb, crossingX, -90f);
        WaterTower(lb, towerX, 150f);
        Base(lb, 0f, -265f, 0f, 0);
        Base(lb, 0f, 265f, 180f, 1);

        lb.Point("Blue Base", 0f, -265f, false, 0, maxSquadSize: 6);
        lb.Point("Quarry", -150f, -140f, true, -1, 14f);
        lb.Point("Crossing", crossingX, -90f, true, -1, 12f);
        lb.Point("Market", 0f, 0f, true, -1, 16f);
        lb.Point("Old Fort", -170f, 90f, true, -1, 14f);
        lb.Point("Water Tower", towerX, 150f, true, -1, 12f);
        lb.Point("Red Base", 0f, 265f, false, 1, maxSquadSize: 6);
        // The sides meet at the market. The west road and the riverbed run on past the fort and the tower, but
        // the outer points face only their own base and the market: a side that holds the market has one front
        // there and can push on. Linked across the flanks too, every point would be a front, and the side holding
        // more of them would be spread thinnest, so no lead would last.
        lb.Link("Blue Base", "Quarry");
        lb.Link("Blue Base", "Crossing");
        lb.Link("Quarry", "Market");
        lb.Link("Crossing", "Market");
        lb.Link("Market", "Old Fort");
        lb.Link("Market", "Water Tower");
        lb.Link("Old Fort", "Red Base");
        lb.Link("Water Tower", "Red Base");

        // Each base: a motor pool of light cars and trucks beside the road out, a tank and a helicopter.
        lb.Vehicle(VehicleKind.Car, 20f, -246f, 0f, 0);
        lb.Vehicle(VehicleKind.Car, 27f, -250f, 0f, 0);
        lb.Vehicle(VehicleKind.Car, 36f, -246f, 0f, 0);
        lb.Vehicle(VehicleKind.Car, -40f, -255f, 0f, 0);
        lb.Vehicle(VehicleKind.Truck, 38f, -262f, 0f, 0);
        lb.Vehicle(VehicleKind.Truck, 46f, -262f, 0f, 0);
        lb.Vehicle(VehicleKind.Tank, -12f, -255f, 0f, 0);
        lb.Vehicle(VehicleKind.Helicopter, -22f, -280f, 0f, 0);
        lb.Vehicle(VehicleKind.Car, -20f, 246f, 180f, 1);
        lb.Vehicle(VehicleKind.Car, -27f, 250f, 180f, 1);
        lb.Vehicle(VehicleKind.Car, -36f, 246f, 180f, 1);
        lb.Vehicle(VehicleKind.Car, 40f, 255f, 180f, 1);
        lb.Vehicle(VehicleKind.Truck, -38f, 262f, 180f, 1);
        lb.Vehicle(VehicleKind.Truck, -46f, 262f, 180f, 1);
        lb.Vehicle(VehicleKind.Tank, 12f, 255f, 180f, 1);
        lb.Vehicle(VehicleKind.Helicopter, 22f, 280f, 180f, 1);
        // Cars left in the field, one at every capture point, where the fighting is.
        lb.Vehicle(VehicleKind.Car, -151.8f, -133.2f, 255f, -1);
        lb.Vehicle(VehicleKind.Car, crossingX, -97f, 90f, -1);
        lb.Vehicle(VehicleKind.Car, 3.5f, 6.1f, 300f, -1);
        lb.Vehicle(VehicleKind.Car, -163f, 90f, 0f, -1);
        lb.Vehicle(VehicleKind.Car, towerX, 143f, 90f, -1);

        Vegetation(lb);

        lb.StandardSpawnPositions();
        // Machine-gun pits guard the market from both ends of the valley, the fort and the crossing.
        lb.Emplacements("Market", 0f, 180f);
        lb.Emplacements("Old Fort", 150f);
        lb.Emplacements("Crossing", 0f);

        L.overviewCamera = new CameraPlacement { position = new Vector3(230f, 175f, -350f), target = new Vector3(-10f, 15f, 20f), fieldOfView = 55f };
        L.minimap = new MinimapPlacement { center = new Vector3(0f, 0f, 0f), size = 680f, height = 600f };
        L.lighting.sunEuler = new Vector3(58f, -30f, 0f);
        L.lighting.sunColor = new Vector3(1f, 0.9f, 0.75f);
        L.lighting.sunIntensity = 1.1f;
        L.lighting.day = new LevelLighting.Atmosphere
        {
            sky = new(0.62f, 0.64f, 0.7f), equator = new(0.62f, 0.55f, 0.45f), ground = new(0.4f, 0.32f, 0.22f),
            fog = new(0.82f, 0.74f, 0.6f), fogDensity = 0.0015f, skyTint = new(0.62f, 0.6f, 0.55f), exposure = 1.35f,
        };
        L.lighting.night.fog = new Vector3(0.06f, 0.05f, 0.07f);
        L.detail.style = DetailStyle.Dry;
        foreach (var p in L.points) if (p.isCapturePoint) L.lamps.Add(p.position + new Vector3(3f, 3.5f, 3f));
        return L;
    }

    /// <summary>Centre line of the dry river, winding down the valley's east side.</summary>
    public static float RiverX(float z) => 118f + 44f * MathF.Sin(z / 85f + 0.6f) + 14f * MathF.Sin(z / 31f);

    /// <summary>Depth of the riverbed below the plain at (x, z): a flat gravel bottom with sloping banks.</summary>
    static float RiverCut(float x, float z)
    {
        float d = MathF.Abs(x - RiverX(z));
        return 3.6f * (1f - LayoutBuilder.SmoothStep(8f, 16f, d));
    }

    static float BaseHeight(LevelNoise n, float x, float z)
    {
        float h = FLOOR + 2.5f * n.Fbm(x / 120f, z / 120f, 4) + 0.6f * n.Gradient(x / 18f, z / 18f);
        // Rocky knolls on the valley floor break the long sight lines between the points.
        h += 9f * Knoll(x, z, -85f, -55f, 34f) + 7f * Knoll(x, z, 75f, 60f, 30f) + 8f * Knoll(x, z, -70f, 175f, 36f)
            + 6f * Knoll(x, z, 70f, -195f, 30f) + 5f * Knoll(x, z, -230f, -20f, 40f);
        // Valley sides: a rounded bowl whose rim wanders, rising to rock slopes all round.
        float ax = 215f + 35f * n.Fbm(z / 160f + 4f, 1.5f, 2), az = 305f + 25f * n.Fbm(x / 160f, 7.5f, 2);
        float qx = MathF.Abs(x) / ax, qz = MathF.Abs(z) / az;
        float q = MathF.Sqrt(MathF.Sqrt(qx * qx * qx * qx + qz * qz * qz * qz));
        float slope = LayoutBuilder.Smooth01((q - 0.92f) / 0.55f);
        h += 70f * slope * slope + 22f * slope * n.Ridged(x / 55f, z / 55f, 4);
        h += 5f * slope * n.Ridged(x / 14f + 3f, z / 14f, 2);
        return h;
    }

    static float Knoll(float x, float z, float cx, float cz, float r)
    {
        float d2 = ((x - cx) * (x - cx) + (z - cz) * (z - cz)) / (r * r);
        return MathF.Exp(-d2 * 2.5f);
    }

    static Vector3 Paint(LevelNoise n, float x, float z, float h, Vector3 nrm)
    {
        float grain = 0.93f + 0.07f * n.Gradient(x * 0.27f, z * 0.27f) + 0.04f * n.Gradient(x * 1.3f, z * 1.3f);
        var c = Vector3.Lerp(Palette.DesertSand, Palette.DesertDust, 0.5f + 0.5f * n.Fbm(x / 60f, z / 60f, 3));
        float bed = 1f - LayoutBuilder.SmoothStep(6f, 13f, MathF.Abs(x - RiverX(z)));
        c = Vector3.Lerp(c, Palette.Gravel, bed * 0.85f);
        float rock = LayoutBuilder.Smooth01((0.9f - nrm.Y) / 0.15f);
        float high = LayoutBuilder.Smooth01((h - FLOOR - 12f) / 20f);
        c = Vector3.Lerp(c, Palette.DesertRock, MathF.Max(rock, high * 0.7f));
        return c * grain;
    }

    static void Roads(LayoutBuilder lb, float crossingX, float towerX)
    {
        static Vector2 V(float x, float z) => new(x, z);
        lb.Road(6f, V(0f, -265f), V(4f, -180f), V(-2f, -100f), V(0f, 0f), V(2f, 100f), V(-4f, 180f), V(0f, 265f));
        lb.Road(5f, V(0f, -265f), V(-80f, -214f), V(-150f, -140f), V(-168f, -30f), V(-170f, 90f), V(-104f, 196f), V(0f, 265f));
        lb.Road(5f, V(0f, -265f), V(60f, -200f), V(crossingX, -90f), V(58f, -36f), V(0f, 0f));
        lb.Road(5f, V(crossingX, -90f), V(RiverX(30f) + 30f, 30f), V(towerX, 150f), V(64f, 222f), V(0f, 265f));
        lb.Road(5f, V(0f, 0f), V(-90f, 34f), V(-170f, 90f));
        lb.Road(5f, V(0f, 0f), V(62f, 76f), V(towerX, 150f));
    }

    // ---------------------------------------------------------------- places

    /// <summary>The town: lots on a grid of narrow alleys round two main streets and the market square.</summary>
    static void Town(LayoutBuilder lb)
    {
        int s = lb.NewStream();
        int k = 0;
        const float LOT = 11.5f;
        for (int gz = -7; gz <= 7; gz++)
            for (int gx = -7; gx <= 7; gx++)
            {
                float x = gx * LOT + lb.Rand(s, k++, -0.8f, 0.8f), z = gz * LOT + lb.Rand(s, k++, -0.8f, 0.8f);
                float r = MathF.Sqrt(x * x + z * z);
                // The town is roughly round; its edge frays into ruins and walls.
                float edge = 80f + 10f * lb.noise.Gradient(MathF.Atan2(z, x) * 2f, 0.5f);
                if (r > edge + 6f) continue;
                if (MathF.Abs(x) < 14f && MathF.Abs(z) < 14f) continue;            // market square
                if (!lb.IsClear(x, z, 4.5f)) continue;                               // streets
                float roll = lb.Rand(s, k++);
                float w = lb.Rand(s, k++, 7f, 8.8f), d = lb.Rand(s, k++, 7f, 8.8f);
                float yaw = MathF.Round(lb.Rand(s, k++, 0f, 3.99f) - 0.5f) * 90f + lb.Rand(s, k++, -2f, 2f);
                var wall = roll < 0.4f ? Palette.Adobe : roll < 0.75f ? Palette.AdobeLight : Palette.AdobeDark;
                if (r > edge - 8f && roll < 0.5f)
                    lb.Ruin(x, z, w, d, yaw, Palette.AdobeDark, s + 100 + k);
                else if (roll < 0.12f)
                {
                    // A walled courtyard with a gate.
                    lb.Enclosure(x, z, w * 0.5f, d * 0.5f, yaw, 2.4f, 0.5f, wall, BlockRole.Wall, 2.5f);
                    lb.Crate(x, z, 1.2f, yaw, Palette.Wood);
                }
                else if (roll < 0.18f)
                {
                    // An empty lot: carts and low walls.
                    lb.Wall(new Vector2(x - 3f, z), new Vector2(x + 3f, z), 1.0f, 0.6f, wall, BlockRole.LowWall);
                    lb.Crate(x + 2f, z + 2.5f, 1.2f, yaw, Palette.Wood);
                }
                else
                {
                    float h = roll < 0.55f ? lb.Rand(s, k++, 3.4f, 4.2f) : lb.Rand(s, k++, 6f, 7.5f);
                    lb.Building(x, z, w, d, h, yaw, wall, Palette.Scale(wall, 0.85f), false, s + 200 + k);
                }
            }
        // Market stalls on the square: crates and low walls, no roofs in the way of the flag.
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI * 2f / 10f + 0.3f;
            float x = MathF.Cos(a) * 10f, z = MathF.Sin(a) * 10f;
            if (!lb.IsClear(x, z, 2f)) continue;
            if (i % 3 == 0) lb.Wall(new Vector2(x - MathF.Sin(a) * 2f, z + MathF.Cos(a) * 2f), new Vector2(x + MathF.Sin(a) * 2f, z - MathF.Cos(a) * 2f), 1.0f, 0.8f, Palette.Wood, BlockRole.LowWall);
            else lb.Crate(x, z, 1.1f, a * 57f, Palette.Wood);
        }
        lb.Tower(6f, -7f, 1.3f, 0.9f, Palette.Stone);   // the well
        lb.layout.lamps.Add(new Vector3(0f, lb.Ground(0f, 0f) + 4f, 0f));
        // Remains of the town wall, broken where the roads leave.
        for (int i = 0; i < 24; i++)
        {
            float a0 = i * MathF.PI * 2f / 24f, a1 = (i + 0.8f) * MathF.PI * 2f / 24f;
            var p0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 100f;
            var p1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 100f;
            var mid = (p0 + p1) * 0.5f;
            // Neither its middle nor its ends may reach into a road: the roads run into town between them.
            if (!lb.IsClear(mid.X, mid.Y, 4f) || !lb.IsClear(p0.X, p0.Y, 1.5f) || !lb.IsClear(p1.X, p1.Y, 1.5f) || lb.Rand(s, 5000 + i) < 0.3f) continue;
            lb.Wall(p0, p1, lb.Rand(s, 5100 + i) < 0.5f ? 1.1f : 3f, 1f, Palette.AdobeDark, BlockRole.Wall);
        }
    }

    static void Fort(LayoutBuilder lb, float cx, float cz)
    {
        int s = lb.NewStream();
        // Curtain walls with breaches; towers at the corners.
        var corners = new[] { new Vector2(cx - 22f, cz - 20f), new Vector2(cx + 22f, cz - 20f), new Vector2(cx + 22f, cz + 20f), new Vector2(cx - 22f, cz + 20f) };
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side]; var b = corners[(side + 1) % 4];
            for (int i = 0; i < 5; i++)
            {
                if (i == 2 || lb.Rand(s, side * 10 + i) < 0.2f) continue;   // gates and breaches
                float h = lb.Rand(s, 50 + side * 10 + i) < 0.35f ? 1.1f : lb.Rand(s, 90 + side * 10 + i, 2.5f, 4f);
                lb.Wall(Vector2.Lerp(a, b, i / 5f), Vector2.Lerp(a, b, (i + 1) / 5f), h, 1.2f, Palette.StoneDark, h < 1.5f ? BlockRole.LowWall : BlockRole.Ruin);
            }
            lb.Tower(a.X, a.Y, 3f, lb.Rand(s, 200 + side, 4f, 7f), Palette.StoneDark);
        }
        lb.Ruin(cx - 6f, cz + 4f, 10f, 8f, 5f, Palette.Stone, s + 1);
        lb.Ruin(cx + 10f, cz - 8f, 7f, 6f, -10f, Palette.Stone, s + 2);
        for (int i = 0; i < 6; i++)
        {
            float x = cx + lb.Rand(s, 300 + i, -40f, 40f), z = cz + lb.Rand(s, 320 + i, -40f, 40f);
            if (lb.IsClear(x, z, 2f) && MathF.Abs(x - cx) > 25f) lb.Ruin(x, z, 6f, 5f, lb.Rand(s, 340 + i, 0f, 90f), Palette.Stone, s + 10 + i);
        }
    }

    static void Quarry(LayoutBuilder lb, float cx, float cz)
    {
        int s = lb.NewStream();
        for (int i = 0; i < 16; i++)
        {
            float a = lb.Rand(s, i) * MathF.PI * 2f, r = lb.Rand(s, 20 + i, 5f, 22f);
            float x = cx + MathF.Cos(a) * r, z = cz + MathF.Sin(a) * r;
            if (!lb.IsClear(x, z, 2.5f)) continue;
            float size = lb.Rand(s, 40 + i, 1.6f, 2.6f);
            lb.Seat(BlockRole.Crate, BlockShape.Box, x, z, size * 1.4f, size, lb.Rand(s, 60 + i, 1.0f, 2.2f), lb.Rand(s, 80 + i, 0f, 90f), Palette.AdobeLight, 0.2f);
        }
        lb.Building(cx - 20f, cz + 4f, 8f, 6f, 3.5f, 90f, Palette.Metal, Palette.RoofSlate, true, s + 1);
        lb.Place(BlockRole.Detail, BlockShape.Box, new Vector3(cx + 8f, lb.Ground(cx + 8f, cz - 10f) + 7f, cz - 10f), new Vector3(0.8f, 14f, 0.8f), 0f, Palette.PlasterOchre, solid: false);
        lb.Place(BlockRole.Detail, BlockShape.Box, new Vector3(cx + 14f, lb.Ground(cx + 8f, cz - 10f) + 13.5f, cz - 10f), new Vector3(13f, 0.7f, 0.7f), 0f, Palette.PlasterOchre, solid: false);
        lb.Seat(BlockRole.Prop, BlockShape.Box, cx + 8f, cz - 10f, 2f, 2f, 1.2f, 0f, Palette.Concrete);
    }

    static void Crossing(LayoutBuilder lb, float cx, float cz)
    {
        int s = lb.NewStream();
        // The stumps of a bridge, and boulders washed into the bed.
        lb.Seat(BlockRole.Ruin, BlockShape.Box, cx - 11f, cz + 8f, 4f, 5f, 3.5f, 0f, Palette.StoneDark);
        lb.Seat(BlockRole.Ruin, BlockShape.Box, cx + 11f, cz + 8f, 4f, 5f, 3.5f, 0f, Palette.StoneDark);
        lb.Seat(BlockRole.Ruin, BlockShape.Box, cx + 1f, cz + 9f, 3f, 4f, 2.2f, 0f, Palette.StoneDark);
        for (int i = 0; i < 10; i++)
        {
            float x = cx + lb.Rand(s, i, -10f, 10f), z = cz + lb.Rand(s, 20 + i, -30f, 30f);
            if (!lb.IsClear(x, z, 2.5f)) continue;
            float sz = lb.Rand(s, 40 + i, 1.2f, 2.2f);
            lb.Rock(x, z, sz * 1.3f, sz * 0.7f, sz, lb.Rand(s, 60 + i, 0f, 180f), Palette.DesertRock);
        }
        lb.Sandbags(new Vector2(cx - 24f, cz - 6f), new Vector2(cx - 16f, cz - 12f));
        lb.Sandbags(new Vector2(cx + 16f, cz - 12f), new Vector2(cx + 24f, cz - 6f));
    }

    static void WaterTower(LayoutBuilder lb, float cx, float cz)
    {
        int s = lb.NewStream();
        float g = lb.Ground(cx, cz + 10f);
        foreach (var (lx, lz) in new[] { (-2.5f, -2.5f), (2.5f, -2.5f), (2.5f, 2.5f), (-2.5f, 2.5f) })
            lb.Seat(BlockRole.Prop, BlockShape.Box, cx + lx, cz + 10f + lz, 0.6f, 0.6f, 11f, 0f, Palette.Wood, 0.3f);
        lb.Place(BlockRole.Detail, BlockShape.Cylinder, new Vector3(cx, g + 13.5f, cz + 10f), new Vector3(8f, 5f, 8f), 0f, Palette.Metal, solid: false);
        lb.Place(BlockRole.Roof, BlockShape.Cone, new Vector3(cx, g + 16.8f, cz + 10f), new Vector3(8.4f, 1.6f, 8.4f), 0f, Palette.RoofSlate, solid: false);
        lb.Building(cx - 14f, cz - 4f, 7f, 6f, 3.5f, 0f, Palette.AdobeLight, Palette.Adobe, false, s);
        lb.Building(cx + 14f, cz - 8f, 9f, 7f, 4f, 90f, Palette.Adobe, Palette.AdobeDark, false, s + 1);
        lb.Enclosure(cx, cz, 22f, 20f, 0f, 1.1f, 0.6f, Palette.AdobeDark, BlockRole.LowWall, 6f, 6f);
        lb.layout.lamps.Add(new Vector3(cx, g + 11f, cz + 10f));
        lb.layout.beacons.Add(new Vector3(cx, g + 16.4f, cz + 10f));
    }

    static void Base(LayoutBuilder lb, float cx, float cz, float yaw, int team)
    {
        int s = lb.NewStream();
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector2 P(float lx, float lz) { var v = Vector3.Transform(new Vector3(lx, 0f, lz), r); return new Vector2(cx + v.X, cz + v.Z); }
        var c = team == 0 ? Palette.ContainerBlue : Palette.ContainerRed;
        var b1 = P(-24f, 2f); lb.Building(b1.X, b1.Y, 14f, 6f, 3.5f, yaw + 90f, Palette.Sandbag, Palette.Scale(Palette.Sandbag, 0.85f), false, s);
        var b2 = P(24f, 4f); lb.Building(b2.X, b2.Y, 10f, 6f, 3.5f, yaw + 90f, Palette.Sandbag, Palette.Scale(Palette.Sandbag, 0.85f), false, s + 1);
        var t = P(-26f, -16f); lb.Container(t.X, t.Y, yaw, c);
        var t2 = P(30f, -12f); lb.Container(t2.X, t2.Y, yaw + 90f, Palette.ContainerGreen);
        // Blast walls of filled baskets, head high, with the front open for the road.
        lb.Wall(P(-36f, 30f), P(-8f, 32f), 2.2f, 1.2f, Palette.Sandbag);
        lb.Wall(P(8f, 32f), P(36f, 30f), 2.2f, 1.2f, Palette.Sandbag);
        lb.Sandbags(P(-16f, 20f), P(-6f, 22f));
        lb.Sandbags(P(6f, 22f), P(16f, 20f));
        var heli = P(-22f, -15f);
        lb.Place(BlockRole.Detail, BlockShape.Box, new Vector3(heli.X, lb.Ground(heli.X, heli.Y) + 0.03f, heli.Y), new Vector3(12f, 0.08f, 12f), yaw, Palette.Concrete, solid: false);
        lb.layout.lamps.Add(new Vector3(cx, lb.Ground(cx, cz) + 4f, cz));
    }

    static void Vegetation(LayoutBuilder lb)
    {
        var L = lb.layout;
        bool FarFromPoints(float x, float z, float d)
        {
            foreach (var p in L.points)
                if (Vector2.Distance(new Vector2(x, z), new Vector2(p.position.X, p.position.Z)) < d) return false;
            return true;
        }
        lb.Scatter(0f, 0f, 330f, 120, 6000, 2.5f, (x, z, i) =>
            lb.terrain.Normal(x, z).Y > 0.85f && FarFromPoints(x, z, 14f) && MathF.Abs(x) < 230f,
            (x, z, s, i) =>
            {
                bool nearBed = MathF.Abs(x - RiverX(z)) < 30f;
                var kind = nearBed && lb.Rand(s, i * 3) < 0.6f ? TreeKind.Palm : TreeKind.Dead;
                lb.Tree(kind, x, z, lb.Rand(s, i * 3 + 1, 5f, 8f), s, i);
            });
        lb.Scatter(0f, 0f, 330f, 420, 8000, 1f, (x, z, i) => lb.terrain.Normal(x, z).Y > 0.7f && FarFromPoints(x, z, 6f),
            (x, z, s, i) => lb.Bush(x, z, lb.Rand(s, i, 0.4f, 1f), Palette.Scale(Palette.DryShrub, lb.Rand(s, i + 1, 0.8f, 1.15f))));
        lb.Scatter(0f, 0f, 340f, 260, 12000, 3f, (x, z, i) =>
            (lb.terrain.Normal(x, z).Y < 0.92f || MathF.Abs(x) > 180f) && FarFromPoints(x, z, 12f),
            (x, z, s, i) =>
            {
                float sz = lb.Rand(s, i, 1.3f, 4f);
                lb.Rock(x, z, sz * 1.4f, sz * lb.Rand(s, i + 3, 0.45f, 0.85f), sz, lb.Rand(s, i + 1, 0f, 180f), Palette.Scale(Palette.RockRed, lb.Rand(s, i + 2, 0.85f, 1.1f)));
            });
    }
}
