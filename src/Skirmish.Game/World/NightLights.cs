namespace Skirmish.Game.World;

/// <summary>
/// Lights that shine only at night, such as a vehicle's headlights: when it first runs, every light under
/// its object is switched on at night and off by day, and so are the renderers of the glowing lenses.
/// </summary>
public class NightLights : Behaviour
{
    /// <summary>Lens or lamp-glass renderers shown with the lights.</summary>
    public Renderer[] glow = [];

    public override void Start()
    {
        bool night = TimeOfDay.NightMode;
        foreach (var l in GetComponentsInChildren<Light>(true)) l.enabled = night;
        foreach (var r in glow) if (r) r.enabled = night;
    }
}
