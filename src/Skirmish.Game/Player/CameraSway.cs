namespace Skirmish.Game.Player;

/// <summary>Lets its object drift slowly around where it stood at the first frame (a hand-held look).</summary>
public sealed class CameraSway : Behaviour
{
    Vector3 origin;

    public override void Start() => origin = transform.position;

    public override void Update()
    {
        float t = Time.time;
        transform.position = origin + 0.1f * new Vector3(MathF.Sin(31f * 0.001f * t), MathF.Sin(83f * 0.001f * t), MathF.Sin(23f * 0.001f * t));
    }
}
