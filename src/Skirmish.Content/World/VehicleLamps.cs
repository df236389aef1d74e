using Skirmish.Game.World;

namespace Skirmish.Content.World;

/// <summary>
/// Headlights for vehicle templates: two spot lights and their lenses on an object "Headlights" under the
/// vehicle, on at night while it has a driver (see <see cref="NightLights"/>). Places are in the vehicle's
/// own axes (+z ahead, +y up); the beams point ahead and a little down.
/// </summary>
public static class VehicleLamps
{
    const float RANGE = 45f, ANGLE = 55f, INTENSITY = 2.2f, DIP = 8f, LENS = 0.18f;
    static readonly Color BEAM = new(1f, 0.95f, 0.82f);
    static readonly Lazy<Material> lensMaterial = new(() => new Material(new Color(1f, 0.97f, 0.85f), ShaderKind.Unlit) { name = "Headlight lens" });
    static readonly Lazy<Mesh> lensMesh = new(() => { var m = Mesh.Box(LENS, LENS * 0.6f, 0.03f); m.name = "Headlight lens"; return m; });

    /// <summary>Adds a pair of headlights at ±<paramref name="halfSpacing"/> across, at <paramref name="front"/> (centre of the pair).</summary>
    public static GameObject Headlights(Transform vehicle, Vector3 front, float halfSpacing)
    {
        var root = new GameObject("Headlights") { layer = vehicle.gameObject.layer };
        root.transform.SetParent(vehicle, false);
        root.transform.localPosition = front;
        var glow = new List<Renderer>();
        foreach (float side in new[] { -1f, 1f })
        {
            var lamp = new GameObject(side < 0 ? "Left" : "Right") { layer = root.layer };
            lamp.transform.SetParent(root.transform, false);
            lamp.transform.localPosition = new Vector3(side * halfSpacing, 0f, 0f);
            lamp.transform.localRotation = Quat.Euler(DIP, 0f, 0f);
            LightParts.Spot(lamp, BEAM, INTENSITY, RANGE, ANGLE);
            var lens = new GameObject("Lens") { layer = root.layer };
            lens.transform.SetParent(lamp.transform, false);
            lens.AddComponent<MeshFilter>().sharedMesh = lensMesh.Value;
            var r = lens.AddComponent<MeshRenderer>();
            r.sharedMaterial = lensMaterial.Value;
            r.shadowCastingMode = ShadowCastingMode.Off;
            glow.Add(r);
        }
        root.AddComponent<NightLights>().glow = glow.ToArray();
        return root;
    }
}
