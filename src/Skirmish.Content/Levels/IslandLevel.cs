using Skirmish.Game.Vehicles;

namespace Skirmish.Content.Levels;

/// <summary>
/// "island": an island about 700 m across in the sea. Blue lands in the south, red holds the north; between
/// them a beach with bunkers, a farm, a village round a square, a harbour with piers, a lighthouse headland,
/// a radio hill and a fishing cove, joined by dirt roads.
/// </summary>
public static class IslandLevel
{
    public const string NAME = "island";
    const uint SEED = 0x15A1D;

    public static LevelLayout Create()
    {
        var lb = new LayoutBuilder(NAME, SEED, -512f, -512f, 2f, 513, 513);
        var L = lb.layout;
        L.waterHeight = 0f;
        L.boundsCenter = new Vector3(0f, 90f, 0f);
        L.boundsSize = new Vector3(900f, 300f, 900f);
        var n = lb.noise;

        // ---------------------------------------------------------------- ground
        Pads(lb);
        Roads(lb);
        lb.Modify(HarbourBasin);
        lb.Bake((x, z) => BaseHeight(n, x, z), (x, z, h, nrm) => Paint(n, x, z, h, nrm));

        // ---------------------------------------------------------------- places
        Village(lb, 0f, 10f);
        Harbour(lb);
        Farm(lb, 150f, -150f);
        SouthBeach(lb, -150f, -215f);
        Lighthouse(lb, -228f, 38f);
        RadioHill(lb, 20f, 160f);
        NorthCove(lb, -150f, 205f);
        Base(lb, 40f, -255f, 0f, 0);
        Base(lb, -20f, 262f, 180f, 1);

        // ---------------------------------------------------------------- points
        lb.Point("Blue Base", 40f, -255f, false, 0, maxSquadSize: 6);
        lb.Point("South Beach", -150f, -215f, true, -1, 14f);
        lb.Point("Farm", 150f, -150f, true, -1, 14f);
        lb.Point("Village", 0f, 10f, true, -1, 18f);
        lb.Point("Lighthouse", -228f, 38f, true, -1, 12f, 4);
        lb.Point("Harbour", 240f, 40f, true, -1, 16f);
        lb.Point("Radio Hill", 20f, 160f, true, -1, 14f);
        lb.Point("North Cove", -150f, 205f, true, -1, 14f);
        lb.Point("Red Base", -20f, 262f, false, 1, maxSquadSize: 6);
        lb.Link("Blue Base", "South Beach");
        lb.Link("Blue Base", "Farm");
        lb.Link("South Beach", "Village");
        lb.Link("South Beach", "Lighthouse");
        lb.Link("Farm", "Village");
        lb.Link("Farm", "Harbour");
        lb.Link("Village", "Lighthouse");
        lb.Link("Village", "Harbour");
        lb.Link("Village", "Radio Hill");
        lb.Link("Village", "North Cove");
        lb.Link("Lighthouse", "North Cove");
        lb.Link("Harbour", "Radio Hill");
        lb.Link("Radio Hill", "Red Base");
        lb.Link("North Cove", "Red Base");

        // ---------------------------------------------------------------- vehicles
        // Each base: light cars and trucks in a motor pool, a tank, an attack helicopter on the pad and a
        // transport between the huts and the containers, boats off the beach below.
        lb.Vehicle(VehicleKind.Car, 62f, -236f, 20f, 0);
        lb.Vehicle(VehicleKind.Car, 70f, -242f, 20f, 0);
        lb.Vehicle(VehicleKind.Car, 86f, -262f, 0f, 0);
        lb.Vehicle(VehicleKind.Car, 94f, -258f, 0f, 0);
        lb.Vehicle(VehicleKind.Truck, 68f, -265f, 0f, 0);
        lb.Vehicle(VehicleKind.Truck, 76f, -265f, 0f, 0);
        lb.Vehicle(VehicleKind.Tank, 22f, -236f, 0f, 0);
        lb.Vehicle(VehicleKind.Helicopter, 62f, -272f, 0f, 0);
        lb.Vehicle(VehicleKind.TransportHelicopter, 32f, -267f, 90f, 0);
        // Boats lie moored on both sides of a jetty off each base's beach, a stride from its deck.
        lb.Pier(new Vector2(42f, -320f), new Vector2(42f, -354f), 3f, 1f);
        lb.Vehicle(VehicleKind.Boat, 36f, -350f, 180f, 0);
        lb.Vehicle(VehicleKind.Boat, 48f, -350f, 180f, 0);
        lb.Vehicle(VehicleKind.Car, -42f, 243f, 200f, 1);
        lb.Vehicle(VehicleKind.Car, -50f, 249f, 200f, 1);
        lb.Vehicle(VehicleKind.Car, -66f, 269f, 180f, 1);
        lb.Vehicle(VehicleKind.Car, -74f, 265f, 180f, 1);
        lb.Vehicle(VehicleKind.Truck, -48f, 272f, 180f, 1);
        lb.Vehicle(VehicleKind.Truck, -56f, 272f, 180f, 1);
        lb.Vehicle(VehicleKind.Tank, -2f, 243f, 180f, 1);
        lb.Vehicle(VehicleKind.Helicopter, -42f, 279f, 180f, 1);
        lb.Vehicle(VehicleKind.TransportHelicopter, -12f, 274f, 270f, 1);
        lb.Pier(new Vector2(-2f, 319f), new Vector2(-2f, 352f), 3f, 1f);
        lb.Vehicle(VehicleKind.Boat, -8f, 348f, 0f, 1);
        lb.Vehicle(VehicleKind.Boat, 4f, 348f, 0f, 1);
        lb.Vehicle(VehicleKind.Boat, 292f, 23.5f, 90f, -1);
        lb.Vehicle(VehicleKind.Boat, 292f, 36.5f, 270f, -1);
        MooredBoats(lb, FindShore(lb, -150f, 205f, COVE_JETTY_DIRECTION), COVE_JETTY_DIRECTION);
        MooredBoats(lb, FindShore(lb, -228f, 38f, HEADLAND_JETTY_DIRECTION), HEADLAND_JETTY_DIRECTION);
        // Cars left in the field: on the harbour road, and at the capture points where the fighting is.
        lb.Vehicle(VehicleKind.Car, 188f, 52f, 270f, -1);
        lb.Vehicle(VehicleKind.Car, 145.1f, -154.9f, 135f, -1);
        lb.Vehicle(VehicleKind.Car, -143.9f, -211.5f, 330f, -1);
        lb.Vehicle(VehicleKind.Car, 7f, 10f, 0f, -1);
        lb.Vehicle(VehicleKind.Car, 26.1f, 163.5f, 330f, -1);
        lb.Vehicle(VehicleKind.Car, -143.9f, 208.5f, 330f, -1);

        Vegetation(lb);

        lb.StandardSpawnPositions();
        // Machine-gun pits guard the village's roads from both bases, the radio hill and the farm.
        lb.Emplacements("Village", 0f, 180f);
        lb.Emplacements("Radio Hill", 200f);
        lb.Emplacements("Farm", 330f);

        L.overviewCamera = new CameraPlacement { position = new Vector3(-330f, 150f, -430f), target = new Vector3(10f, 5f, 10f), fieldOfView = 55f };
        L.minimap = new MinimapPlacement { center = new Vector3(0f, 0f, 0f), size = 900f, height = 600f };
        L.lighting.sunEuler = new Vector3(48f, 35f, 0f);
        foreach (var p in L.points) if (p.isCapturePoint) L.lamps.Add(p.position + new Vector3(4f, 3.5f, 4f));
        return L;
    }

