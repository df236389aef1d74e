/*
 * Builds the room that stands behind the main menu from coloured primitives, then lights it and
 * gives it a camera. Build sets the global atmosphere, creates one root object and hands its
 * transform to the helpers, which hang their objects under it. Fixed furniture is merged into one
 * mesh per helper, while the miniatures stay separate objects because the map data links them by
 * component. The root stays at the origin unrotated, so the coordinates here read as world
 * positions. Build returns the camera component, already holding its three viewpoints, for the
 * menu to keep.
 */
using Skirmish.Content.Arsenal;
using Skirmish.Game.Ui;

namespace Skirmish.Content.Menus;

/// <summary>
/// The command room behind the main menu: a low-lit room with the map table in the middle (the two levels
/// as miniatures joined by a line), a supply table to the right, team flags on the walls, and the camera
/// with its three viewpoints.
/// </summary>
public static class CommandRoom
{
    /// <summary>
    /// Centre of the table top, not its surface: the top is 0.08 thick, so its upper face lies at
    /// 0.94. Only the top and the blue sheet are placed from this value. The legs, chairs and
    /// miniatures have their own numbers and must be moved along with it.
    /// </summary>
    public static readonly Vector3 TABLE = new(0f, 0.9f, 3f);
    public static readonly Vector3 ISLAND_MINIATURE = new(-0.75f, 0.98f, 3.25f);
    /// <summary>
    /// The miniature's base is 0.04 high and centred here, so its underside is at 0.96, just above
    /// the map sheet, whose upper face is at 0.95.
    /// </summary>
    public static readonly Vector3 DUSTBOWL_MINIATURE = new(0.8f, 0.98f, 2.75f);
    public static readonly Vector3 HEADQUARTERS_MINIATURE = new(0.05f, 0.96f, 3.55f);

    /// <summary>Builds the room; returns its camera.</summary>
    public static CommandRoomCamera Build()
    {
        // These are global render settings, not part of the root object, so they replace whatever
        // the previous scene had set.
        MenuStyle.Atmosphere(new Color(0.35f, 0.42f, 0.55f), 0.8f, new Color(0.42f, 0.43f, 0.46f), new Color(0.33f, 0.31f, 0.28f), new Color(0.18f, 0.16f, 0.13f));

        var root = new GameObject("Command room");
        Room(root.transform);
        Lights(root.transform);
        MapTable(root.transform);
        SupplyTable(root.transform);
        return Camera(root.transform);
    }

