using Skirmish.Game.Ui;

namespace Skirmish.Content.Runs;

/// <summary>
/// For benchmarks and checks that cannot tap the screen: presses DEPLOY with the stored loadout as soon as
/// the loadout screen opens, once per match.
/// </summary>
public sealed class AutoDeploy : Behaviour
{
    bool done;

    public override void Update()
    {
        if (done || !LoadoutUi.IsOpen()) return;
        done = true;
        LoadoutUi.instance!.OnDeployClick();
    }
}
