using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Content.Vehicles;

/// <summary>
/// The gun emplacement: a fixed heavy machine gun in a horseshoe of sandbags, one open gunner's seat behind
/// it. A vehicle without a body or a drive: it stands where it is placed, takes damage, burns and blows up
/// like the others. The gun follows the gunner's look; aimed, the player sees through its sight.
/// </summary>
public static partial class VehicleTemplates
{
    public const string EMPLACEMENT = "Gun Emplacement";

    static readonly Vector3 EMPLACED_GUN_AT = new(0f, 1.08f, 0.2f);

    static readonly Design EmplacementDesign = new()
    {
        name = EMPLACEMENT, health = 1200f, burnTime = 5f, crashMultiplier = 0f,
        model = _ => TankModels.Emplacement, glass = new Mesh("no glass"), blip = VehicleBlips.Emplacement,
        hull =
        [
            new(new Vector3(0f, 0.4f, 1.35f), new Vector3(2.0f, 0.8f, 0.5f)),
            new(new Vector3(-1.2f, 0.4f, 0.45f), new Vector3(0.5f, 0.8f, 1.7f)),
            new(new Vector3(1.2f, 0.4f, 0.45f), new Vector3(0.5f, 0.8f, 1.7f)),
        ],
        seats = [new(new Vector3(0f, 0.5f, -0.95f), 0f, Seat.Type.Gunner, false, new Vector3(0f, -0.5f, -1.2f))],
        avoidance = new Vector2(1.6f, 1.6f),
        ramHalf = new Vector3(0.1f, 0.1f, 0.1f), ramCenter = Vector3.Zero,
        sensorAt = Vector3.Zero, sensorSize = new Vector3(0.1f, 0.1f, 0.1f),
        engineAt = new Vector3(0f, 0.9f, 0.6f), fireAt = new Vector3(0f, 0.6f, 0.4f), explosionSize = 1.8f,
    };

    /// <summary>Emplacements belong to no side: whoever mans one fights with it.</summary>
    public static Template Emplacement() => Get(EMPLACEMENT, Team.NONE, BuildEmplacement);

    static GameObject BuildEmplacement()
    {
        var d = EmplacementDesign;
        var go = Root(d, Team.NONE, fixedInPlace: true);
        var v = go.AddComponent<Vehicle>();
        Fill(v, d, Team.NONE);
        Arm(v.seats[0], MountedGuns.EmplacedGun(go.transform, EMPLACED_GUN_AT, Layers.VEHICLE), cannon: false);
        return go;
    }
}
