using System.Runtime.CompilerServices;
using Skirmish.Engine;

namespace Skirmish.Tests;

/// <summary>
/// Tests never read or write the user's own settings (a stored loadout would change what the player
/// spawns with): the whole test process uses a fresh folder of its own.
/// </summary>
static class TestSettingsFolder
{
    [ModuleInitializer]
    internal static void Use()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"skirmish-test-settings-{Environment.ProcessId}");
        Environment.SetEnvironmentVariable("SKIRMISH_CONFIG_DIR", dir);
        Settings.UseFolder(null);
    }
}
