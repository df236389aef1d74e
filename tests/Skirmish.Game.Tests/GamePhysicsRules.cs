using System.Runtime.CompilerServices;
using Skirmish.Game.Common;

namespace Skirmish.Game.Tests;

/// <summary>Every engine the game tests make has the game's layer rules, as the game's own start gives them.</summary>
static class GamePhysicsRules
{
    [ModuleInitializer]
    internal static void Use() => Layers.ConfigurePhysics();
}
