using System.Globalization;
using Skirmish.Game.Battle;
using Skirmish.Game.Localisation;
using Skirmish.Game.Player;

namespace Skirmish.Game.Ui;

/// <summary>
/// After DEPLOY, until the spawn wave brings the player in: "deploying in N s" over the level's overview
/// picture, counting down to the wave that will spawn the player.
/// </summary>
public class DeployWaitUi : Behaviour
{
    public const string TEXT_KEY = "DEPLOYING IN {0} S";

    public Text? label;
    /// <summary>The part shown while waiting (the label and its backing).</summary>
    public GameObject? panel;

    public override void Update()
    {
        var player = FpsActorController.instance;
        bool waiting = player && player!.waitingForWave && player.actor && player.actor.dead && !LoadoutUi.IsOpen();
        if (panel && panel!.activeSelf != waiting) panel.SetActive(waiting);
        if (!waiting || !label || !ActorManager.instance) return;
        int seconds = Mathf.CeilToInt(ActorManager.instance!.SecondsToSpawnWave(player!.actor));
        label!.text = string.Format(CultureInfo.InvariantCulture, Localizor.GetLoc(TEXT_KEY), seconds);
    }
}
