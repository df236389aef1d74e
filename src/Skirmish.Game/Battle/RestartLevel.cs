using Skirmish.Game.Ui;

namespace Skirmish.Game.Battle;

/// <summary>A key for trying out levels: I loads the current level again.</summary>
public class RestartLevel : Behaviour
{
    public override void Update()
    {
        if (KeyBindings.GetDown(KeyBindings.RESTART)) SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }
}
