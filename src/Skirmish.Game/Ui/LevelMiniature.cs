namespace Skirmish.Game.Ui;

/// <summary>Marks a level's model on the command room's map.</summary>
public class LevelMiniature : Behaviour
{
}
