namespace Skirmish.Game.Vehicles;

/// <summary>A flight guide that keeps its parent's heading and stays level: a horizon that does not pitch or roll.</summary>
public sealed class PitchRollGuide : Behaviour
{
    public override void LateUpdate()
    {
        float heading = transform.parent ? transform.parent!.eulerAngles.Y : 0f;
        transform.rotation = Quat.Euler(0f, heading, 0f);
    }
}
