namespace Skirmish.Game.Weapons;

/// <summary>Plays one of several clips at random, never the same clip twice in a row when it has two or more.</summary>
public class SoundBank : Behaviour
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioSource? audioSource;
    int lastIndex;

    public override void Start()
    {
        if (!audioSource) audioSource = GetComponent<AudioSource>();
        lastIndex = Random.Range(0, clips.Length);
        if (audioSource && audioSource!.playOnAwake)
        {
            audioSource.Stop();
            PlayRandom();
        }
    }

    public void PlayRandom()
    {
        if (clips.Length == 0 || !audioSource) return;
        lastIndex = (lastIndex + Random.Range(1, clips.Length)) % clips.Length;
        audioSource!.PlayOneShot(clips[lastIndex]);
    }
}
