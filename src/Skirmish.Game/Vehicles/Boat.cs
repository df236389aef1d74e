using Skirmish.Game.Common;

namespace Skirmish.Game.Vehicles;

/// <summary>
/// A vehicle that floats: sample points below the water height are pushed up by their depth, and while
/// more than two are in the water the driver's throttle and turn are plain accelerations. On land it is
/// stranded: it cannot be driven.
/// </summary>
public class Boat : Vehicle
{
    /// <summary>Samplers that must be under water for the boat to be driven is more than this.</summary>
    const int MIN_SAMPLERS_IN_WATER = 2;
    /// <summary>Buoyancy acts this high above each sampler, which keeps the hull upright.</summary>
    const float LIFT_POINT_RAISE = 1f;
    const float REVERSE_SHARE = 0.15f;
    const float DRIVER_PITCH = 0.7f;

    public float floatAcceleration = 10f;
    public float floatDepth = 0.5f;
    public float speed = 5f;
    public float turnSpeed = 5f;
    public float stability = 1f;
    public Transform[] floatingSamplers = [];
    public bool inWater;
    float audioPitch = 1f;

    public float AudioPitch => audioPitch;

    protected override bool TerrainIsObstacle => true;

    public override void Awake()
    {
        base.Awake();
        if (rigidbody) rigidbody!.centerOfMass = new Vector3(0f, -stability, 0f);
    }

    public override void DriverEntered()
    {
        base.DriverEntered();
        audioPitch = 0f;
        if (audio)
        {
            audio!.pitch = 0f;
            audio.Play();
        }
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!rigidbody) return;
        var body = rigidbody!;
        float dt = Time.fixedDeltaTime;
        int n = floatingSamplers.Length, wet = 0;
        foreach (var s in floatingSamplers)
        {
            if (!s) continue;
            var p = s.position;
            if (!WaterLevel.InWater(p)) continue;
            float k = Math.Clamp(WaterLevel.Depth(p) / floatDepth, 0f, 1f);
            body.AddForceAtPosition(Vector3.UnitY * (floatAcceleration * k / n), p + Vector3.UnitY * LIFT_POINT_RAISE, ForceMode.Acceleration);
            wet++;
        }
        inWater = wet > MIN_SAMPLERS_IN_WATER;

        var driver = Driver();
        float t = driver ? DRIVER_PITCH : 0f;
        if (inWater && driver)
        {
            var input = driver!.controller.BoatInput();
            float x = input.X, y = input.Y;
            float a = y < 0f ? y * REVERSE_SHARE : y;
            var forward = transform.forward;
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-6f) body.AddForce(Vector3.Normalize(forward) * (speed * a), ForceMode.Acceleration);
            body.AddRelativeTorque(transform.up * (turnSpeed * x), ForceMode.Acceleration);
            t = 1f + Math.Clamp(MathF.Abs(x) * 0.5f + MathF.Abs(a), 0f, 1f);
        }
        audioPitch = Mathf.MoveTowards(audioPitch, t, dt);
        if (!audio) return;
        audio!.pitch = audioPitch;
        if (audio.isPlaying && audioPitch == 0f) audio.Stop();
    }
}
