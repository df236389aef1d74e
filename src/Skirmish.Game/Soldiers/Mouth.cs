using System.Collections;

namespace Skirmish.Game.Soldiers;

/// <summary>
/// Babbles: shows random "words" of mouth shapes from a sheet of four stacked shapes (shape i at vertical
/// offset 0.25 × i), 0.1 s a shape, with the resting mouth (offset 0.75) for 0.3 s between words.
/// Consecutive shapes always differ.
/// </summary>
public class Mouth : Behaviour
{
    public const float PHONEME_TIME = 0.1f;
    public const float WORD_PAUSE_TIME = 0.3f;
    public const int MIN_PHONEMES_PER_WORD = 4;
    public const int MAX_PHONEMES_PER_WORD = 8;
    const int SHAPES = 4;
    const float SHAPE_HEIGHT = 0.25f, RESTING_OFFSET = 0.75f;

    int phonemesPerWord = MIN_PHONEMES_PER_WORD;
    int lastPhoneme;
    Material? material;

    public override void Awake()
    {
        var r = GetComponent<Renderer>();
        material = r ? r!.material : null;
    }

    // Routines stop when the object is switched off (a ragdoll twin put away): start again each time it comes on.
    public override void OnEnable() => AutoTalk();

    /// <summary>Starts talking again.</summary>
    public void AutoTalk()
    {
        StopAllCoroutines();
        StartCoroutine(Talk());
    }

    /// <summary>Stops talking and shows the resting mouth.</summary>
    public void ForceIdle()
    {
        StopAllCoroutines();
        Show(RESTING_OFFSET);
    }

    /// <summary>The vertical offset shown.</summary>
    public float shownOffset => material?.mainTextureOffset.Y ?? RESTING_OFFSET;
    public int currentWordLength => phonemesPerWord;

    IEnumerator Talk()
    {
        while (true)
        {
            phonemesPerWord = FaceTiming.random.Range(MIN_PHONEMES_PER_WORD, MAX_PHONEMES_PER_WORD);
            for (int i = 0; i < phonemesPerWord; i++)
            {
                lastPhoneme = (lastPhoneme + FaceTiming.random.Range(1, SHAPES)) % SHAPES;
                Show(SHAPE_HEIGHT * lastPhoneme);
                yield return new WaitForSeconds(PHONEME_TIME);
            }
            Show(RESTING_OFFSET);
            yield return new WaitForSeconds(WORD_PAUSE_TIME);
        }
    }

    void Show(float y)
    {
        if (material != null) material.mainTextureOffset = new Vector2(0f, y);
    }
}
