namespace Skirmish.Engine;

/// <summary>The rigid-body world of one engine. Steps only inside the engine's fixed steps.</summary>
public sealed partial class PhysicsWorld
{
    readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) { this.runtime = runtime; }

    /// <summary>One physics step of dt seconds, then the collision notices it produced.</summary>
    internal void Simulate(float dt) { }

    internal void OnSceneUnloaded() { }
}
