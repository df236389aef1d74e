using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Tests;

/// <summary>The smallest soldier body for fixtures: one capsule hit zone and a weapon hold at the right hand.</summary>
public static class TestSoldier
{
    /// <summary>Adds the hit zone and the weapon hold under the soldier's object; returns the hold.</summary>
    public static Transform AddBody(GameObject go, Actor actor)
    {
        var zone = new GameObject("Hit zone") { layer = Hitbox.LAYER };
        zone.transform.SetParent(go.transform, false);
        zone.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var capsule = zone.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        zone.AddComponent<Hitbox>().parent = actor;
        var hold = new GameObject("WeaponHold");
        hold.transform.SetParent(go.transform, false);
        hold.transform.localPosition = new Vector3(0.25f, 1.4f, 0.35f);
        return hold.transform;
    }
}
