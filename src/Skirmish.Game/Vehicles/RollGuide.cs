namespace Skirmish.Game.Vehicles;

/// <summary>A flight guide that follows its parent's heading and pitch but not its roll.</summary>
public sealed class RollGuide : Behaviour
{
    public override void LateUpdate()
    {
        var e = transform.parent ? transform.parent!.eulerAngles : Vector3.Zero;
        transform.rotation = Quat.Euler(e.X, e.Y, 0f);
    }
}
