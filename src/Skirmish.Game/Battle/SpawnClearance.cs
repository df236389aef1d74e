using Skirmish.Game.Common;

namespace Skirmish.Game.Battle;

/// <summary>
/// Room for a standing soldier where a spawn wave puts him: a capsule from just above his feet to the top
/// of his head must meet no level geometry and no vehicle. A position without room (a tree trunk, a prop,
/// a parked vehicle) moves to the nearest free place, searched ring by ring round it, each candidate
/// dropped onto the ground below; when none lies within reach the position stays as it was.
/// </summary>
public static class SpawnClearance
{
    /// <summary>A little more than the player's capsule (0.25 m), so a soldier never starts touching a wall.</summary>
    public const float RADIUS = 0.3f;
    public const float HEIGHT = 1.8f;
    /// <summary>The capsule starts this far above the feet, clear of the ground on a gentle slope.</summary>
    const float FOOT_GAP = 0.35f;
    const float RING_STEP = 0.5f;
    public const float REACH = 6f;
    /// <summary>How far a candidate's ground may lie above or below the position's: no spawning onto walls or into pits.</summary>
    const float MAX_STEP = 1.2f;

    public static bool IsFree(Vector3 feet)
    {
        var bottom = feet + Vector3.UnitY * (FOOT_GAP + RADIUS);
        var top = feet + Vector3.UnitY * (HEIGHT - RADIUS);
        return !Physics.CheckCapsule(bottom, top, RADIUS, Layers.MASK_LEVEL_AND_VEHICLES, QueryTriggerInteraction.Ignore);
    }

    /// <summary>The position itself when it has room, else the nearest place that has.</summary>
    public static Vector3 NearestFreePlace(Vector3 feet)
    {
        if (IsFree(feet)) return feet;
        bool dry = !WaterLevel.InWater(feet);
        for (float r = RING_STEP; r <= REACH + 1e-3f; r += RING_STEP)
        {
            // About one candidate every half metre round the ring.
            int n = Math.Max(8, (int)MathF.Ceiling(2f * MathF.PI * r / RING_STEP));
            for (int i = 0; i < n; i++)
            {
                float a = 2f * MathF.PI * i / n;
                var spot = feet + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (!Ground(spot, out var ground)) continue;
                if (dry && WaterLevel.InWater(ground)) continue;
                if (LevelBounds.IsInside(ground) && IsFree(ground)) return ground;
            }
        }
        return feet;
    }

    static bool Ground(Vector3 spot, out Vector3 ground)
    {
        ground = spot;
        if (!Physics.Raycast(spot + Vector3.UnitY * MAX_STEP, Vector3.down, out var hit, 2f * MAX_STEP, Layers.MASK_LEVEL, QueryTriggerInteraction.Ignore))
            return false;
        ground = hit.point;
        return true;
    }
}
