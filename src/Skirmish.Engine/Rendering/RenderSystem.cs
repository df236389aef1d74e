namespace Skirmish.Engine;

/// <summary>What the scene holds for drawing; the front end draws it, headless the engine answers visibility.</summary>
public sealed partial class RenderSystem
{
    readonly Runtime runtime;

    internal RenderSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The drawing back end; none when headless.</summary>
    public IRenderBackend? backend;

    internal void Draw()
    {
        backend?.DrawFrame(runtime);
    }
}

/// <summary>Implemented by the front end to draw a frame (scene, UI and overlay).</summary>
public interface IRenderBackend
{
    void DrawFrame(Runtime runtime);
}