    static void Room(Transform root)
    {
        var wall = new Color(0.42f, 0.40f, 0.35f);
        var trim = new Color(0.25f, 0.23f, 0.20f);
        // Boxes are given by centre and full size. The floor's upper face is at y 0 and the
        // ceiling's underside at 3.6, which the 3.6 high walls centred at 1.8 fill exactly. Flat
        // decorations are layered by depth so that no two faces share a plane: the wall map's
        // front is at z 7.84, and the coloured patches on it reach out to 7.82.
        var m = new ModelBuilder()
            .Box(new Vector3(0f, -0.05f, 2f), new Vector3(16f, 0.1f, 16f), new Color(0.30f, 0.25f, 0.20f))
            .Box(new Vector3(0f, 3.65f, 2f), new Vector3(16f, 0.1f, 16f), new Color(0.22f, 0.21f, 0.20f))
            .Box(new Vector3(0f, 1.8f, 8f), new Vector3(16f, 3.6f, 0.2f), wall)
            .Box(new Vector3(-8f, 1.8f, 2f), new Vector3(0.2f, 3.6f, 16f), wall)
            .Box(new Vector3(8f, 1.8f, 2f), new Vector3(0.2f, 3.6f, 16f), wall)
            .Box(new Vector3(0f, 1.8f, -6f), new Vector3(16f, 3.6f, 0.2f), wall)
            .Box(new Vector3(0f, 0.15f, 7.88f), new Vector3(16f, 0.3f, 0.06f), trim)
            // A wall map of the front, and the team banners either side of it.
            .Box(new Vector3(0f, 2.1f, 7.86f), new Vector3(4.2f, 2.2f, 0.04f), new Color(0.75f, 0.70f, 0.55f))
            .Box(new Vector3(-0.6f, 2.3f, 7.83f), new Vector3(1.4f, 0.9f, 0.02f), new Color(0.35f, 0.55f, 0.30f))
            .Box(new Vector3(0.9f, 1.8f, 7.83f), new Vector3(1.2f, 0.8f, 0.02f), new Color(0.72f, 0.58f, 0.35f))
            .Box(new Vector3(-3.4f, 2.2f, 7.85f), new Vector3(1.1f, 1.8f, 0.04f), new Color(0.10f, 0.20f, 0.75f))
            .Box(new Vector3(3.4f, 2.2f, 7.85f), new Vector3(1.1f, 1.8f, 0.04f), new Color(0.75f, 0.12f, 0.10f))
            // A window on the left wall with the evening outside.
            .Box(new Vector3(-7.88f, 2f, 3f), new Vector3(0.04f, 1.3f, 2.6f), new Color(0.55f, 0.62f, 0.78f))
            .Box(new Vector3(-7.86f, 2f, 3f), new Vector3(0.05f, 1.3f, 0.08f), trim)
            // Chairs round the map table.
            .Box(new Vector3(-1.6f, 0.45f, 3f), new Vector3(0.5f, 0.9f, 0.5f), trim)
            .Box(new Vector3(1.6f, 0.45f, 3f), new Vector3(0.5f, 0.9f, 0.5f), trim)
            .Box(new Vector3(0f, 0.45f, 4.6f), new Vector3(0.5f, 0.9f, 0.5f), trim);
        ModelBuilder.Instance("Room", m.ToMesh("Command room"), root);
    }

    static void Lights(Transform root)
    {
        var sun = new GameObject("Window light");
        sun.transform.SetParent(root, false);
        // A directional light needs only a rotation. Pitch 35 tilts it downwards and yaw 110 sends
        // it mostly along +x, away from the left wall that carries the window.
        sun.transform.rotation = Quat.Euler(35f, 110f, 0f);
        var s = sun.AddComponent<Light>();
        s.type = LightType.Directional;
        s.color = new Color(0.75f, 0.78f, 0.9f);
        s.intensity = 0.45f;
        // One lamp hangs over the map table, one by the supply table and a weaker one in the near
        // half of the room. All are 0.4 below the ceiling.
        foreach (var (at, intensity) in new[] { (new Vector3(0f, 3.2f, 3f), 2.2f), (new Vector3(5f, 3.2f, 0f), 1.4f), (new Vector3(0f, 3.2f, -2f), 1.0f) })
        {
            var lamp = new GameObject("Lamp");
            lamp.transform.SetParent(root, false);
            lamp.transform.localPosition = at;
            var l = lamp.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = new Color(1f, 0.86f, 0.65f);
            // The side walls are 7.9 away from the two lamps at x 0, so those lamps do not reach
            // them and the edges of the room stay dim.
            l.range = 7f;
            l.intensity = intensity;
        }
    }

