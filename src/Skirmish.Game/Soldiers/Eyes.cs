using System.Collections;

namespace Skirmish.Game.Soldiers;

/// <summary>
/// Blinks the eyes of a face by moving the eye texture across its two frames (open at horizontal offset 0,
/// closed at 0.5): open for a random 2 to 8 s, closed for 0.2 s, from the moment it is created.
/// </summary>
public class Eyes : Behaviour
{
    public const float AUTO_MIN_OPEN_TIME = 2f;
    public const float AUTO_MAX_OPEN_TIME = 8f;
    public const float BLINK_TIME = 0.2f;
    const float OPEN_OFFSET = 0f, CLOSED_OFFSET = 0.5f;

    Material? material;

    public override void Awake()
    {
        var r = GetComponent<Renderer>();
        material = r ? r!.material : null;
    }

    // Routines stop when the object is switched off (a ragdoll twin put away): start again each time it comes on.
    public override void OnEnable() => AutoUpdateEye();

    /// <summary>Starts blinking again.</summary>
    public void AutoUpdateEye()
    {
        StopAllCoroutines();
        StartCoroutine(Blink());
    }

    public void ForceOpenEye()
    {
        StopAllCoroutines();
        Show(OPEN_OFFSET);
    }

    public void ForceCloseEye()
    {
        StopAllCoroutines();
        Show(CLOSED_OFFSET);
    }

    /// <summary>The frame shown: 0 open, 0.5 closed.</summary>
    public float shownOffset => material?.mainTextureOffset.X ?? OPEN_OFFSET;

    IEnumerator Blink()
    {
        while (true)
        {
            Show(OPEN_OFFSET);
            yield return new WaitForSeconds(FaceTiming.random.Range(AUTO_MIN_OPEN_TIME, AUTO_MAX_OPEN_TIME));
            Show(CLOSED_OFFSET);
            yield return new WaitForSeconds(BLINK_TIME);
        }
    }

    void Show(float x)
    {
        if (material != null) material.mainTextureOffset = new Vector2(x, 0f);
    }
}
