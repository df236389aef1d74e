using Skirmish.Content;
using Skirmish.Content.Levels;
using Skirmish.Content.Runs;
using Skirmish.Game.Battle;
using Skirmish.Game.Tests.Battle;
using Skirmish.Game.Weapons;
using Skirmish.Game.World;

namespace Skirmish.Game.Tests.Levels;

/// <summary>The battle levels' look, loaded headless: the night rig, the probes, the plants, the decal buffers, the quality switch.</summary>
public class LevelLookTests : BattleFixture
{
    public override void Dispose()
    {
        base.Dispose();
        GameContent.Install();
        QualitySettings.SetQualityLevel(5);
    }

    LevelLayout Load(string level, bool night, int quality = 5)
    {
        // Frames as long as the physics step, so the beacon's body turns every step of a second.
        host.frameStep = 1f / 60f;
        GameContent.Install(new StartOptions(match: new MatchSettings(level, 0) with { night = night }, quality: quality));
        host.runtime.LoadSceneNow(SceneManager.IndexOf(level));
        host.Step(4);
        return LevelCatalog.Get(level);
    }

    [Theory]
    [InlineData("island")]
    [InlineData("dustbowl")]
    public void At_night_the_moon_lamps_and_a_turning_beacon_light_the_level(string level)
    {
        var L = Load(level, night: true);
        var tod = TimeOfDay.instance!;
        Assert.True(tod.isNight);
        var lighting = tod.transform;
        Assert.False(lighting.Find("Day")!.gameObject.activeSelf);
        var night = lighting.Find("Night")!;
        Assert.True(night.gameObject.activeSelf);
        var lights = night.GetComponentsInChildren<Light>();
        Assert.Single(lights, l => l.type == LightType.Directional);
        // A lamp at every capture point at least, each reaching the ground below it.
        var lamps = lights.Where(l => l.type == LightType.Point).ToList();
        Assert.True(lamps.Count >= L.CapturePoints.Count(), $"{lamps.Count} lamps");
        foreach (var p in L.CapturePoints)
            Assert.Contains(lamps, l => Vector3.Distance(l.transform.position, p.position) < l.range);
        var beacon = night.GetComponentInChildren<Rotate>()!;
        Assert.Contains(beacon.GetComponentsInChildren<Light>(), l => l.type == LightType.Spot);
        float yaw = beacon.transform.eulerAngles.Y;
        host.RunFor(1f);
        Assert.Equal(Rotate.DEGREES_PER_SECOND, Mathf.DeltaAngle(yaw, beacon.transform.eulerAngles.Y), 0);
        // The night look is in force, and the normal probe reflects.
        Assert.Equal(L.lighting.night.fogDensity, RenderSettings.fogDensity, 5);
        var prober = ReflectionProber.instance!;
        Assert.Equal(1, prober.nightVisionProbe!.renderCount);
        Assert.Same(prober.normalProbe, host.runtime.render.EffectiveProbe(L.boundsCenter));
    }

    [Theory]
    [InlineData("island", "Farm", 5, true, 16383)]
    [InlineData("island", "Farm", 1, false, 2000)]
    [InlineData("dustbowl", "Crossing", 2, true, 16383)]
    public void The_quality_level_sets_the_decal_buffers_the_building_details_and_the_plants(string level, string point, int quality, bool details, int decals)
    {
        Load(level, night: false, quality);
        Assert.Equal(decals, DecalManager.instance!.capacity);
        var switches = Object.FindObjectsOfType<QualitySwitcher>();
        Assert.NotEmpty(switches);
        Assert.All(switches, s => Assert.Equal(details ? "Detailed" : "Plain", s.activeObject!.name));
        // Plants grow round a point fought over, by default from quality 2, none below.
        var terrain = Object.FindObjectOfType<TerrainRenderer>()!;
        Assert.NotNull(DetailObjectQuality.instance);
        var patches = new List<TerrainRenderer.DetailPatch>();
        var centre = GameObject.Find(point)!.transform.position + new Vector3(0f, 1.7f, 0f);
        terrain.DetailPatchesInRange(centre, patches);
        int drawn = patches.Sum(p => terrain.DetailTrianglesToDraw(p, centre));
        if (quality > 1) Assert.True(drawn > 1000, $"{drawn} plant triangles");
        else Assert.Equal(0, drawn);
    }
}
