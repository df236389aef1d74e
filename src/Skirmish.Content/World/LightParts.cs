namespace Skirmish.Content.World;

/// <summary>Adds the lights the content places: the sun and moon, lamps, flashes, beams.</summary>
public static class LightParts
{
    public static Light Directional(GameObject go, Vector3 euler, Color color, float intensity, LightShadows shadows)
    {
        go.transform.rotation = Quat.Euler(euler.X, euler.Y, euler.Z);
        var l = go.AddComponent<Light>();
        l.type = LightType.Directional;
        l.color = color;
        l.intensity = intensity;
        l.shadows = shadows;
        return l;
    }

    public static Light Point(GameObject go, Color color, float intensity, float range)
    {
        var l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = color;
        l.intensity = intensity;
        l.range = range;
        return l;
    }

    /// <summary>A beam along the object's forward axis, <paramref name="angle"/> degrees across.</summary>
    public static Light Spot(GameObject go, Color color, float intensity, float range, float angle)
    {
        var l = Point(go, color, intensity, range);
        l.type = LightType.Spot;
        l.spotAngle = angle;
        return l;
    }
}
