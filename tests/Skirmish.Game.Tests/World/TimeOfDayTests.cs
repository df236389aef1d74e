/*
 * Checks that a level takes on its day or night look, and that night vision can be laid over
 * either and removed again. The constructor writes the day look into the process-wide
 * RenderSettings and builds the scene; Start then picks the mode and runs the frames in which
 * TimeOfDay applies it and the probes are rendered. After that the tests switch night vision
 * directly or through MatchEvents and compare RenderSettings, light intensities and probe sizes
 * with values computed from the stored atmosphere. Dispose removes the scene and clears the game
 * manager, since both the settings and that instance are shared statics.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.World;

namespace Skirmish.Game.Tests.World;

/// <summary>
/// A level's lighting: a "Lighting" object with a time of day and its rigs "Day" (a sun of intensity 1)
/// and "Night" (a moon of 0.25), a reflection prober with its two probes, and a game manager whose night
/// flag the test sets. The scene's own atmosphere is the day look.
/// </summary>
public sealed class TimeOfDayTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// The lamp belongs to neither rig, so it shines by day and by night and shows what night
    /// vision does to ordinary lights.
    /// </summary>
    readonly Light sun, moon, lamp;
    readonly ReflectionProbe normal, nightVision;
    readonly Material daySky = Material.Sky(new Color(0.5f, 0.6f, 0.8f), 1.2f);
    static readonly Color DAY_SKY = new(0.55f, 0.65f, 0.8f), DAY_EQUATOR = new(0.5f, 0.5f, 0.48f), DAY_GROUND = new(0.3f, 0.27f, 0.22f), DAY_FOG = new(0.68f, 0.76f, 0.85f);
    /// <summary>
    /// Each value differs from its day counterpart, so a setting left over from the wrong look
    /// fails the comparison.
    /// </summary>
    readonly TimeOfDay.Atmosphere night = new()
    {
        sky = new Color(0.08f, 0.1f, 0.18f), equator = new Color(0.06f, 0.07f, 0.1f), ground = new Color(0.03f, 0.03f, 0.04f),
        fog = new Color(0.04f, 0.05f, 0.09f), fogDensity = 0.004f, skyboxMaterial = Material.Sky(new Color(0.1f, 0.12f, 0.25f), 0.25f),
    };

    public TimeOfDayTests()
    {
        GameManager.instance = null;
        // These must be in place before the first frame runs, because the level takes its day look
        // from the scene's own settings.
        RenderSettings.ambientSkyColor = DAY_SKY;
        RenderSettings.ambientEquatorColor = DAY_EQUATOR;
        RenderSettings.ambientGroundColor = DAY_GROUND;
        RenderSettings.fogColor = DAY_FOG;
        RenderSettings.fogDensity = 0.0015f;
        RenderSettings.skybox = daySky;
        new GameObject("Game").AddComponent<GameManager>();

        // The rigs are children named "Day" and "Night" and are complete before TimeOfDay is added
        // to their parent.
        var lighting = new GameObject("Lighting");
        sun = Rig(lighting, "Day", 1f);
        moon = Rig(lighting, "Night", 0.25f);
        lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.intensity = 1.2f;
        var prober = new GameObject("Probes").AddComponent<ReflectionProber>();
        normal = Probe(prober.gameObject, "Normal");
        nightVision = Probe(prober.gameObject, "Night Vision");
        prober.normalProbe = normal;
        prober.nightVisionProbe = nightVision;
        lighting.AddComponent<TimeOfDay>().nightAtmosphere = night;
    }

    /// <summary>
    /// The light sits one level below the rig object. Switching the rig off therefore shows in the
    /// light's activeInHierarchy, which is what the tests read.
    /// </summary>
    static Light Rig(GameObject parent, string name, float intensity)
    {
        var rig = new GameObject(name);
        rig.transform.SetParent(parent.transform, false);
        var l = new GameObject(name + " light");
        l.transform.SetParent(rig.transform, false);
        var light = l.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = intensity;
        return light;
    }

    static ReflectionProbe Probe(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<ReflectionProbe>();
    }

    /// <summary>
    /// Only root objects are destroyed by hand, as their children go with them.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        GameManager.instance = null;
    }

    /// <summary>Starts the level: the first frame applies day or night, the next two render the probes.</summary>
    void Start(bool nightMode)
    {
        // The flag has to be set before any frame runs, because the first one already applies the
        // mode.
        GameManager.instance!.nightMode = nightMode;
        // Three frames do the work; the fourth would expose a probe that is rendered again.
        host.Step(4);
    }

    /// <summary>
    /// Compares red, green and blue to four decimals and ignores alpha.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
    }

    static Color Scaled(Color c, float k) => new(c.r * k, c.g * k, c.b * k);

    /// <summary>
    /// The mode decides which rig is active and where each setting comes from: the night
    /// atmosphere, or the values the constructor put into RenderSettings.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Day_or_night_switches_the_rigs_and_every_atmosphere_value(bool nightMode)
    {
        Start(nightMode);
        Assert.Equal(!nightMode, sun.gameObject.activeInHierarchy);
        Assert.Equal(nightMode, moon.gameObject.activeInHierarchy);
        Assert.Equal(nightMode, TimeOfDay.instance!.isNight);
        Near(nightMode ? night.sky : DAY_SKY, RenderSettings.ambientSkyColor);
        Near(nightMode ? night.equator : DAY_EQUATOR, RenderSettings.ambientEquatorColor);
        Near(nightMode ? night.ground : DAY_GROUND, RenderSettings.ambientGroundColor);
        Near(nightMode ? night.fog : DAY_FOG, RenderSettings.fogColor);
        Assert.Equal(nightMode ? 0.004f : 0.0015f, RenderSettings.fogDensity, 6);
        var stored = nightMode ? night.skyboxMaterial! : daySky;
        var installed = RenderSettings.skybox!;
        // The installed sky must be a separate material with equal values, so that blending it
        // cannot alter the stored one.
        Assert.NotSame(stored, installed);
        Near(stored.GetColor("_SkyTint"), installed.GetColor("_SkyTint"));
        Assert.Equal(stored.GetFloat("_Exposure"), installed.GetFloat("_Exposure"), 5);
        // Lights of the inactive rig stay as they were and are not touched by night vision later.
        TimeOfDay.instance.ApplyNightvision();
        // Night vision is on now, yet the light of the switched-off rig keeps its own intensity: 1
        // for the sun at night, 0.25 for the moon by day.
        Assert.Equal(nightMode ? 1f : 0.25f, nightMode ? sun.intensity : moon.intensity, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Night_vision_blends_toward_green_once_however_often_and_reset_restores_everything(bool nightMode)
    {
        Start(nightMode);
        var tod = TimeOfDay.instance!;
        // The day look is rebuilt from the constants, so the expected values do not depend on what
        // TimeOfDay stored.
        var a = nightMode ? night : new TimeOfDay.Atmosphere { sky = DAY_SKY, equator = DAY_EQUATOR, ground = DAY_GROUND, fog = DAY_FOG, skyboxMaterial = daySky };
        var green = new Color(0f, 1f, 0f);
        var shining = nightMode ? moon : sun;
        float own = shining.intensity;

        // The second pass proves that blending starts from the stored values and not from the
        // current ones. The lamp goes from 1.2 to 5.2 and must stay there; applied to its own
        // result it would reach 21.2.
        for (int i = 0; i < 2; i++)
        {
            tod.ApplyNightvision();
            Assert.True(tod.nightVision);
            // Ambient colours move 70 % toward pure green and are then multiplied by 2.1. The red
            // of the day sky goes from 0.55 to 0.165 and ends at 0.3465. Fog and sky tint get the
            // blend without the multiplication.
            Near(Scaled(Color.Lerp(a.sky, green, 0.7f), 2.1f), RenderSettings.ambientSkyColor);
            Near(Scaled(Color.Lerp(a.equator, green, 0.7f), 2.1f), RenderSettings.ambientEquatorColor);
            Near(Scaled(Color.Lerp(a.ground, green, 0.7f), 2.1f), RenderSettings.ambientGroundColor);
            Near(Color.Lerp(a.fog, green, 0.7f), RenderSettings.fogColor);
            Near(Color.Lerp(a.skyboxMaterial!.GetColor("_SkyTint"), green, 0.7f), RenderSettings.skybox!.GetColor("_SkyTint"));
            // Exposure is raised by a fixed amount, 1.2 to 2.3 by day and 0.25 to 1.35 at night.
            Assert.Equal(a.skyboxMaterial.GetFloat("_Exposure") + 1.1f, RenderSettings.skybox.GetFloat("_Exposure"), 5);
            // The sun goes from 1 to 4.4, the moon from 0.25 to 1.4.
            Assert.Equal(own * 4f + 0.4f, shining.intensity, 5);
            Assert.Equal(1.2f * 4f + 0.4f, lamp.intensity, 5);
            // The probes trade places by size: the one out of use shrinks to nothing and the other
            // covers the whole level.
            Assert.Equal(Vector3.Zero, normal.size);
            Assert.Equal(new Vector3(9999999f), nightVision.size);
        }
        // The stored sky is never changed by a blend.
        Assert.Equal(nightMode ? 0.25f : 1.2f, a.skyboxMaterial!.GetFloat("_Exposure"), 5);

        // A single reset undoes both applications, so the calls are not counted or nested.
        tod.ResetAtmosphere();
        Assert.False(tod.nightVision);
        Near(a.sky, RenderSettings.ambientSkyColor);
        Near(a.equator, RenderSettings.ambientEquatorColor);
        Near(a.ground, RenderSettings.ambientGroundColor);
        Near(a.fog, RenderSettings.fogColor);
        Near(a.skyboxMaterial.GetColor("_SkyTint"), RenderSettings.skybox!.GetColor("_SkyTint"));
        Assert.Equal(a.skyboxMaterial.GetFloat("_Exposure"), RenderSettings.skybox.GetFloat("_Exposure"), 5);
        Assert.Equal(own, shining.intensity, 5);
        Assert.Equal(1.2f, lamp.intensity, 5);
        Assert.Equal(new Vector3(9999999f), normal.size);
        Assert.Equal(Vector3.Zero, nightVision.size);
    }

    /// <summary>
    /// Each probe must capture the look it will later reflect, so night vision is in force while
    /// its probe renders and is gone again when setup ends.
    /// </summary>
    [Fact]
    public void The_probes_are_rendered_once_each_with_their_own_atmosphere_and_the_normal_one_is_left_in_force()
    {
        Start(false);
        Assert.Equal(1, normal.renderCount);
        Assert.Equal(1, nightVision.renderCount);
        Near(DAY_SKY, normal.capture.ambientSky);
        Near(Scaled(Color.Lerp(DAY_SKY, new Color(0f, 1f, 0f), 0.7f), 2.1f), nightVision.capture.ambientSky);
        Assert.Equal(1.2f + 1.1f, nightVision.capture.skyExposure, 5);
        // Setting up ends in the normal look, with the normal probe reflecting.
        Assert.False(TimeOfDay.instance!.nightVision);
        Near(DAY_SKY, RenderSettings.ambientSkyColor);
        Assert.Equal(1f, sun.intensity, 5);
        // The point lies far from the scene, so a probe is found there only through its huge size.
        // The same point must yield the other probe once night vision is on.
        Assert.Same(normal, host.runtime.render.EffectiveProbe(new Vector3(300f, 20f, -400f)));
        TimeOfDay.instance.ApplyNightvision();
        Assert.Same(nightVision, host.runtime.render.EffectiveProbe(new Vector3(300f, 20f, -400f)));
    }

    /// <summary>
    /// Here the look changes only through the player's event and not by direct calls. It starts at
    /// night, so switching off must return to the night values and not to the day ones.
    /// </summary>
    [Fact]
    public void The_players_goggles_switch_the_look_on_and_off_and_a_removed_time_of_day_no_longer_listens()
    {
        Start(true);
        var tod = TimeOfDay.instance!;
        MatchEvents.RaisePlayerNightVisionSwitched(true);
        Assert.True(tod.nightVision);
        Assert.Equal(1.2f * 4f + 0.4f, lamp.intensity, 5);
        Assert.Equal(new Vector3(9999999f), nightVision.size);

        MatchEvents.RaisePlayerNightVisionSwitched(false);
        Assert.False(tod.nightVision);
        Near(night.sky, RenderSettings.ambientSkyColor);
        Near(night.fog, RenderSettings.fogColor);
        Assert.Equal(1.2f, lamp.intensity, 5);
        Assert.Equal(0.25f, moon.intensity, 5);

        // The event is static and outlives the object, so a handler left subscribed would still
        // run on the next raise and lift the lamp from 1.2 to 5.2.
        Object.DestroyImmediate(tod.gameObject);
        MatchEvents.RaisePlayerNightVisionSwitched(true);
        Assert.Equal(1.2f, lamp.intensity, 5);
        Near(night.sky, RenderSettings.ambientSkyColor);
    }
}
