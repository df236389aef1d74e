// seam
namespace Skirmish.Game;

public class SoundBank : Behaviour
{
    public void PlayRandom() { }
}
