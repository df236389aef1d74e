namespace Skirmish.Engine;

/// <summary>
/// Which layers pass through each other, and which layers' static and kinematic colliders are found by
/// queries only (see <see cref="PhysicsWorld.queryOnlyLayers"/>). The engine has no layers of its own: by
/// default every layer collides with every other and none is query-only. The game sets its rules once at
/// start with <see cref="Physics.UseLayerRules"/>; every physics world made after starts from them.
/// </summary>
public sealed record PhysicsLayerRules(IReadOnlyList<(int a, int b)> ignoredPairs, int queryOnlyLayers)
{
    public static readonly PhysicsLayerRules None = new(Array.Empty<(int, int)>(), 0);

    /// <summary>Puts the rules into a world (its own changes made since are overwritten).</summary>
    internal void ApplyTo(PhysicsWorld world)
    {
        world.ResetLayerCollisions();
        foreach (var (a, b) in ignoredPairs) world.IgnoreLayerCollision(a, b, true);
        world.queryOnlyLayers = queryOnlyLayers;
    }
}
