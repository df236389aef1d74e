namespace Skirmish.Engine;

/// <summary>This frame's keys, buttons, axes, mouse and touches; filled by the front end or by tests.</summary>
public sealed partial class InputState
{
    readonly Runtime runtime;

    internal InputState(Runtime runtime) { this.runtime = runtime; }

    internal void BeginFrame() { }
    internal void EndFrame() { }
}
