using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.Templates;

/// <summary>
/// "_Managers": the object a battle level gets when it is opened without the menu, carrying the manager
/// components of a match; it survives level loads (its game manager marks it so).
/// </summary>
public static class ManagersTemplate
{
    public const string NAME = "_Managers";

    public static readonly Template Managers = new(NAME, Build);

    static GameObject Build()
    {
        var go = new GameObject(NAME);
        var game = go.AddComponent<GameManager>();
        game.ingameUiTemplate = Hud.HudTemplates.Hud;
        game.playerTemplate = SoldierTemplates.Player;
        game.spectatorCameraTemplate = SpectatorTemplate.Spectator;
        go.AddComponent<ActorManager>().actorTemplate = SoldierTemplates.Bot;
        go.AddComponent<CoverManager>();
        World.DecalContent.Equip(go.AddComponent<DecalManager>());
        Arsenal.Arsenal.Create(go.transform);
        return go;
    }

    /// <summary>Makes the content's templates loadable by name.</summary>
    public static void Register()
    {
        Resources.Register(Managers);
        Resources.Register(SoldierTemplates.Bot);
        Resources.Register(SoldierTemplates.Player);
    }
}
