// seam
namespace Skirmish.Game;

public class SoundBank : Behaviour
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioSource? audioSource;

    public void PlayRandom() { }
}
