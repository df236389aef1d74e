/*
 * Checks that the minimap camera renders its picture once and then stays out of later frames. A
 * recorder installed as the render backend notes the state of every frame drawn, and the test
 * compares that list with the camera's final state.
 */
using Skirmish.Game.Ui;

namespace Skirmish.Game.Tests.Ui;

public class MinimapCameraTests : IDisposable
{
    readonly UiFixture f = new();
    public void Dispose()
    {
        f.host.runtime.render.backend = null;
        f.Dispose();
    }

    /// <summary>Notes, at each draw, whether fog is on and whether the minimap camera is among the cameras drawn.</summary>
    sealed class DrawRecorder(Camera camera) : IRenderBackend
    {
        public readonly List<(bool fog, bool drawsMinimap)> draws = new();
        public void DrawFrame(Runtime runtime) => draws.Add((RenderSettings.fog, runtime.render.camerasInOrder.Contains(camera)));
    }

    [Fact]
    public void Takes_one_picture_without_fog_into_a_1024_square_target_then_switches_off()
    {
        RenderSettings.fog = true;
        var mc = UiFixture.CreateMinimapCamera();
        var recorder = new DrawRecorder(mc.camera!);
        f.host.runtime.render.backend = recorder;
        f.Step(3);

        var target = mc.Minimap()!;
        Assert.Same(target, mc.camera!.targetTexture);
        Assert.Equal((1024, 1024, 16), (target.width, target.height, target.depth));
        // One entry per stepped frame. The fixture hands the camera over disabled, so being drawn
        // in the first frame is the component's doing; the later entries show the fog set above
        // coming back.
        Assert.Equal(new[] { (false, true), (true, false), (true, false) }, recorder.draws);
        Assert.False(mc.camera.enabled);
        Assert.True(RenderSettings.fog);
    }
}
