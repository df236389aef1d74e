namespace Skirmish.Game.World;

/// <summary>Shows the detailed model at graphics quality <see cref="hqLevel"/> and above, else the simple one.</summary>
public class QualitySwitcher : Behaviour
{
    public int hqLevel = 5;
    public GameObject? hqObject;
    /// <summary>Optional: without it, low quality shows nothing.</summary>
    public GameObject? lqObject;
    /// <summary>The model shown (none when low quality has no simple model).</summary>
    public GameObject? activeObject;

    public override void Awake()
    {
        bool hq = QualitySettings.GetQualityLevel() >= hqLevel;
        if (hqObject) hqObject!.SetActive(hq);
        if (lqObject) lqObject!.SetActive(!hq);
        activeObject = hq ? hqObject : lqObject;
    }
}
