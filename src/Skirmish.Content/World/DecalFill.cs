using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.World;

/// <summary>
/// A development aid for measuring and looking at decals: once the match runs and a camera looks at the
/// level (the player's own, once deployed, when there is a player), it places <see cref="count"/> bullet holes and as many splats of each team's blood on what that
/// camera sees (rays in a wide cone from it), a batch each frame, then stays idle. A count of a buffer's
/// size or more fills every buffer.
/// </summary>
public sealed class DecalFill : Behaviour
{
    const int PER_FRAME = 4000;
    const float CONE = 0.55f, REACH = 70f;
    public float startAfter = 2f;
    /// <summary>Decals of each kind to place (held to what a buffer holds).</summary>
    public int count = int.MaxValue;
    int tries;
    bool done;
    float started;

    /// <summary>True once every kind has its count.</summary>
    public bool full => done;

    public override void Start() => started = Time.time;

    public override void Update()
    {
        var decals = DecalManager.instance;
        var cam = View();
        if (done || !decals || !cam || Time.time - started < startAfter) return;
        var origin = cam!.transform.position;
        for (int i = 0; i < PER_FRAME; i++)
        {
            var type = Needed(decals!);
            if (type == null) { done = true; Log.Write($"Decals placed: {Math.Min(count, decals!.capacity)} of each kind"); return; }
            // Tries run out on a level with nothing in view; stop rather than spin.
            if (++tries > decals!.capacity * DecalManager.TYPE_COUNT * 20) { done = true; return; }
            var dir = Vector3.Normalize(cam.transform.forward + Random.insideUnitSphere * CONE);
            if (!Physics.Raycast(origin, dir, out var hit, REACH, Layers.MASK_LEVEL)) continue;
            float size = type == DecalManager.DecalType.Impact ? Random.Range(0.15f, 0.4f) : Random.Range(0.7f, 1.6f);
            DecalManager.AddDecal(hit.point, hit.normal, size, type.Value);
        }
    }

    /// <summary>The player's view once it is in the field; without a player, the main camera.</summary>
    static Camera? View()
    {
        var player = FpsActorController.instance;
        if (!player) return Camera.main;
        return player!.actor && !player.actor!.dead && player.fpCamera && player.fpCamera.isActiveAndEnabled ? player.fpCamera : null;
    }

    DecalManager.DecalType? Needed(DecalManager decals)
    {
        foreach (var t in Enum.GetValues<DecalManager.DecalType>())
            if (decals.DecalsPlaced(t) < Math.Min(count, decals.capacity)) return t;
        return null;
    }
}
