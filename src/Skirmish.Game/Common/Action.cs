namespace Skirmish.Game.Common;

/// <summary>
/// A timer: started for <see cref="lifetime"/> seconds of game time. <see cref="Done"/> reports the end one
/// call late (the first call after the time ran out still answers false), which lets a per-frame caller
/// run its "finish" step once; <see cref="TrueDone"/> has no such grace.
/// </summary>
public sealed class Action
{
    public float lifetime;
    public float end;
    public bool lied = true;

    public Action(float lifetime) { this.lifetime = lifetime; }

    public void Start()
    {
        end = Time.time + lifetime;
        lied = false;
    }

    public void StartLifetime(float x)
    {
        lifetime = x;
        Start();
    }

    public void Stop()
    {
        end = 0f;
        lied = true;
    }

    public float Remaining() => end - Time.time;

    public float Ratio() => lifetime <= 0f ? 1f : Mathf.Clamp01(1f - Remaining() / lifetime);

    public bool TrueDone() => end <= Time.time;

    public bool Done()
    {
        if (end > Time.time) return false;
        if (lied) return true;
        lied = true;
        return false;
    }
}
