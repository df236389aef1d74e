namespace Skirmish.Game.Platform;

/// <summary>
/// "Delete my data": its button opens the confirmation pop-up; "Yes" asks the platform to remove the game's
/// data ("CleanPackageData"), "No" only closes the pop-up.
/// </summary>
public class ClearPackageData : Behaviour
{
    public GameObject? pop;
    public Button? yes, no;
    public string TestValue = ServiceButton.NONE;
    public bool FirstEnable;

    public override void Awake()
    {
        if (pop)
        {
            yes = pop!.transform.Find("Yes")?.GetComponent<Button>();
            no = pop.transform.Find("No")?.GetComponent<Button>();
            pop.SetActive(false);
        }
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(ShowPop);
        if (yes) yes!.onClick.AddListener(ClearData);
        if (no) no!.onClick.AddListener(HidePop);
    }

    void ShowPop()
    {
        if (pop) pop!.SetActive(true);
    }

    void HidePop()
    {
        if (pop) pop!.SetActive(false);
    }

    public void ClearData()
    {
        PlatformBridge.Call("CleanPackageData");
        HidePop();
    }
}
