namespace Skirmish.Game.World;

/// <summary>Marks the model of the level that the command map shows.</summary>
public class LevelMiniature : Behaviour
{
}
