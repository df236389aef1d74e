namespace Skirmish.Game.Tests.Localisation;

/// <summary>
/// Cases that touch the process-wide text table, language selector or score instance run alone, never
/// beside another class of this project.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class StaticsCollection
{
    public const string NAME = "Localisation and score statics";
}