    // ---------------------------------------------------------------- terrain shape

    /// <summary>Distance inland from the coast (negative out at sea), from a wavy coastline with bays.</summary>
    static float Inland(LevelNoise n, float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float a = MathF.Atan2(z, x);
        float cx = MathF.Cos(a), cz = MathF.Sin(a);
        float coast = 322f + 28f * n.Gradient(cx * 1.4f + 3f, cz * 1.4f) + 10f * n.Gradient(cx * 4f, cz * 4f + 7f);
        coast -= 48f * Bump(a, 0.10f, 0.32f);          // the harbour bay, east
        coast -= 40f * Bump(a, 2.20f, 0.22f);          // the fishing cove, north-west
        coast += 20f * Bump(a, -1.5f, 0.5f);           // the long southern beach
        return coast - r;
    }

    static float Bump(float angle, float center, float width)
    {
        float d = MathF.Abs(MathF.IEEERemainder(angle - center, MathF.PI * 2f)) / width;
        return d >= 1f ? 0f : 1f - LayoutBuilder.Smooth01(d);
    }

    static float BaseHeight(LevelNoise n, float x, float z)
    {
        float s = Inland(n, x, z);
        if (s < 0f)
        {
            float o = -s;
            return o < 20f ? -1.5f * o / 20f : -1.5f - 13f * LayoutBuilder.Smooth01((o - 20f) / 70f);
        }
        float a = MathF.Atan2(z, x);
        // West shores are cliffs under the lighthouse; elsewhere sandy beaches.
        float cliff = Bump(a, MathF.PI, 0.55f);
        float beach = 30f - 24f * cliff;
        float rise = 2f * LayoutBuilder.Smooth01(s / beach);
        float hills = 6f + 7f * n.Fbm(x / 150f, z / 150f, 4) + 1.2f * n.Fbm(x / 40f, z / 40f, 2);
        hills += 25f * Gauss(x, z, 10f, 175f, 105f);
        hills += 24f * Gauss(x, z, -250f, 30f, 70f);
        hills += 16f * Gauss(x, z, -110f, -60f, 80f) + 10f * Gauss(x, z, -160f, 130f, 60f) + 9f * Gauss(x, z, 120f, 110f, 55f);
        hills += 7f * Gauss(x, z, 160f, -110f, 60f);
        hills += 3f * n.Ridged(x / 45f, z / 45f, 3) * LayoutBuilder.Smooth01((hills - 12f) / 10f);
        float inlandW = LayoutBuilder.Smooth01((s - beach * 0.6f) / (80f - 50f * cliff));
        return rise + MathF.Max(0f, hills) * inlandW;
    }

