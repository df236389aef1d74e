/*
 * Keeps a list of world-space particles and steps it once per frame. Update passes the frame time
 * to Simulate, which turns the emission rate into whole particles, sends them through Emit to
 * EmitOne, and then ages and moves the list. Play and Stop mostly flip the playing flag, which
 * gates timed emission only, so particles already out live on until their lifetime ends or the
 * list is cleared. While enabled, the system is registered with the runtime's renderer, and
 * Appearance gives a particle's faded colour and size.
 */
namespace Skirmish.Engine;

public enum ParticleSystemShapeType { Sphere, Cone, Box }
public enum ParticleSystemSimulationSpace { Local, World }

/// <summary>
/// Simple CPU particles drawn as camera-facing quads: a continuous emission rate, bursts via Emit, gravity,
/// and per-particle position, velocity, size, lifetime and colour. Play and Stop reach child systems too.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>
    /// A value type: an element read from the list is a copy, and changes count only once it is
    /// written back.
    /// </summary>
    public struct Particle
    {
        public Vector3 position, velocity;
        public float size, lifetime, startLifetime;
        public Color color;
        public float remainingLifetime { get => lifetime; set => lifetime = value; }
    }

    /// <summary>
    /// Null means unset, so EmitOne can tell a missing value from a deliberate zero.
    /// </summary>
    public struct EmitParams
    {
        public Vector3? position, velocity;
        public float? startSize, startLifetime;
        public Color? startColor;
        public Vector3? position3 { get => position; set => position = value; }
        public bool applyShapeToPosition;
    }

    /// <summary>The main settings of the system.</summary>
    public sealed class MainModule
    {
        /// <summary>
        /// Ends emission only when loop is false; a looping system ignores it.
        /// </summary>
        public float duration = 5f;
        public bool loop = true;
        public float startLifetime = 5f;
        public float startSpeed = 5f;
        public float startSize = 1f;
        public Color startColor = Color.white;
        public float gravityModifier;
        public int maxParticles = 1000;
        public bool playOnAwake = true;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;
        /// <summary>End colour multiplier over the lifetime (alpha fades toward its alpha).</summary>
        public Color endColor = new(1, 1, 1, 0);
        public float endSizeMultiplier = 1f;
    }

    public sealed class EmissionModule { public bool enabled = true; public float rateOverTime = 10f; }
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>
        /// Degrees from the axis to the cone's edge, so the full opening is twice this.
        /// </summary>
        public float angle = 25f;
        public float radius = 1f;
        public Vector3 scale = Vector3.One;
    }

    public readonly MainModule main = new();
    public readonly EmissionModule emission = new();
    public readonly ShapeModule shape = new();
    public Material? material;
    /// <summary>Additive blending (fire, sparks) rather than alpha blending (smoke, dust).</summary>
    public bool additive;

    readonly List<Particle> particles = new();
    bool playing;
    /// <summary>
    /// emitAccumulator carries the fraction of a particle left between steps. At 10 per second and
    /// steps of 0.016 s it gains 0.16 a step, so the seventh step reaches 1.12, emits one and keeps
    /// 0.12.
    /// </summary>
    float emitAccumulator, playTime;
    internal int registryIndex = -1;

    public bool isPlaying => playing;
    public bool isStopped => !playing && particles.Count == 0;
    public bool isEmitting => playing;
    public bool IsAlive() => playing || particles.Count > 0;
    public int particleCount => particles.Count;
    /// <summary>
    /// A view of the working list, not a snapshot; removals reorder it, so an index does not
    /// identify a particle across steps.
    /// </summary>
    public IReadOnlyList<Particle> liveParticles => particles;
    public float time => playTime;

    // At the first frame rather than in Awake, so settings made right after AddComponent count.
    public override void Start() { if (main.playOnAwake && !started0) playing = true; started0 = true; }
    /// <summary>
    /// Set by Play and Stop as well, so an explicit call made before the first frame wins over
    /// playOnAwake.
    /// </summary>
    bool started0;

    public void Play(bool withChildren = true)
    {
        // The clock restarts at zero, while live particles and the carried emission fraction stay.
        foreach (var ps in Systems(withChildren)) { ps.playing = true; ps.playTime = 0f; ps.started0 = true; }
    }

    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Systems(withChildren)) { ps.playing = false; ps.started0 = true; if (clear) ps.particles.Clear(); }
    }

    public void Pause(bool withChildren = true) { foreach (var ps in Systems(withChildren)) ps.playing = false; }
    public void Clear(bool withChildren = true) { foreach (var ps in Systems(withChildren)) ps.particles.Clear(); }

    IEnumerable<ParticleSystem> Systems(bool withChildren)
        => withChildren ? gameObjectValue.GetComponentsInChildren<ParticleSystem>(true) : new[] { this };

    /// <summary>Emits particles from the shape with the main settings.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne(default, true);
    }

    /// <summary>Emits with given values; unset ones come from the main settings and the shape.</summary>
    public void Emit(EmitParams p, int count = 1)
    {
        for (int i = 0; i < count; i++) EmitOne(p, p.position == null || p.applyShapeToPosition);
    }

    void EmitOne(EmitParams p, bool useShape)
    {
        // At the cap the new particle is dropped and no old one makes room. Simulate has already
        // spent its count, so it is not made up later.
        if (particles.Count >= main.maxParticles) return;
        // Without the shape this direction stays along world Z, because only the shape branch
        // turns it by the transform.
        Vector3 pos = Vector3.Zero, dir = Vector3.UnitZ;
        if (useShape && shape.enabled)
        {
            switch (shape.shapeType)
            {
                case ParticleSystemShapeType.Sphere:
                    // The cube root spreads points evenly through the volume: a random value of
                    // 0.125 lands at half the radius, which encloses one eighth of the sphere.
                    dir = Random.onUnitSphere; pos = dir * shape.radius * MathF.Cbrt(Random.value); break;
                case ParticleSystemShapeType.Box:
                    pos = new Vector3(Random.Range(-0.5f, 0.5f), Random.Range(-0.5f, 0.5f), Random.Range(-0.5f, 0.5f)) * shape.scale; dir = Vector3.UnitZ; break;
                default:
                    {
                        // The same disc point sets both place and lean: the centre fires straight
                        // along Z, the rim leans by the full angle. The clamp to 89 degrees keeps
                        // the tangent from blowing up.
                        var c = Random.insideUnitCircle;
                        pos = new Vector3(c.X, c.Y, 0f) * shape.radius;
                        float spread = MathF.Tan(Math.Clamp(shape.angle, 0f, 89f) * Mathf.Deg2Rad);
                        dir = Vector3.Normalize(new Vector3(c.X * spread, c.Y * spread, 1f));
                        break;
                    }
            }
            pos = transform.TransformPoint(pos);
            dir = transform.TransformDirection(dir);
        }
        else pos = transform.position;
        // A given position is used as is, or offset by the shape when asked to.
        if (p.position is Vector3 given) pos = useShape ? given + (pos - transform.position) : given;
        var q = new Particle
        {
            position = pos,
            velocity = p.velocity ?? dir * main.startSpeed,
            size = p.startSize ?? main.startSize,
            startLifetime = p.startLifetime ?? main.startLifetime,
            color = p.startColor ?? main.startColor,
        };
        q.lifetime = q.startLifetime;
        particles.Add(q);
    }

    /// <summary>Current colour and size of a particle after its fade over life.</summary>
    public (Color color, float size) Appearance(in Particle q)
    {
        // Runs from 0 at birth to 1 at death: 1.25 s left of 5 gives 0.75, so the default end
        // colour leaves a quarter of the alpha. A zero start lifetime counts as fully aged, which
        // avoids dividing by zero.
        float t = q.startLifetime > 0f ? 1f - q.lifetime / q.startLifetime : 1f;
        var c = q.color * Color.Lerp(Color.white, main.endColor, t);
        return (c, q.size * Mathf.Lerp(1f, main.endSizeMultiplier, t));
    }

    public override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances by dt: emission by rate while playing, motion under gravity, ageing.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (playing)
        {
            playTime += dt;
            if (emission.enabled && emission.rateOverTime > 0f)
            {
                emitAccumulator += emission.rateOverTime * dt;
                int n = (int)emitAccumulator;
                emitAccumulator -= n;
                // Emitted before the loop below, so new particles are aged and moved by the whole
                // dt in this same call.
                Emit(n);
            }
            if (!main.loop && playTime >= main.duration) playing = false;
        }
        var g = new Vector3(0f, -9.81f * main.gravityModifier * dt, 0f);
        // Backwards, because removal fills the gap with the last element, which has already been
        // stepped; each particle is therefore aged once per call.
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var q = particles[i];
            q.lifetime -= dt;
            if (q.lifetime <= 0f) { particles[i] = particles[^1]; particles.RemoveAt(particles.Count - 1); continue; }
            // Velocity changes before position, so this step's gravity already affects the move.
            q.velocity += g;
            q.position += q.velocity * dt;
            particles[i] = q;
        }
    }

    internal override void EngineEnable() { Runtime.Current.render.Register(this); base.EngineEnable(); }
    internal override void EngineDisable() { Runtime.Current.render.Unregister(this); base.EngineDisable(); }
    internal override void EngineDestroy() { Runtime.Current.render.Unregister(this); base.EngineDestroy(); }
}
