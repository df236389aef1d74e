/*
 * Times 3000 frames of the built-in test scene and reports frames per second. The 120 frames
 * stepped first keep scene start-up and first-time compilation out of the timed stretch.
 */
using System.Diagnostics;
using Skirmish.Engine;
using Skirmish.Game.Common;

namespace Skirmish.Bench;

/// <summary>Headless frames per second of the built-in test scene.</summary>
public static class EngineBench
{
    public static void Run(Action<string, double> report)
    {
        var host = new HeadlessHost();
        Skirmish.Content.Samples.TestScene.Build();
        host.Step(120);
        const int frames = 3000;
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        report("engine.headless_frames_per_s", frames / sw.Elapsed.TotalSeconds);
    }
}