    static float Gauss(float x, float z, float cx, float cz, float r)
    {
        float d2 = ((x - cx) * (x - cx) + (z - cz) * (z - cz)) / (r * r);
        return MathF.Exp(-d2 * 2f);
    }

    /// <summary>Deep water along the harbour quay, so boats can come alongside.</summary>
    static float HarbourBasin(float x, float z, float h)
    {
        float wx = LayoutBuilder.SmoothStep(268f, 280f, x) * (1f - LayoutBuilder.SmoothStep(330f, 360f, x));
        float wz = LayoutBuilder.SmoothStep(-45f, -30f, z) * (1f - LayoutBuilder.SmoothStep(100f, 115f, z));
        float w = wx * wz;
        return w <= 0f ? h : h + (MathF.Min(h, -4.5f) - h) * w;
    }

    static Vector3 Paint(LevelNoise n, float x, float z, float h, Vector3 nrm)
    {
        float grain = 0.94f + 0.06f * n.Gradient(x * 0.31f, z * 0.31f) + 0.04f * n.Gradient(x * 1.7f, z * 1.7f);
        Vector3 c;
        if (h < -0.3f) c = Vector3.Lerp(Palette.WetSand, Palette.SeaBed, LayoutBuilder.Smooth01((-h - 0.3f) / 4f));
        else if (h < 1.1f) c = Vector3.Lerp(Palette.WetSand, Palette.Sand, LayoutBuilder.Smooth01((h + 0.3f) / 0.9f));
        else
        {
            float grassy = LayoutBuilder.Smooth01((h - 1.1f) / 0.9f);
            var g = Vector3.Lerp(Palette.Grass, Palette.GrassDry, 0.5f + 0.5f * n.Fbm(x / 90f, z / 90f, 3));
            c = Vector3.Lerp(Palette.Sand, g, grassy);
        }
        // The harbour front is paved right up to the quay.
        float paved = (1f - LayoutBuilder.SmoothStep(0f, 4f, MathF.Abs(x - 236f) - 26f)) * (1f - LayoutBuilder.SmoothStep(0f, 4f, MathF.Abs(z - 35f) - 60f));
        if (paved > 0f) c = Vector3.Lerp(c, Palette.Scale(Palette.Concrete, 0.75f), paved);
        // Steep ground shows bare rock, which also tells the soldier he cannot climb it.
        float rock = LayoutBuilder.Smooth01((0.86f - nrm.Y) / 0.12f);
        c = Vector3.Lerp(c, Palette.Cliff, rock);
        return c * grain;
    }

    static void Pads(LayoutBuilder lb)
    {
        lb.Pad(0f, 10f, 68f, 35f);                         // village
        lb.Pad(150f, -150f, 30f, 25f);                     // farm yard
        lb.Pad(-150f, -215f, 18f, 20f);                    // beach defences
        lb.Pad(-228f, 38f, 20f, 18f);                      // lighthouse top
        lb.Pad(20f, 160f, 24f, 20f);                       // radio hill top
        lb.Pad(-150f, 205f, 22f, 18f);                     // cove
        lb.Pad(40f, -255f, 42f, 25f);                      // blue base
        lb.Pad(-20f, 262f, 42f, 25f);                      // red base
        lb.PadRect(236f, 35f, 26f, 60f, 0f, 8f, 1.6f);    // harbour front
    }

    static void Roads(LayoutBuilder lb)
    {
        static Vector2 V(float x, float z) => new(x, z);
        lb.Road(6f, V(40f, -255f), V(90f, -212f), V(150f, -150f), V(112f, -82f), V(50f, -35f), V(0f, 10f));
        lb.Road(5f, V(40f, -255f), V(-40f, -246f), V(-150f, -215f), V(-122f, -122f), V(-62f, -52f), V(0f, 10f));
        lb.Road(6f, V(0f, 10f), V(80f, 24f), V(160f, 44f), V(214f, 40f), V(240f, 40f));
        lb.Road(6f, V(0f, 10f), V(14f, 80f), V(26f, 125f), V(20f, 160f), V(8f, 214f), V(-20f, 262f));
        lb.Road(4.5f, V(0f, 10f), V(-90f, 30f), V(-170f, 48f), V(-228f, 38f));
        lb.Road(4.5f, V(-228f, 38f), V(-205f, 118f), V(-150f, 205f), V(-80f, 246f), V(-20f, 262f));
        lb.Road(4.5f, V(240f, 40f), V(192f, 112f), V(100f, 160f), V(20f, 160f));
        lb.Road(4.5f, V(150f, -150f), V(212f, -62f), V(236f, 0f));
    }

