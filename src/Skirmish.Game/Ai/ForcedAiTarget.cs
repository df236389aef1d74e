using Skirmish.Game.Soldiers;
// seam
namespace Skirmish.Game.Ai;

public class ForcedAiTarget : Actor
{
}
