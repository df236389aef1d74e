using Skirmish.Content.Templates;
using Skirmish.Game.Soldiers;

namespace Skirmish.Bench;

/// <summary>
/// A soldier's two bodies and its active ragdoll, without the rest of the soldier (no controller, weapons
/// or registry): the game's soldier parts with the ragdoll over them, for the ragdoll benchmark.
/// </summary>
public static class DemoSoldier
{
    /// <summary>Builds the soldier (asleep while it is put together, then awake) at position, facing yaw degrees.</summary>
    public static ActiveRaggy Build(Vector3 position, float yaw, Color tint, string name = "Demo soldier")
    {
        var soldier = new GameObject(name);
        soldier.SetActive(false);
        soldier.transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        var parts = SoldierBuilder.Build(soldier, tint);
        var raggy = ActiveRaggy.Prepare(soldier, parts.body, parts.ragdoll);
        raggy.autoDisableColliders = true;
        soldier.SetActive(true);
        return raggy;
    }
}
