using Skirmish.Game.Localisation;

namespace Skirmish.Game.Platform;

/// <summary>
/// A UI object for one of the platform's services. Each time it becomes active it asks the platform about
/// the service ("Set…" with its object's name, the answer's method and <see cref="TestValue"/>); an answer
/// of "-1" means there is none, and the object hides. A press of the button on the same object, and only
/// that, calls the service.
/// </summary>
public abstract class ServiceButton : Behaviour
{
    public const string NONE = "-1";

    public string TestValue = NONE;
    public bool FirstEnable;

    /// <summary>The platform call that asks about the service, the answer's method, and the call that uses it.</summary>
    protected abstract (string ask, string answer, string use) Calls { get; }

    public override void OnEnable()
    {
        var (ask, answer, use) = Calls;
        PlatformBridge.Call(ask, gameObject.name, answer, TestValue);
        if (FirstEnable) return;
        FirstEnable = true;
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(() => PlatformBridge.Call(use));
    }

    /// <summary>The platform's answer; true when the service exists.</summary>
    protected bool Answered(string value)
    {
        if (value != NONE) return true;
        Log.Write("隐藏" + gameObject.name);
        gameObject.SetActive(false);
        return false;
    }
}

/// <summary>The link to more games.</summary>
public class MoreGameManager : ServiceButton
{
    protected override (string ask, string answer, string use) Calls => ("SetMoreGame", "setMoreGame", "MoreGame");

    public void setMoreGame(string value) => Answered(value);

    public void MoreGame() => PlatformBridge.Call("MoreGame");
}

/// <summary>The privacy policy.</summary>
public class PolicyManager : ServiceButton
{
    protected override (string ask, string answer, string use) Calls => ("SetPolicy", "setPolicy", "Policy");

    public void setPolicy(string value) => Answered(value);

    public void Policy() => PlatformBridge.Call("Policy");
}

/// <summary>
/// The customer-service address, shown as "客服邮箱：" (in English "Customer service: ") + the platform's
/// answer + <see cref="mailDomain"/>.
/// </summary>
public class EmailManager : ServiceButton
{
    /// <summary>The text table's key of the label's start.</summary>
    public const string LABEL = "CUSTOMER SERVICE EMAIL";

    public Text? EmailNum;
    /// <summary>The customer-service mail domain the address is completed with.</summary>
    public string mailDomain = "";

    protected override (string ask, string answer, string use) Calls => ("SetEmail", "setEmail", "Email");

    public void setEmail(string value)
    {
        if (Answered(value) && EmailNum) EmailNum!.text = Localizor.GetLoc(LABEL) + value + mailDomain;
    }
}
