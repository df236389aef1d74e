using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Game.Vehicles;

/// <summary>
/// Where a soldier getting out is put: the seat's own exit when a standing soldier fits there, else the
/// nearest place that is free (the other seats' exits, then rings round the vehicle), on the floor below it
/// or over water; never inside a wall, a vehicle, on a steep slope or under the ground. The roof of the vehicle
/// is the last resort. From a helicopter in the air the soldier jumps: out at the seat's own exit, when it is free.
/// </summary>
public partial class Seat
{
    const float FLOOR_CLEARANCE = 0.1f;
    /// <summary>How far above a place its floor may lie (a kerb, a step) and how far below (a drop).</summary>
    const float STEP_UP = 1.2f;
    const float MAX_DROP = 3f;
    /// <summary>Feet this far under the water surface: deep enough to swim at once.</summary>
    const float WADE_DEPTH = 1.6f;
    /// <summary>Floors steeper than 45° are no place to stand.</summary>
    const float MIN_FLOOR_UP = 0.7f;
    /// <summary>Anything overhead within this height means the place is under a roof or under the ground.</summary>
    const float HEADROOM_PROBE = 50f;
    const int RING_DIRECTIONS = 12;
    static readonly float[] RING_MARGINS = { 1f, 2.5f, 5f, 9f };
    const float ROOF_PROBE_HEIGHT = 10f;
    const int MASK_SOLID = Layers.MASK_LEVEL_AND_VEHICLES;

    /// <summary>The seat's own exit: its position plus <see cref="exitOffset"/> in the seat's frame.</summary>
    public Vector3 ExitPoint() => transform.position + transform.TransformVector(exitOffset);

    /// <summary>The feet position of a soldier leaving this seat.</summary>
    public Vector3 ExitPosition()
    {
        var wanted = ExitPoint();
        // The seat's own exit stands as it is when there is room (the soldier drops to the floor below it).
        if (TryStand(wanted, true, out var feet)) return feet;
        if (vehicle is Helicopter { IsAirborne: true } && SpawnClearance.IsFree(wanted)) return wanted;
        var candidates = new List<Vector3>();
        var v = vehicle;
        if (v)
            foreach (var s in v!.seats)
                if (s && s != this) candidates.Add(s.ExitPoint());
        var center = v ? v!.transform.position : transform.position;
        float radius = v ? v!.avoidanceCoarseRadius : 1f;
        var ring = new List<Vector3>();
        foreach (float margin in RING_MARGINS)
        {
            ring.Clear();
            for (int i = 0; i < RING_DIRECTIONS; i++)
            {
                float a = i * MathF.PI * 2f / RING_DIRECTIONS;
                ring.Add(new Vector3(center.X + MathF.Sin(a) * (radius + margin), MathF.Max(center.Y, wanted.Y), center.Z + MathF.Cos(a) * (radius + margin)));
            }
            ring.Sort((a, b) => Vector3.DistanceSquared(a, wanted).CompareTo(Vector3.DistanceSquared(b, wanted)));
            candidates.AddRange(ring);
        }
        foreach (var c in candidates)
            if (TryStand(c, false, out feet)) return feet;
        return RoofOf(center);
    }

    /// <summary>
    /// A standing place at or below c: a floor within reach (or water to drop into) and room for a soldier;
    /// on that floor, or with <paramref name="keepHeight"/> at c itself when that lies above the floor.
    /// </summary>
    static bool TryStand(Vector3 c, bool keepHeight, out Vector3 feet)
    {
        feet = c;
        bool floored = Physics.Raycast(c + Vector3.UnitY * STEP_UP, -Vector3.UnitY, out var floor, STEP_UP + MAX_DROP, MASK_SOLID, QueryTriggerInteraction.Ignore);
        if (floored)
        {
            if (floor.normal.Y < MIN_FLOOR_UP) return false;
            feet = keepHeight && floor.point.Y <= c.Y ? c : floor.point;
        }
        else if (!WaterLevel.InWater(c - Vector3.UnitY * MAX_DROP))
            return false;
        // Over deep water the soldier comes out swimming, not standing on the bottom (nor on the surface).
        float swim = WaterLevel.height - WADE_DEPTH;
        if (!floored) feet.Y = keepHeight && !WaterLevel.InWater(c) ? c.Y : swim;
        else if (WaterLevel.InWater(feet)) feet.Y = MathF.Max(feet.Y, swim);
        if (Physics.Raycast(feet + Vector3.UnitY * FLOOR_CLEARANCE, Vector3.UnitY, HEADROOM_PROBE, Layers.MASK_LEVEL, QueryTriggerInteraction.Ignore))
            return false;
        return SpawnClearance.IsFree(feet);
    }

    /// <summary>On top of the vehicle: what a ray from high above meets first at its centre.</summary>
    static Vector3 RoofOf(Vector3 center)
    {
        var from = center + Vector3.UnitY * ROOF_PROBE_HEIGHT;
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, ROOF_PROBE_HEIGHT * 2f, MASK_SOLID, QueryTriggerInteraction.Ignore)
            ? hit.point
            : center + Vector3.UnitY * SpawnClearance.HEIGHT;
    }
}
