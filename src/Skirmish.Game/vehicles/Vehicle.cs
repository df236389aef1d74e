// seam
namespace Skirmish.Game;

public class Vehicle : Behaviour
{
    public Actor.TargetType targetType = Actor.TargetType.Unarmored;
    /// <summary>
    /// An empty array rather than null, so loops need no check; its length is fixed, so seats are
    /// added by assigning a new array.
    /// </summary>
    public Seat[] seats = Array.Empty<Seat>();
    public bool dead;

    public virtual Vector3 Velocity() => Vector3.Zero;
    public void Damage(float amount) { }

    public float GetHealthRatio() => 1f;
}
