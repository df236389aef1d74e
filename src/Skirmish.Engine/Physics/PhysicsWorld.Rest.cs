using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Skirmish.Engine;

/// <summary>
/// Rest by averaged energy. Jitter2 puts an island to sleep once every body's speed has stayed under its
/// thresholds for a second; a corpse whose limbs tremble against the ground and each other crosses them
/// now and then and never sleeps. Here each body's kinetic energy per mass is averaged over a few steps,
/// and an island whose bodies have all stayed under the rest energy (their own sleep threshold, or the
/// energy of Jitter2's default speed, whichever is larger) for a second is put to sleep.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Seconds of low averaged energy before an island sleeps.</summary>
    const float REST_SECONDS = 1f;
    /// <summary>Share of a step's energy in the running average (a sixth of a second or so at 60 steps a second).</summary>
    const float REST_FILTER = 0.1f;
    /// <summary>Energy per mass of Jitter2's default sleep speed, ½ × 0.316².</summary>
    const float REST_ENERGY = 0.05f;

    readonly HashSet<Island> restChecked = new();

    void TrackRest(Rigidbody rb, float dt)
    {
        var jb = rb.body!;
        if (jb.MotionType != MotionType.Dynamic || !jb.IsActive) { rb.restTime = 0f; rb.restEnergy = 0f; return; }
        var v = jb.Velocity.V(); var w = jb.AngularVelocity.V();
        float e = 0.5f * (v.LengthSquared() + w.LengthSquared() * rb.restInertia);
        rb.restEnergy += (e - rb.restEnergy) * REST_FILTER;
        rb.restTime = rb.restEnergy < MathF.Max(rb.sleepThreshold, REST_ENERGY) ? rb.restTime + dt : 0f;
    }

    /// <summary>Puts to sleep the islands whose bodies have all rested long enough.</summary>
    void SleepRestingIslands()
    {
        restChecked.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.restTime < REST_SECONDS) continue;
            var island = rb.body!.Island;
            if (island == null || !restChecked.Add(island)) continue;
            bool resting = true;
            foreach (var b in island.Bodies)
                if (b.MotionType == MotionType.Dynamic && (b.Tag is not Rigidbody o || o.restTime < REST_SECONDS)) { resting = false; break; }
            if (!resting) continue;
            foreach (var b in island.Bodies) b.SetActivationState(false);
        }
    }
}
