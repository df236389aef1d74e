namespace Skirmish.Engine;

/// <summary>
/// What a reflection probe saw when it was last rendered. The front end reflects the surroundings as the
/// sky and the ambient light of that moment, so a capture is the atmosphere's colours, not a picture.
/// </summary>
public readonly record struct ProbeCapture(
    bool valid, Color skyTint, float skyExposure, Color skyGround,
    Color ambientSky, Color ambientEquator, Color ambientGround, Color fogColor);

public sealed partial class ReflectionProbe
{
    /// <summary>The atmosphere as of the last <see cref="RenderProbe"/>; not valid before the first.</summary>
    public ProbeCapture capture { get; private set; }

    void Capture()
    {
        var l = Runtime.Current.render.lighting;
        var sky = l.skybox;
        capture = new ProbeCapture(true,
            sky != null && sky.HasProperty("_SkyTint") ? sky.GetColor("_SkyTint") : new Color(0.5f, 0.5f, 0.5f),
            sky != null && sky.HasProperty("_Exposure") ? sky.GetFloat("_Exposure") : 1.3f,
            sky != null && sky.HasProperty("_GroundColor") ? sky.GetColor("_GroundColor") : new Color(0.37f, 0.35f, 0.34f),
            l.ambientSkyColor, l.ambientEquatorColor, l.ambientGroundColor, l.fogColor);
    }

    internal override void EngineEnable() { Runtime.Current.render.Register(this); base.EngineEnable(); }
    internal override void EngineDisable() { Runtime.Current.render.Unregister(this); base.EngineDisable(); }
    internal override void EngineDestroy() { Runtime.Current.render.Unregister(this); base.EngineDestroy(); }
}
