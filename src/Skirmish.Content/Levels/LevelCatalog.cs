namespace Skirmish.Content.Levels;

/// <summary>The battle levels by name. Each description is made once per run and then only read.</summary>
public static class LevelCatalog
{
    static readonly Lazy<LevelLayout> island = new(IslandLevel.Create);
    static readonly Lazy<LevelLayout> dustbowl = new(DustbowlLevel.Create);

    public static readonly string[] Names = { IslandLevel.NAME, DustbowlLevel.NAME };

    public static LevelLayout Get(string name) => name switch
    {
        IslandLevel.NAME => island.Value,
        DustbowlLevel.NAME => dustbowl.Value,
        _ => throw new ArgumentException($"no level named {name}", nameof(name)),
    };

    /// <summary>The scene of a battle level: its description, built into the scene being loaded.</summary>
    public static SceneDef Scene(string name) => new(name, () => LevelSceneBuilder.Build(Get(name)), Skirmish.Game.Battle.GameManager.BATTLE_SCENE);
}
