namespace Skirmish.Game.Soldiers;

/// <summary>
/// The faces' own random source for blinks and words. Faces only show, so they never draw from the match's
/// source: a match plays out the same whatever its faces do.
/// </summary>
static class FaceTiming
{
    internal static readonly EngineRandom random = new(24);
}
