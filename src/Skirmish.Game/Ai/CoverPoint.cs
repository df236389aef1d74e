// seam
namespace Skirmish.Game.Ai;

public class CoverPoint : Behaviour
{
    public enum Type { LeanLeft = 0, LeanRight = 1, Crouch = 2 }

    public Type type;
    public bool taken;
}