    // ---------------------------------------------------------------- places

    static void Village(LayoutBuilder lb, float cx, float cz)
    {
        int s = lb.NewStream();
        int k = 0;
        // Squares of the village: paved centre, a well off the flag, planters as low cover.
        lb.Tower(cx + 9f, cz - 6f, 1.4f, 0.9f, Palette.Stone);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            var p = new Vector2(cx + MathF.Cos(a) * 12f, cz + MathF.Sin(a) * 12f);
            var t = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 2.5f;
            lb.Wall(p - t, p + t, 0.9f, 0.9f, Palette.Stone, BlockRole.LowWall);
        }
        float[] roadAngles = { -42f, -140f, 10f, 82f, 167f };
        Ring(lb, cx, cz, 25f, 12, 0f, roadAngles, 14f, s, ref k, inner: true, gardens: false);
        Ring(lb, cx, cz, 41f, 18, 10f, roadAngles, 9f, s, ref k, inner: false, gardens: false);
        Ring(lb, cx, cz, 58f, 22, 4f, roadAngles, 7f, s, ref k, inner: false, gardens: true);
        // A church at the north-west edge of the square.
        lb.Building(cx - 30f, cz + 36f, 10f, 18f, 9f, 140f, Palette.Plaster, Palette.RoofSlate, true, s + 1);
        lb.Tower(cx - 36f, cz + 44f, 2.2f, 15f, Palette.Plaster);
        // Market crates and carts on the square.
        for (int i = 0; i < 6; i++)
        {
            float a = lb.Rand(s, 900 + i) * MathF.PI * 2f;
            float r = lb.Rand(s, 920 + i, 5f, 10f);
            float x = cx + MathF.Cos(a) * r, z = cz + MathF.Sin(a) * r;
            if (lb.IsClear(x, z, 1.5f)) lb.Crate(x, z, lb.Rand(s, 940 + i, 1.0f, 1.3f), lb.Rand(s, 960 + i, 0f, 90f), Palette.Wood);
        }
        lb.layout.lamps.Add(new Vector3(cx, lb.Ground(cx, cz) + 4f, cz));
    }

    static void Ring(LayoutBuilder lb, float cx, float cz, float radius, int slots, float phase, float[] roads, float roadGap, int s, ref int k, bool inner, bool gardens)
    {
        for (int i = 0; i < slots; i++)
        {
            float deg = phase + i * 360f / slots;
            bool nearRoad = false;
            foreach (float r in roads) if (MathF.Abs(MathF.IEEERemainder(deg - r, 360f)) < roadGap) nearRoad = true;
            if (nearRoad) continue;
            float a = deg * MathF.PI / 180f;
            float rr = radius + lb.Rand(s, k++, -3f, 3f);
            float x = cx + MathF.Cos(a) * rr, z = cz + MathF.Sin(a) * rr;
            float w = lb.Rand(s, k++, 7.5f, 11f), d = lb.Rand(s, k++, 6.5f, 9f);
            if (!lb.IsClear(x, z, MathF.Max(w, d) * 0.5f + 1.5f)) continue;
            // Fronts face the square.
            float yaw = MathF.Atan2(cx - x, cz - z) * 180f / MathF.PI + lb.Rand(s, k++, -8f, 8f);
            float h = inner ? lb.Rand(s, k++, 5.5f, 7.5f) : lb.Rand(s, k++, 3.5f, 6f);
            var wall = lb.Rand(s, k++) switch { < 0.5f => Palette.Plaster, < 0.75f => Palette.PlasterOchre, _ => Palette.PlasterBlue };
            var b = lb.Building(x, z, w, d, h, yaw, wall, Palette.RoofTile, true, s + 10 + i);
            if (gardens && lb.Rand(s, k++) < 0.7f)
            {
                // A garden behind the house, walled low, open towards the street side.
                var back = LayoutBuilder.Local(b, 0f, 0f, -d * 0.5f - 6f);
                lb.Enclosure(back.X, back.Z, w * 0.5f + 1f, 5f, yaw, 1.1f, 0.5f, Palette.Stone, BlockRole.LowWall, 0f, 3f);
            }
            else if (inner)
            {
                // Courtyard walls between the square's houses: 2.4 m, shoulder to shoulder cover.
                var side = LayoutBuilder.Local(b, w * 0.5f + 2.5f, 0f, -d * 0.25f);
                var dir = Vector3.Transform(Vector3.UnitZ, b.rotation);
                lb.Wall(new Vector2(side.X - dir.X * 3f, side.Z - dir.Z * 3f), new Vector2(side.X + dir.X * 3f, side.Z + dir.Z * 3f), 2.4f, 0.5f, Palette.Stone);
            }
        }
    }

    static void Harbour(LayoutBuilder lb)
    {
        int s = lb.NewStream();
        // Stone quay along the water, flush with the harbour front.
        lb.Place(BlockRole.Dock, BlockShape.Box, new Vector3(266f, -2.2f, 35f), new Vector3(8f, 7.6f, 120f), 0f, Palette.Stone, solid: true, walkable: true);
        lb.Pier(new Vector2(270f, 0f), new Vector2(306f, 0f), 4f, 1.6f);
        lb.Pier(new Vector2(270f, 30f), new Vector2(310f, 30f), 4f, 1.6f);
        lb.Pier(new Vector2(270f, 60f), new Vector2(306f, 60f), 4f, 1.6f);
        lb.Building(228f, 78f, 22f, 12f, 8f, 90f, Palette.Metal, Palette.RoofSlate, true, s);
        lb.Building(226f, -5f, 20f, 12f, 7f, 90f, Palette.PlasterOchre, Palette.RoofTile, true, s + 1);
        lb.Building(214f, 40f + 20f, 8f, 7f, 4f, 90f, Palette.PlasterBlue, Palette.RoofTile, true, s + 2);
        // Containers and crates on the quay: tall and low cover in rows.
        var colors = new[] { Palette.ContainerBlue, Palette.ContainerRed, Palette.ContainerGreen };
        for (int i = 0; i < 6; i++)
        {
            float z = 12f + i * 9f;
            if (MathF.Abs(z - 40f) < 6f) continue;
            lb.Container(250f + (i % 2) * 4f, z, 0f, colors[i % 3]);
        }
        for (int i = 0; i < 10; i++)
        {
            float x = lb.Rand(s, 10 + i, 240f, 262f), z = lb.Rand(s, 30 + i, -20f, 90f);
            if (lb.IsClear(x, z, 1.6f)) lb.Crate(x, z, lb.Rand(s, 50 + i, 1f, 1.3f), lb.Rand(s, 70 + i, 0f, 90f), Palette.Wood);
        }
        // A crane over the quay, seen from afar.
        lb.Place(BlockRole.Detail, BlockShape.Box, new Vector3(262f, 10f, 18f), new Vector3(1.2f, 17f, 1.2f), 0f, Palette.ContainerRed, solid: false);
        lb.Place(BlockRole.Detail, BlockShape.Box, new Vector3(270f, 18f, 18f), new Vector3(18f, 1f, 1f), 0f, Palette.ContainerRed, solid: false);
        lb.Seat(BlockRole.Prop, BlockShape.Box, 262f, 18f, 2.4f, 2.4f, 1.2f, 0f, Palette.Concrete);
        lb.layout.lamps.Add(new Vector3(266f, 6f, 0f));
        lb.layout.lamps.Add(new Vector3(266f, 6f, 60f));
    }

    static void Farm(LayoutBuilder lb, float cx, float cz)
    {
        int s = lb.NewStream();
        lb.Building(cx - 10f, cz + 12f, 12f, 9f, 6f, 200f, Palette.Plaster, Palette.RoofTile, true, s);
        lb.Building(cx + 14f, cz + 8f, 16f, 10f, 7f, 110f, Palette.Wood, Palette.RoofSlate, true, s + 1);
        lb.Building(cx + 6f, cz - 16f, 8f, 6f, 3.5f, 20f, Palette.Stone, Palette.RoofTile, true, s + 2);
        // Stone field walls, about a metre: the cover of open country.
        lb.Enclosure(cx - 40f, cz - 30f, 22f, 16f, 15f, 1.0f, 0.6f, Palette.Stone, BlockRole.LowWall, 6f, 6f);
        lb.Enclosure(cx + 48f, cz - 22f, 20f, 18f, -10f, 1.0f, 0.6f, Palette.Stone, BlockRole.LowWall, 6f, 6f);
        lb.Enclosure(cx + 10f, cz + 48f, 24f, 14f, 35f, 1.0f, 0.6f, Palette.Stone, BlockRole.LowWall, 6f, 6f);
        for (int i = 0; i < 14; i++)
        {
            float a = lb.Rand(s, 100 + i) * MathF.PI * 2f, r = lb.Rand(s, 120 + i, 8f, 38f);
            float x = cx + MathF.Cos(a) * r, z = cz + MathF.Sin(a) * r;
            if (lb.IsClear(x, z, 1.8f)) lb.Crate(x, z, 1.3f, lb.Rand(s, 140 + i, 0f, 90f), Palette.Hay, 1.1f);
        }
        lb.layout.lamps.Add(new Vector3(cx - 4f, lb.Ground(cx, cz) + 3.5f, cz + 6f));
    }

    static void SouthBeach(LayoutBuilder lb, float cx, float cz)
    {
        int s = lb.NewStream();
        lb.Bunker(cx - 16f, cz - 10f, 190f);
        lb.Bunker(cx + 18f, cz - 6f, 170f);
        // Trenches of sandbags facing the sea, broken for the paths.
        lb.Sandbags(new Vector2(cx - 30f, cz - 22f), new Vector2(cx - 8f, cz - 24f));
        lb.Sandbags(new Vector2(cx - 2f, cz - 24f), new Vector2(cx + 24f, cz - 20f));
        lb.Sandbags(new Vector2(cx - 10f, cz + 8f), new Vector2(cx + 6f, cz + 10f));
        lb.Sandbags(new Vector2(cx + 14f, cz + 12f), new Vector2(cx + 26f, cz + 4f));
        // Steel obstacles on the sand between the dunes and the water.
        for (int i = 0; i < 24; i++)
        {
            float x = cx + lb.Rand(s, i, -70f, 70f), z = cz + lb.Rand(s, 40 + i, -75f, -40f);
            float h = lb.Ground(x, z);
            if (h < 0.4f || h > 2.2f || !lb.IsClear(x, z, 2f)) continue;
            lb.Crate(x, z, 1.0f, lb.Rand(s, 80 + i, 0f, 90f), Palette.Scale(Palette.Metal, 0.6f), 1.1f);
        }
        lb.Building(cx + 4f, cz + 26f, 9f, 7f, 3.5f, 0f, Palette.Concrete, Palette.Concrete, false, s + 1);
    }

    static void Lighthouse(LayoutBuilder lb, float cx, float cz)
    {
        int s = lb.NewStream();
        lb.Tower(cx - 10f, cz - 8f, 3.2f, 20f, Palette.Plaster);
        float g = lb.Ground(cx - 10f, cz - 8f);
        lb.Place(BlockRole.Detail, BlockShape.Cylinder, new Vector3(cx - 10f, g + 14f, cz - 8f), new Vector3(6.6f, 2.5f, 6.6f), 0f, Palette.ContainerRed, solid: false);
        lb.Place(BlockRole.Detail, BlockShape.Cylinder, new Vector3(cx - 10f, g + 21.2f, cz - 8f), new Vector3(4f, 2.4f, 4f), 0f, Palette.Window, solid: false);
        lb.Place(BlockRole.Roof, BlockShape.Cone, new Vector3(cx - 10f, g + 23.4f, cz - 8f), new Vector3(5f, 2f, 5f), 0f, Palette.ContainerRed, solid: false);
        lb.Building(cx + 10f, cz + 6f, 8f, 6f, 4f, 80f, Palette.Plaster, Palette.RoofTile, true, s);
        lb.Enclosure(cx, cz, 18f, 16f, 10f, 1.0f, 0.6f, Palette.Stone, BlockRole.LowWall, 6f, 5f);
        lb.Ruin(cx + 6f, cz - 24f, 8f, 6f, 30f, Palette.Stone, s + 1);
        // A landing stage below the headland, out to the west.
        Jetty(lb, cx, cz, HEADLAND_JETTY_DIRECTION);
        lb.layout.lamps.Add(new Vector3(cx - 10f, g + 21f, cz - 8f));
        lb.layout.beacons.Add(new Vector3(cx - 10f, g + 21.4f, cz - 8f));
    }

    static void RadioHill(LayoutBuilder lb, float cx, float cz)
    {
        int s = lb.NewStream();
        float g = lb.Ground(cx + 12f, cz + 10f);
        lb.Seat(BlockRole.Prop, BlockShape.Box, cx + 12f, cz + 10f, 2.5f, 2.5f, 2f, 0f, Palette.Concrete);
        lb.Place(BlockRole.Detail, BlockShape.Box, new Vector3(cx + 12f, g + 19f, cz + 10f), new Vector3(0.7f, 34f, 0.7f), 0f, Palette.ContainerRed, solid: false);
        lb.Place(BlockRole.Detail, BlockShape.Box, new Vector3(cx + 12f, g + 30f, cz + 10f), new Vector3(5f, 0.3f, 0.3f), 0f, Palette.Metal, solid: false);
        lb.Building(cx - 14f, cz + 8f, 11f, 8f, 3.5f, 100f, Palette.Concrete, Palette.Concrete, false, s);
        lb.Bunker(cx + 2f, cz - 16f, 180f);
        lb.Bunker(cx - 4f, cz + 22f, 10f);
        // A ring of sandbags around the summit, open at the roads.
        for (int i = 0; i < 10; i++)
        {
            if (i == 2 || i == 7) continue;
            float a0 = i * MathF.PI * 2f / 10f, a1 = (i + 0.7f) * MathF.PI * 2f / 10f;
            lb.Sandbags(new Vector2(cx + MathF.Cos(a0) * 20f, cz + MathF.Sin(a0) * 20f), new Vector2(cx + MathF.Cos(a1) * 20f, cz + MathF.Sin(a1) * 20f));
        }
        lb.Container(cx + 16f, cz - 6f, 30f, Palette.ContainerGreen);
    }

    static void NorthCove(LayoutBuilder lb, float cx, float cz)
    {
        int s = lb.NewStream();
        for (int i = 0; i < 5; i++)
        {
            float a = (200f + i * 34f) * MathF.PI / 180f;
            float x = cx + MathF.Cos(a) * 16f, z = cz + MathF.Sin(a) * 16f;
            float yaw = MathF.Atan2(cx - x, cz - z) * 180f / MathF.PI;
            lb.Building(x, z, lb.Rand(s, i, 5f, 7f), lb.Rand(s, 10 + i, 4f, 5f), 3f, yaw, Palette.Wood, Palette.RoofSlate, true, s + i);
        }
        // A jetty into the cove, and stacked nets and crates.
        Jetty(lb, cx, cz, COVE_JETTY_DIRECTION);
        for (int i = 0; i < 8; i++)
        {
            float x = cx + lb.Rand(s, 40 + i, -14f, 14f), z = cz + lb.Rand(s, 60 + i, -14f, 14f);
            if (lb.IsClear(x, z, 1.8f)) lb.Crate(x, z, lb.Rand(s, 80 + i, 1f, 1.3f), lb.Rand(s, 90 + i, 0f, 90f), Palette.WoodDark);
        }
        lb.Wall(new Vector2(cx + 14f, cz - 12f), new Vector2(cx + 24f, cz + 4f), 1.0f, 0.6f, Palette.Stone, BlockRole.LowWall);
    }

    static readonly Vector2 COVE_JETTY_DIRECTION = new(-0.45f, 0.89f);
    static readonly Vector2 HEADLAND_JETTY_DIRECTION = new(-0.986f, 0.164f);
    const float JETTY_LENGTH = 26f;

    /// <summary>
    /// Up to two boats moored beside a jetty that runs from the shore along dir, bows out to sea, where the
    /// water is deep enough: nearest the jetty's end first, then on past it. Once the point's car has gone
    /// (or where there is none), the squads fighting there take a boat along the coast.
    /// </summary>
    static void MooredBoats(LayoutBuilder lb, Vector2 shore, Vector2 dir)
    {
        var side = Vector2.Normalize(new Vector2(dir.Y, -dir.X));
        float yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
        var moored = new List<Vector2>();
        for (float along = JETTY_LENGTH - 4f; along <= JETTY_LENGTH + 12f && moored.Count < 2; along += 4f)
            foreach (float s in new[] { 1f, -1f })
            {
                var p = shore + dir * along + side * (s * 6f);
                // Too close to the other boat, its spawner would wait for that one to leave.
                if (moored.Count >= 2 || lb.Ground(p.X, p.Y) > -MOORING_DEPTH || moored.Exists(q => Vector2.Distance(p, q) < MOORING_SPACING)) continue;
                lb.Vehicle(VehicleKind.Boat, p.X, p.Y, yaw, -1);
                moored.Add(p);
            }
    }

    const float MOORING_SPACING = 10f;

    /// <summary>A jetty out along dir from the first spot along dir from (x, z) where the ground falls to the shore.</summary>
    static void Jetty(LayoutBuilder lb, float x, float z, Vector2 dir)
    {
        var shore = FindShore(lb, x, z, dir);
        lb.Pier(shore, shore + dir * JETTY_LENGTH, 3f, MathF.Max(1.2f, lb.Ground(shore.X, shore.Y) + 0.3f));
    }

    /// <summary>Water a moored boat needs under it, m (the water lies at height 0).</summary>
    const float MOORING_DEPTH = 2f;

    /// <summary>The first spot from (x, z) along dir where the ground falls to 0.6 m (where a jetty starts).</summary>
    static Vector2 FindShore(LayoutBuilder lb, float x, float z, Vector2 dir)
    {
        var p = new Vector2(x, z);
        for (int i = 0; i < 200; i++)
        {
            if (lb.Ground(p.X, p.Y) < 0.6f) return p;
            p += dir;
        }
        return p;
    }

    static void Base(LayoutBuilder lb, float cx, float cz, float yaw, int team)
    {
        int s = lb.NewStream();
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector2 P(float lx, float lz) { var v = Vector3.Transform(new Vector3(lx, 0f, lz), r); return new Vector2(cx + v.X, cz + v.Z); }
        var c = team == 0 ? Palette.ContainerBlue : Palette.ContainerRed;
        var b1 = P(-22f, -10f); lb.Building(b1.X, b1.Y, 14f, 6f, 3.5f, yaw + 90f, Palette.ContainerGreen, Palette.Scale(Palette.ContainerGreen, 0.8f), false, s);
        var b2 = P(-22f, 8f); lb.Building(b2.X, b2.Y, 14f, 6f, 3.5f, yaw + 90f, Palette.ContainerGreen, Palette.Scale(Palette.ContainerGreen, 0.8f), false, s + 1);
        var t = P(-2f, -27f); lb.Container(t.X, t.Y, yaw + 90f, c);
        var t2 = P(6f, -20f); lb.Container(t2.X, t2.Y, yaw, Palette.ContainerGreen);
        // Sandbagged front towards the enemy (+z in the base's frame), open in the middle for the road.
        lb.Sandbags(P(-34f, 32f), P(-8f, 34f));
        lb.Sandbags(P(8f, 34f), P(34f, 32f));
        lb.Wall(P(-38f, 28f), P(-38f, -8f), 2.2f, 1.2f, Palette.Sandbag);
        lb.Wall(P(38f, 28f), P(38f, 4f), 2.2f, 1.2f, Palette.Sandbag);
        // Helipad.
        var pad = P(22f, -17f);
        lb.Place(BlockRole.Detail, BlockShape.Box, new Vector3(pad.X, lb.Ground(pad.X, pad.Y) + 0.03f, pad.Y), new Vector3(12f, 0.08f, 12f), yaw, Palette.Concrete, solid: false);
        lb.layout.lamps.Add(new Vector3(cx, lb.Ground(cx, cz) + 4f, cz));
    }

    // ---------------------------------------------------------------- vegetation

    static void Vegetation(LayoutBuilder lb)
    {
        var L = lb.layout;
        var n = lb.noise;
        bool FarFromPoints(float x, float z, float d)
        {
            foreach (var p in L.points)
                if (Vector2.Distance(new Vector2(x, z), new Vector2(p.position.X, p.position.Z)) < d) return false;
            return true;
        }
        // Woods grow in patches so there is open ground between them.
        lb.Scatter(0f, 0f, 340f, 520, 9000, 2.5f, (x, z, i) =>
        {
            float h = lb.Ground(x, z);
            if (h < 1.2f || lb.terrain.Normal(x, z).Y < 0.8f || !FarFromPoints(x, z, 16f)) return false;
            return n.Fbm(x / 70f + 11f, z / 70f, 3) > 0.05f || h < 3f && n.Hash01((int)x, (int)z) < 0.25f;
        }, (x, z, s, i) =>
        {
            float h = lb.Ground(x, z);
            var kind = h < 3.5f ? TreeKind.Palm : h > 17f ? TreeKind.Pine : TreeKind.Broadleaf;
            lb.Tree(kind, x, z, lb.Rand(s, i * 5 + 4, kind == TreeKind.Palm ? 7f : 6f, kind == TreeKind.Pine ? 13f : 10f), s, i);
        });
        lb.Scatter(0f, 0f, 340f, 650, 9000, 1.2f, (x, z, i) =>
        {
            float h = lb.Ground(x, z);
            return h > 1f && lb.terrain.Normal(x, z).Y > 0.75f && FarFromPoints(x, z, 6f) && n.Fbm(x / 50f, z / 50f + 5f, 3) > -0.1f;
        }, (x, z, s, i) => lb.Bush(x, z, lb.Rand(s, i, 0.6f, 1.3f), Palette.Scale(Palette.Shrub, lb.Rand(s, i + 1, 0.8f, 1.2f))));
        // Boulders where the ground is steep and along the cliffs.
        lb.Scatter(0f, 0f, 360f, 170, 12000, 3f, (x, z, i) =>
        {
            float h = lb.Ground(x, z);
            return h > 0.3f && lb.terrain.Normal(x, z).Y < 0.9f && FarFromPoints(x, z, 12f);
        }, (x, z, s, i) =>
        {
            float sz = lb.Rand(s, i, 1.2f, 3.5f);
            lb.Rock(x, z, sz * 1.3f, sz * lb.Rand(s, i + 3, 0.45f, 0.85f), sz, lb.Rand(s, i + 1, 0f, 180f), Palette.Scale(Palette.Rock, lb.Rand(s, i + 2, 0.85f, 1.1f)));
        });
    }
}
