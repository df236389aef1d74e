namespace Skirmish.Engine;

/// <summary>The software mixer of one engine: sources, listener, groups and snapshots.</summary>
public sealed partial class AudioSystem
{
    readonly Runtime runtime;

    internal AudioSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Advances the mix by dt seconds of real time.</summary>
    internal void Update(float dt) { }
}
