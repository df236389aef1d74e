namespace Skirmish.Game.Battle;

/// <summary>A key for trying out levels: I loads the current level again.</summary>
public class RestartLevel : Behaviour
{
    public override void Update()
    {
        if (Input.GetKeyDown("i")) SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }
}
