using System.Collections;
using Skirmish.Game.Common;

namespace Skirmish.Game.Weapons;

/// <summary>
/// The golden wrench: a strike knocks a loose body away, or else works as the wrench does; whatever it
/// mends or strikes turns to gold (every material of the whole object it belongs to) with a burst of cash.
/// A vehicle is not a loose body here: its body is dynamic too, but a vehicle struck is mended.
/// </summary>
public class SuperWrench : Wrench
{
    /// <summary>A knocked body is first lifted this far clear of what it rests on.</summary>
    const float KNOCK_LIFT = 0.1f;
    const float KNOCK_UPWARD = 0.05f;
    const float KNOCK_SCALE = 0.02f;
    /// <summary>Drag of a knocked body, so it skids and tumbles to a stop.</summary>
    const float KNOCKED_DRAG = 0.2f;

    public Material? goldMaterial;
    public ParticleSystem? cashParticles;

    public override void ShootMeleeRay()
    {
        if (NearestStrike(Physics.AllLayers, out var hit))
        {
            var body = hit.collider.attachedRigidbody;
            if (body && !body!.isKinematic && hit.collider.gameObject.layer != Layers.VEHICLE)
            {
                body.position += Vector3.UnitY * KNOCK_LIFT;
                var forward = transform.forward;
                body.AddForceAtPosition((forward + Vector3.UnitY * KNOCK_UPWARD) * force * KNOCK_SCALE, hit.point, ForceMode.VelocityChange);
                body.drag = KNOCKED_DRAG;
                body.angularDrag = KNOCKED_DRAG;
                PlayOnce(hitSound);
                HitSomething(hit.collider);
                return;
            }
        }
        base.ShootMeleeRay();
    }

    public override void HitSomething(Collider collider)
    {
        var root = FindHighestParent(collider.transform);
        if (cashParticles) cashParticles!.Play(true);
        StartCoroutine(GildAfterAStep(root));
    }

    IEnumerator GildAfterAStep(Transform root)
    {
        yield return WaitForFixedUpdate.Instance;
        if (root) ApplyMaterial(root);
    }

    void ApplyMaterial(Transform root)
    {
        if (goldMaterial == null) return;
        foreach (var r in root.GetComponentsInChildren<Renderer>(true))
        {
            if (r is not (MeshRenderer or SkinnedMeshRenderer)) continue;
            var slots = new Material?[Math.Max(1, r.sharedMaterials.Length)];
            Array.Fill(slots, goldMaterial);
            r.sharedMaterials = slots;
        }
    }

    static Transform FindHighestParent(Transform node)
    {
        var t = node;
        while (t.parent != null) t = t.parent;
        return t;
    }
}
