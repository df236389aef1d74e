// seam
namespace Skirmish.Game;

/// <summary>
/// Adds no members: it behaves exactly as an Actor and differs only by type.
/// </summary>
public class ForcedAiTarget : Actor
{
}
