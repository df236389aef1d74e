// seam
namespace Skirmish.Game;

public class Vehicle : Behaviour
{
    public float GetHealthRatio() => 1f;
}
