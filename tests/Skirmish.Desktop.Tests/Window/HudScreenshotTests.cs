using Skirmish.Content.Samples;
using Xunit.Abstractions;

namespace Skirmish.Desktop.Tests.Window;

/// <summary>
/// Runs the desktop program under Xvfb and looks at the match screens: the fight in the "hud-demo" scene
/// (hit marker in the middle, red vignette at the edges, the damage arc turned towards the front right) and
/// the loadout screen that a match on the island opens a second in (the deploy button, the minimap picture
/// with its spawn point buttons). Positions follow the HUD layout on its 1280 × 720 reference, where one
/// unit is one pixel.
/// </summary>
public class HudScreenshotTests
{
    readonly ITestOutputHelper output;
    public HudScreenshotTests(ITestOutputHelper output) { this.output = output; }

    [WindowFact]
    public void The_fight_shows_the_hit_marker_vignette_and_damage_arc()
    {
        var fight = DesktopRun.Screenshot($"--level {HudDemoScene.NAME} --language EN", HudDemoScene.FIGHT_SHOT, "hud-fight", out var log);
        output.WriteLine(log);
        // Hit marker strokes on the diagonals around the middle of the screen.
        var stroke = fight.Average(640 + 11, 360 + 11, 1);
        Assert.True(stroke.X > 0.85f && stroke.Y > 0.85f && stroke.Z > 0.85f, $"hit marker stroke should be white, got {stroke}");
        // The vignette darkens the corners to red.
        var corner = fight.Average(14, 706, 4);
        Assert.True(corner.X > corner.Y + 0.3f && corner.X > corner.Z + 0.3f, $"corner should be red, got {corner}");
        // The damage arc, turned 35° to the right of straight ahead, its opaque outer edge 176 px from the middle.
        var arc = fight.Average(640 + 101, 360 - 145, 1);
        Assert.True(arc.X > 0.6f && arc.X > arc.Y + 0.35f && arc.X > arc.Z + 0.35f, $"damage arc should be red, got {arc}");
    }

    [WindowFact]
    public void A_match_opens_the_loadout_screen_with_deploy_and_the_minimap()
    {
        // The loadout screen opens one second into the match.
        var loadout = DesktopRun.Screenshot("--level island --language EN --bots 2", 1.15f, "hud-loadout", out var log);
        output.WriteLine(log);
        var deploy = loadout.Average(640 - 460 + 60, 720 - 56, 3);
        Assert.True(deploy.Y > deploy.X + 0.2f && deploy.Y > deploy.Z + 0.15f, $"deploy button should be green, got {deploy}");
        // The minimap picture fills the map place on the right: sea and land, not the dark backdrop.
        var map = loadout.Average(640 - 460 + 440 + 30, 112 + 60, 3);
        Assert.True(map.Z > 0.3f || map.Y > 0.3f, $"the minimap picture should show, got {map}");
    }
}
