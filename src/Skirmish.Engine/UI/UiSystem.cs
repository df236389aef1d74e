namespace Skirmish.Engine;

/// <summary>Canvases and pointer routing of one engine.</summary>
public sealed partial class UiSystem
{
    readonly Runtime runtime;

    internal UiSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Routes this frame's pointer events to UI elements.</summary>
    internal void ProcessPointer() { }
}
