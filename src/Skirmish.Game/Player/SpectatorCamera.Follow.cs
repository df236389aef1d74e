using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Player;

/// <summary>
/// Riding along: the camera keeps its pose relative to a soldier or vehicle as a child would, and flies
/// and looks relative to it. It is not made a real child, so a vehicle or body that is removed does not
/// take the camera with it; the camera simply stays where it was.
/// </summary>
public sealed partial class SpectatorCamera
{
    public const string FOLLOW_KEY = "f";
    const float RIDE_RAY_LENGTH = 3000f;
    /// <summary>Where the follow key puts the camera: behind and above the soldier or vehicle.</summary>
    const float CHASE_BACK = 8f;
    const float CHASE_UP = 3.5f;
    const float CHASE_LOOK_HEIGHT = 1f;

    Transform? riding;
    Vector3 rideOffset;
    Quaternion rideRotation = Quaternion.Identity;

    /// <summary>What the camera rides along on, if anything.</summary>
    public Transform? Riding => riding && riding!.gameObject.activeInHierarchy ? riding : null;

    /// <summary>The thing straight ahead, when it can move: a soldier (by any hit zone) or a body with physics.</summary>
    public void RideAlongAhead()
    {
        var t = transform;
        if (!Physics.Raycast(t.position, t.forward, out var hit, RIDE_RAY_LENGTH, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        var mover = MovingOwner(hit);
        if (mover) RideAlong(mover!);
    }

    /// <summary>Level geometry counts as static: only soldiers and bodies with physics are ridden on.</summary>
    static Transform? MovingOwner(RaycastHit hit)
    {
        var zone = hit.collider.GetComponent<Hitbox>();
        if (zone && zone!.parent) return zone.parent!.transform;
        var body = hit.rigidbody;
        return body ? body!.transform : null;
    }

    public void RideAlong(Transform target)
    {
        riding = target;
        KeepRidePose();
    }

    /// <summary>Rides no more; the camera stays where it is, upright.</summary>
    public void LetGo()
    {
        riding = null;
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, e.Y, 0f);
    }

    /// <summary>Jumps behind the next living soldier or vehicle after the one ridden now, and rides along.</summary>
    public void FollowNext()
    {
        var all = Followable();
        if (all.Count == 0) return;
        int i = riding ? all.IndexOf(riding!) : -1;
        var next = all[(i + 1) % all.Count];
        var back = next.forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        transform.position = next.position - back * CHASE_BACK + Vector3.UnitY * CHASE_UP;
        transform.rotation = Quat.LookRotation(next.position + Vector3.UnitY * CHASE_LOOK_HEIGHT - transform.position, Vector3.UnitY);
        RideAlong(next);
    }

    /// <summary>The match's living soldiers in the registry's order, then its vehicles.</summary>
    static List<Transform> Followable()
    {
        var list = new List<Transform>();
        var m = ActorManager.instance;
        if (!m) return list;
        if (m!.actors != null)
            foreach (var a in m.actors)
                if (a && !a.dead) list.Add(a.transform);
        foreach (var v in m.vehicles)
            if (v && !v.dead) list.Add(v.transform);
        return list;
    }

    /// <summary>After this frame's flying and looking: the pose to keep relative to what is ridden.</summary>
    void UpdateFollowing()
    {
        if (riding is null) return;
        if (!Riding) LetGo();
        else KeepRidePose();
    }

    void KeepRidePose()
    {
        var r = riding!;
        rideOffset = r.InverseTransformPoint(transform.position);
        rideRotation = Quaternion.Inverse(r.rotation) * transform.rotation;
    }

    /// <summary>Once whatever is ridden has moved this frame, the camera moves with it.</summary>
    public override void LateUpdate() => Ride();

    /// <summary>Takes the kept pose relative to what is ridden, wherever that is now.</summary>
    void Ride()
    {
        if (riding is null) return;
        if (!Riding)
        {
            LetGo();
            return;
        }
        transform.position = riding!.TransformPoint(rideOffset);
        transform.rotation = riding.rotation * rideRotation;
    }
}
