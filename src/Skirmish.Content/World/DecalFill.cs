using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.World;

/// <summary>
/// A development aid for looking at decals and measuring them: once the match runs and a camera looks at
/// the level (the player's own, once deployed, when there is a player), it places <see cref="count"/>
/// bullet holes and as many splats of each team's blood round that camera, a batch each frame, then stays
/// idle. Each lands where a fight would leave it: on the ground below a spot, or on a wall facing it. A
/// few are scattered in front of the camera; many (a count of a buffer's size fills every buffer) spread
/// all round it as far as a firefight reaches, so the view holds as many as a long match would leave there.
/// </summary>
public sealed class DecalFill : Behaviour
{
    const int PER_FRAME = 4000;
    /// <summary>Counts from which decals spread all round the camera rather than in front of it.</summary>
    const int SPREAD_COUNT = 2000;
    const float MIN_RADIUS = 12f, MAX_RADIUS = 250f, RADIUS_PER_ROOT = 1.2f, FRONT_HALF_ANGLE = 50f;
    const float WALL_SHARE = 0.4f, WALL_REACH = 25f, CHEST = 1.2f, DROP = 40f;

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
        int target = Math.Min(count, decals!.capacity);
        float radius = Math.Clamp(MathF.Sqrt(target) * RADIUS_PER_ROOT, MIN_RADIUS, MAX_RADIUS);
        float halfAngle = target >= SPREAD_COUNT ? 180f : FRONT_HALF_ANGLE;
        var origin = cam!.transform.position;
        var look = cam.transform.forward;
        float heading = MathF.Atan2(look.X, look.Z) * Mathf.Rad2Deg;
        for (int i = 0; i < PER_FRAME; i++)
        {
            var type = Needed(decals, target);
            if (type == null) { done = true; Log.Write($"Decals placed: {target} of each kind"); return; }
            // Tries run out on a level with nothing round the camera; stop rather than spin.
            if (++tries > target * DecalManager.TYPE_COUNT * 20) { done = true; return; }
            float a = (heading + Random.Range(-halfAngle, halfAngle)) * Mathf.Deg2Rad;
            float r = MathF.Sqrt(Random.value) * radius;
            var spot = new Vector3(origin.X + MathF.Sin(a) * r, origin.Y, origin.Z + MathF.Cos(a) * r);
            if (!Physics.Raycast(spot + new Vector3(0f, DROP, 0f), -Vector3.UnitY, out var ground, DROP * 2f, Layers.MASK_LEVEL)) continue;
            var hit = ground;
            if (Random.value < WALL_SHARE)
            {
                var across = Quat.Euler(0f, Random.Range(0f, 360f), 0f) * Vector3.UnitZ;
                if (Physics.Raycast(ground.point + new Vector3(0f, CHEST, 0f), across, out var wall, WALL_REACH, Layers.MASK_LEVEL) && MathF.Abs(wall.normal.Y) < 0.5f)
                    hit = wall;
            }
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

    static DecalManager.DecalType? Needed(DecalManager decals, int target)
    {
        foreach (var t in Enum.GetValues<DecalManager.DecalType>())
            if (decals.DecalsPlaced(t) < target) return t;
        return null;
    }
}
