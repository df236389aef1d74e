namespace Skirmish.Game.Battle;

/// <summary>A key for trying out levels: each press creates the template at the spawner.</summary>
public class Spawner : Behaviour
{
    public KeyCode key;
    public Template? template;

    public override void Update()
    {
        if (template != null && Input.GetKeyDown(key)) template.Instantiate(transform.position, transform.rotation);
    }
}
