namespace Skirmish.Engine;

/// <summary>
/// The ears of the scene: spatial sounds are attenuated and panned from this object's pose. The most
/// recently enabled listener is the one in use. <see cref="volume"/> scales everything that is heard.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Global output volume, 0..1 (a setting of the engine, not of one listener).</summary>
    public static float volume
    {
        get => Runtime.Current.audio.listenerVolume;
        set => Runtime.Current.audio.listenerVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences all output while set (the mix keeps running).</summary>
    public static bool pause
    {
        get => Runtime.Current.audio.listenerPaused;
        set => Runtime.Current.audio.listenerPaused = value;
    }

    internal override void EngineEnable()
    {
        Runtime.Current.audio.AddListener(this);
        base.EngineEnable();
    }

    internal override void EngineDisable()
    {
        Runtime.Current.audio.RemoveListener(this);
        base.EngineDisable();
    }
}
