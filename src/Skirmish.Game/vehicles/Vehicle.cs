// seam
namespace Skirmish.Game;

public class Vehicle : Behaviour
{
    public Actor.TargetType targetType = Actor.TargetType.Unarmored;

    public virtual Vector3 Velocity() => Vector3.Zero;

    public float GetHealthRatio() => 1f;
}
