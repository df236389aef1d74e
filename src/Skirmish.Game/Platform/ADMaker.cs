namespace Skirmish.Game.Platform;

/// <summary>Asks for an advertisement when its UI object first runs, each time it becomes active, or on each press of its button.</summary>
public class ADMaker : Behaviour
{
    public enum ADShowPoint { FirstFrame = 0, OnEnable = 1, OnPress = 2 }

    public ADShowPoint ShowTime = ADShowPoint.OnEnable;
    public ADManager.ADName AD = ADManager.ADName.None;

    public override void Awake()
    {
        if (ShowTime == ADShowPoint.OnPress && GetComponent<Button>() is { } button) button.onClick.AddListener(Show);
    }

    public override void Start()
    {
        if (ShowTime == ADShowPoint.FirstFrame) Show();
    }

    public override void OnEnable()
    {
        if (ShowTime == ADShowPoint.OnEnable) Show();
    }

    void Show() => ADManager.ShowAD(AD);
}
