using Skirmish.Game.Vehicles;

namespace Skirmish.Game.World;

/// <summary>
/// Lights that shine only at night, such as a vehicle's headlights: every light under its object is on at
/// night and off by day, and so are the renderers of the glowing lenses. Under a vehicle they shine only
/// while someone is at the wheel, so a parked row of cars does not floodlight its base all night.
/// </summary>
public class NightLights : Behaviour
{
    /// <summary>Lens or lamp-glass renderers shown with the lights.</summary>
    public Renderer[] glow = [];

    Vehicle? vehicle;
    Light[] lights = [];
    bool? shown;

    public override void Start()
    {
        vehicle = GetComponentInParent<Vehicle>();
        lights = GetComponentsInChildren<Light>(true);
        Show(ShouldShine());
    }

    public override void Update()
    {
        if (vehicle != null) Show(ShouldShine());
    }

    bool ShouldShine() => TimeOfDay.NightMode && (vehicle == null || (!vehicle.dead && vehicle.HasDriver()));

    void Show(bool on)
    {
        if (shown == on) return;
        shown = on;
        foreach (var l in lights) if (l) l.enabled = on;
        foreach (var r in glow) if (r) r.enabled = on;
    }
}
