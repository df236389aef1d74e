using Skirmish.Content.Samples;
using Xunit.Abstractions;

namespace Skirmish.Desktop.Tests.Window;

/// <summary>
/// Runs the desktop program under Xvfb on the built-in test scene, captures a screenshot and checks the
/// colours of the sky, the lit box, the near ground and the fogged far ground.
/// </summary>
public class ScreenshotTests
{
    readonly ITestOutputHelper output;
    public ScreenshotTests(ITestOutputHelper output) { this.output = output; }

    // The test scene's camera and colours (src/Skirmish.Content/Samples/TestScene.cs).
    static readonly Vector3 CAMERA_POSITION = new(0f, 3f, -6f);
    static readonly Vector3 CAMERA_EULER = new(12f, 0f, 0f);
    static readonly Vector3 FOG = new(0.80f, 0.62f, 0.45f);

    [WindowFact]
    public void Test_scene_screenshot_shows_sky_lit_box_and_fog()
    {
        var img = DesktopRun.Screenshot("--level test", 0.5f, "test-scene", out var log);
        output.WriteLine(log);

        // Where things should be, from the engine's own projection.
        new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = CAMERA_POSITION;
        cam.transform.rotation = Quat.Euler(CAMERA_EULER);
        Vector3 At(Vector3 world) { var s = cam.WorldToScreenPoint(world); return img.Average((int)s.X, img.height - 1 - (int)s.Y, 3); }

        var sky = img.Average(640, 15, 4);
        Assert.True(sky.Z > sky.X + 0.15f && sky.Z > 0.55f, $"sky at the top should be blue, got {sky}");
        var box = At(new Vector3(0f, 1f, 6f));
        Assert.True(box.X > 0.45f && box.Y < 0.3f && box.Z < 0.3f, $"box should be red, got {box}");
        var near = At(new Vector3(-6f, 0f, 2f));
        Assert.True(near.Y > near.X + 0.1f && near.Y > near.Z + 0.1f, $"near ground should be green, got {near}");
        var far = At(new Vector3(0f, 0f, 380f));
        Assert.True(Vector3.Distance(far, FOG) < 0.08f, $"far ground should be fog coloured {FOG}, got {far}");
    }

    /// <summary>
    /// The ground under the test scene's raised slab, where the sun throws its shadow, beside open ground a
    /// few metres on: as bright as it at the lowest quality level, which draws no shadows, and much darker at
    /// level 3 (hard shadows) and level 5 (filtered).
    /// </summary>
    [WindowFact]
    public void Sun_shadows_fall_at_the_higher_quality_levels_only()
    {
        new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = CAMERA_POSITION;
        cam.transform.rotation = Quat.Euler(CAMERA_EULER);
        var sunward = Quat.Euler(TestScene.SUN_EULER) * Vector3.UnitZ;
        var underSlab = TestScene.CANOPY - new Vector3(0f, 0.15f, 0f);
        var shadow = underSlab + sunward * (underSlab.Y / -sunward.Y);
        var open = shadow + new Vector3(3.5f, 0f, 0f);

        foreach (var (quality, shadowed) in new[] { (0, false), (3, true), (5, true) })
        {
            var img = DesktopRun.Screenshot($"--level test --quality {quality}", 0.5f, $"test-scene-q{quality}", out var log);
            output.WriteLine(log);
            Vector3 At(Vector3 world) { var p = cam.WorldToScreenPoint(world); return img.Average((int)p.X, img.height - 1 - (int)p.Y, 2); }
            float dark = At(shadow).Length(), lit = At(open).Length();
            output.WriteLine($"quality {quality}: ground in the slab's shadow {dark:F3}, open ground {lit:F3}");
            if (shadowed) Assert.True(dark < lit * 0.75f, $"at quality {quality} the slab's shadow should darken the ground: {dark:F3} against {lit:F3}");
            else Assert.True(MathF.Abs(dark - lit) < lit * 0.1f, $"at quality {quality} no shadow should fall: {dark:F3} against {lit:F3}");
        }
    }
}
