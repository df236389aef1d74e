/*
 * Holds a light's settings as plain fields and ties its place in the current runtime's render
 * system to the component's life cycle, registering on enable and unregistering on disable.
 */
namespace Skirmish.Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }
public enum LightShadows { None, Hard, Soft }

/// <summary>A light: directional (shines along its forward axis) or point (within its range).</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    /// <summary>
    /// Starts at -1, which no list position can equal.
    /// </summary>
    internal int registryIndex = -1;

    internal override void EngineEnable() { Runtime.Current.render.Register(this); base.EngineEnable(); }
    internal override void EngineDisable() { Runtime.Current.render.Unregister(this); base.EngineDisable(); }
    /// <summary>
    /// Unregisters here too, whether or not a disable came first.
    /// </summary>
    internal override void EngineDestroy() { Runtime.Current.render.Unregister(this); base.EngineDestroy(); }
}
