using Skirmish.Game.Soldiers;
// seam
namespace Skirmish.Game.Vehicles;

public class Vehicle : Behaviour
{
    public Actor.TargetType targetType = Actor.TargetType.Unarmored;
    public Seat[] seats = Array.Empty<Seat>();
    public bool dead;
    public bool burning;
    public float spotChanceMultiplier = 3f;
    public int ownerTeam = -1;
    public bool claimedByPlayer;
    public bool exitWhenTakingFire;
    public Vector2 avoidanceSize = new(1f, 1f);
    public float pathingRadius;

    public virtual Vector3 Velocity() => Vector3.Zero;
    public void Damage(float amount) { }
    public virtual bool ShouldBeAvoided() => false;
    public bool IsCoarseOverlapping(Vector3 point, float lineRadius) => false;
    public bool CoarseLineOverlap(Vector3 origin, Vector3 target, float lineRadius) => false;
    public bool AiShouldEnter() => false;
    public bool IsFull() => false;
    public bool HasUnclaimedSeats() => false;
    public int EmptySeats() => 0;
    public bool HasDriver() => false;
    public void ClaimSeat() { }
    public void DropSeatClaim() { }
    public void MarkTakingFire() { }

    public Texture2D? blip;

    public float GetHealthRatio() => 1f;
}
