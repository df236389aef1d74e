namespace Skirmish.Game.Player;

/// <summary>
/// A damped spring pulling <see cref="position"/> back to zero, integrated in a few sub-steps per frame so
/// that a stiff spring stays stable at low frame rates, and clamped per axis.
/// </summary>
public sealed class Spring
{
    public float spring;
    public float drag;
    public Vector3 position;
    public Vector3 velocity;
    public Vector3 min;
    public Vector3 max;
    public int iterations;

    public Spring(float spring, float drag, Vector3 min, Vector3 max, int iterations)
    {
        this.spring = spring;
        this.drag = drag;
        this.min = min;
        this.max = max;
        this.iterations = iterations;
    }

    public void AddVelocity(Vector3 delta) => velocity += delta;

    /// <summary>Advances one frame of game time.</summary>
    public void Update() => Update(Time.deltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds in <see cref="iterations"/> equal sub-steps.</summary>
    public void Update(float dt)
    {
        if (iterations <= 0) return;
        float h = dt / iterations;
        for (int i = 0; i < iterations; i++)
        {
            velocity -= (position * spring + velocity * drag) * h;
            position += velocity * h;
            position = Vector3.Clamp(position, min, max);
        }
    }
}
