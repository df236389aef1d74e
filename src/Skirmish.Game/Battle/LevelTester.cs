namespace Skirmish.Game.Battle;

/// <summary>Gives a level opened on its own (not through the menu) the managers it needs.</summary>
public class LevelTester : Behaviour
{
    public const string MANAGERS_TEMPLATE = "_Managers";

    public override void Awake()
    {
        if (GameManager.instance) return;
        var managers = Resources.Load<Template>(MANAGERS_TEMPLATE);
        if (managers == null)
        {
            Log.Write($"No template named {MANAGERS_TEMPLATE}");
            return;
        }
        managers.Instantiate();
    }
}
