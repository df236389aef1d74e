// seam
namespace Skirmish.Game;

public class SoundBank : Behaviour
{
    /// <summary>
    /// Starts empty rather than null, so its length can be read before clips are assigned.
    /// </summary>
    public AudioClip[] clips = [];
    public AudioSource? audioSource;

    public void PlayRandom() { }
}
