using Raylib_cs;
using Skirmish.Engine;

namespace Skirmish.Desktop.Audio;

/// <summary>
/// Streams the engine's mixed stereo output to the sound device. Without a device it logs one line and
/// the game runs on silently (the engine keeps mixing; its queue just holds the newest second).
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    const int BUFFER_FRAMES = 1024;
    AudioStream stream;
    readonly float[] buffer = new float[BUFFER_FRAMES * 2];
    bool open;

    AudioOutput() { }

    public static AudioOutput? Open(Runtime runtime)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Write("No sound device: the game runs without sound");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BUFFER_FRAMES);
            var o = new AudioOutput { stream = Raylib.LoadAudioStream((uint)runtime.audio.sampleRate, 32, 2) };
            Raylib.PlayAudioStream(o.stream);
            o.open = true;
            return o;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Write($"No sound device ({ex.GetType().Name}): the game runs without sound");
            return null;
        }
    }

    /// <summary>Hands the device as much mixed audio as it has room for.</summary>
    public void Pump(Runtime runtime)
    {
        if (!open) return;
        var audio = runtime.audio;
        // Keep the latency bounded: drop what has piled up beyond a few buffers (e.g. after a stall).
        while (audio.queuedFrames > BUFFER_FRAMES * 4) audio.ReadOutput(buffer, BUFFER_FRAMES);
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(stream) && guard++ < 4)
        {
            int n = audio.ReadOutput(buffer, BUFFER_FRAMES);
            if (n < BUFFER_FRAMES) Array.Clear(buffer, n * 2, (BUFFER_FRAMES - n) * 2);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BUFFER_FRAMES);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
