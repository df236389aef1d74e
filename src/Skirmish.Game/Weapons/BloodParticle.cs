namespace Skirmish.Game.Weapons;

/// <summary>
/// A drop of blood in flight: falls under gravity, tests its step with a ray against the level, and where
/// it lands leaves a splat of its team's colour. A drop that meets nothing within 5 s just goes.
/// </summary>
public class BloodParticle : Behaviour
{
    public const int LAYER_MASK = 1;
    public const float LIFETIME = 5f;
    const float SPLAT_MIN_SIZE = 0.7f, SPLAT_MAX_SIZE = 2.5f;

    float expires;
    public Vector3 velocity;
    public int team;

    public override void Start() => expires = Time.time + LIFETIME;

    public override void Update()
    {
        if (Time.time > expires)
        {
            Destroy(gameObject);
            return;
        }
        float dt = Time.deltaTime;
        velocity += Physics.gravity * dt;
        var step = velocity * dt;
        float length = step.Length();
        if (length > 0f && Physics.Raycast(transform.position, step / length, out var hit, length, LAYER_MASK))
        {
            var type = team == 0 ? DecalManager.DecalType.BloodBlue : DecalManager.DecalType.BloodRed;
            DecalManager.AddDecal(hit.point, hit.normal, Random.Range(SPLAT_MIN_SIZE, SPLAT_MAX_SIZE), type);
            Destroy(gameObject);
            return;
        }
        transform.position += step;
    }
}