    static void MapTable(Transform root)
    {
        var wood = new Color(0.36f, 0.24f, 0.14f);
        // The top's underside is at 0.9 - 0.04 = 0.86, which is exactly the height of the legs.
        // The blue sheet is 0.01 thick and offset by 0.045, so it rests on the upper face without
        // sharing its plane.
        var m = new ModelBuilder()
            .Box(TABLE, new Vector3(3.2f, 0.08f, 2.0f), wood)
            .Box(TABLE + new Vector3(0f, 0.045f, 0f), new Vector3(3.0f, 0.01f, 1.8f), new Color(0.20f, 0.36f, 0.52f))
            .Box(new Vector3(-1.45f, 0.43f, 2.15f), new Vector3(0.12f, 0.86f, 0.12f), wood)
            .Box(new Vector3(1.45f, 0.43f, 2.15f), new Vector3(0.12f, 0.86f, 0.12f), wood)
            .Box(new Vector3(-1.45f, 0.43f, 3.85f), new Vector3(0.12f, 0.86f, 0.12f), wood)
            .Box(new Vector3(1.45f, 0.43f, 3.85f), new Vector3(0.12f, 0.86f, 0.12f), wood);
        ModelBuilder.Instance("Map table", m.ToMesh("Map table"), root);

        // Miniature parts are modelled round their own origin, unlike the furniture, because
        // Miniature moves the finished object to its place on the table.
        var island = Miniature(root, "Island", ISLAND_MINIATURE, new ModelBuilder()
            .Cylinder(Vector3.Zero, 0.22f, 0.04f, new Color(0.85f, 0.78f, 0.55f), 14, upright: true)
            .Cylinder(new Vector3(0f, 0.03f, 0f), 0.16f, 0.05f, new Color(0.25f, 0.55f, 0.25f), 12, upright: true)
            .Sphere(new Vector3(0.03f, 0.07f, 0.02f), 0.07f, new Color(0.30f, 0.45f, 0.25f), 8, 5));
        // The two blocks start at 0.01 while the base ends at 0.02, so they sink in slightly and
        // leave no gap.
        var dustbowl = Miniature(root, "Dustbowl", DUSTBOWL_MINIATURE, new ModelBuilder()
            .Box(Vector3.Zero, new Vector3(0.42f, 0.04f, 0.34f), new Color(0.80f, 0.66f, 0.42f))
            .Box(new Vector3(-0.1f, 0.05f, 0.05f), new Vector3(0.1f, 0.08f, 0.1f), new Color(0.70f, 0.55f, 0.35f))
            .Box(new Vector3(0.08f, 0.04f, -0.06f), new Vector3(0.12f, 0.06f, 0.08f), new Color(0.66f, 0.52f, 0.34f)));
        // The pole is 0.01 wide and the flag begins at x 0.04 - 0.035 = 0.005, right at the pole's
        // side. Both end at the same height, 0.16.
        var hq = Miniature(root, "Headquarters", HEADQUARTERS_MINIATURE, new ModelBuilder()
            .Box(Vector3.Zero, new Vector3(0.12f, 0.06f, 0.12f), new Color(0.15f, 0.25f, 0.70f))
            .Box(new Vector3(0f, 0.09f, 0f), new Vector3(0.01f, 0.14f, 0.01f), new Color(0.2f, 0.2f, 0.2f))
            .Box(new Vector3(0.04f, 0.14f, 0f), new Vector3(0.07f, 0.04f, 0.005f), new Color(0.15f, 0.25f, 0.80f)));

        var dataObject = new GameObject("Command map");
        dataObject.transform.SetParent(root, false);
        var data = dataObject.AddComponent<CommandMapData>();
        // Equal to the radius of the island's base disc.
        data.nodeRadius = 0.22f;
        data.connectionWidth = 0.015f;
        // The three links join each pair of miniatures once and close a triangle. They refer to
        // the components returned above, so the miniatures have to exist first.
        data.levelConnections.Add(new CommandMapData.LevelConnection(hq, island));
        data.levelConnections.Add(new CommandMapData.LevelConnection(hq, dustbowl));
        data.levelConnections.Add(new CommandMapData.LevelConnection(island, dustbowl));
        // Unlit keeps the lines the same yellow wherever the lamps fall.
        dataObject.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.95f, 0.85f, 0.30f), ShaderKind.Unlit) { name = "Command map lines" };
        dataObject.AddComponent<CommandMap>().data = data;
    }

    static LevelMiniature Miniature(Transform root, string name, Vector3 at, ModelBuilder model)
    {
        var go = ModelBuilder.Instance(name, model.ToMesh(name + " miniature"), root);
        // The object is moved before LevelMiniature is added, so the component finds it in its
        // final place.
        go.transform.localPosition = at;
        return go.AddComponent<LevelMiniature>();
    }

    static void SupplyTable(Transform root)
    {
        var wood = new Color(0.40f, 0.30f, 0.18f);
        var crate = new Color(0.38f, 0.42f, 0.24f);
        // Heights are worked out from the table top, whose upper face is at 0.83: a crate 0.34
        // high is centred at 1.0 to stand on it. On the floor, the lower crate ends at 1.2, where
        // the upper one begins. Changing one height means moving what rests on it.
        var m = new ModelBuilder()
            .Box(new Vector3(5.2f, 0.8f, 0f), new Vector3(1.2f, 0.06f, 2.4f), wood)
            .Box(new Vector3(5.2f, 0.4f, -1.1f), new Vector3(1.1f, 0.8f, 0.08f), wood)
            .Box(new Vector3(5.2f, 0.4f, 1.1f), new Vector3(1.1f, 0.8f, 0.08f), wood)
            .Box(new Vector3(5.2f, 1.0f, -0.6f), new Vector3(0.5f, 0.34f, 0.6f), crate)
            .Box(new Vector3(5.3f, 0.98f, 0.2f), new Vector3(0.4f, 0.3f, 0.4f), crate, new Vector3(0f, 20f, 0f))
            .Box(new Vector3(5.1f, 0.84f, 0.8f), new Vector3(0.36f, 0.03f, 0.26f), new Color(0.85f, 0.82f, 0.72f), new Vector3(0f, -12f, 0f))
            .Box(new Vector3(6.4f, 0.6f, 1.8f), new Vector3(0.9f, 1.2f, 0.9f), crate)
            .Box(new Vector3(6.5f, 1.5f, 1.8f), new Vector3(0.7f, 0.6f, 0.7f), crate, new Vector3(0f, 10f, 0f));
        ModelBuilder.Instance("Supply table", m.ToMesh("Supply table"), root);
    }

    static CommandRoomCamera Camera(Transform root)
    {
        // A viewpoint is an object whose transform is the view itself; the turn values are stored
        // beside it unchanged.
        CameraPosition Place(string name, Vector3 at, Vector3 euler, float turnH, float turnV)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root, false);
            go.transform.localPosition = at;
            go.transform.localRotation = Quat.Euler(euler);
            var p = go.AddComponent<CameraPosition>();
            p.turnHorizontal = turnH;
            p.turnVertical = turnV;
            return p;
        }
        var room = Place("Room view", new Vector3(0f, 1.75f, -3.6f), new Vector3(12f, 0f, 0f), 40f, 12f);
        // Positive pitch looks down. From 2.55 high at 58 degrees, the view meets the sheet about
        // 1.0 further on, near z 2.55, inside the sheet's span of 2.1 to 3.9.
        var map = Place("Map view", new Vector3(0f, 2.55f, 1.55f), new Vector3(58f, 0f, 0f), 24f, 10f);
        // Yaw 62 turns right towards the supply table: 2.2 along x brings the line of sight to
        // about z 0, the table's middle.
        var supplies = Place("Supply view", new Vector3(3.0f, 1.7f, -1.2f), new Vector3(22f, 62f, 0f), 30f, 10f);

        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        // Kept inactive while it is assembled, so that CommandRoomCamera does not wake before its
        // three positions are assigned. Activate it only after the last assignment.
        go.SetActive(false);
        go.transform.SetParent(root, false);
        // Starting at the room view spares the first frame a jump from the origin.
        go.transform.position = room.transform.position;
        go.transform.rotation = room.transform.rotation;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.05f;
        go.AddComponent<AudioListener>();
        var c = go.AddComponent<CommandRoomCamera>();
        c.defaultCameraPosition = room;
        c.commandMapCameraPosition = map;
        c.economyTableCameraPosition = supplies;
        go.SetActive(true);
        return c;
    }
}
