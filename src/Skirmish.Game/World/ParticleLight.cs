namespace Skirmish.Game.World;

/// <summary>
/// A light that flashes with each burst of its particle effect and fades within a few frames:
/// the flash of a muzzle or an explosion lighting what is around it, which matters most at night.
/// </summary>
public class ParticleLight : Behaviour
{
    public ParticleSystem? particles;
    public float intensity = 1.5f;
    /// <summary>Seconds the light takes to fade after the burst started.</summary>
    public float fadeTime = 0.06f;
    /// <summary>By day the sun outshines a flash: then the light stays off and costs nothing to draw.</summary>
    public bool nightOnly = true;
    Light? light;
    float litAt = float.NegativeInfinity;
    int lastCount;

    public override void Awake()
    {
        light = GetComponent<Light>();
        if (light) light!.enabled = false;
    }

    public override void LateUpdate()
    {
        if (!light || !particles) return;
        if (nightOnly && !TimeOfDay.NightMode) return;
        // Every new burst (more particles than a frame ago) lights it again.
        int count = particles!.particleCount;
        if (count > lastCount) litAt = Time.time;
        lastCount = count;
        float k = 1f - (Time.time - litAt) / Mathf.Max(1e-3f, fadeTime);
        bool on = k > 0f;
        if (light!.enabled != on) light.enabled = on;
        if (on) light.intensity = intensity * k;
    }
}
