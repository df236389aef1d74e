using System.Runtime.CompilerServices;
using Skirmish.Engine;

namespace Skirmish.Tests;

/// <summary>
/// Tests never read or write the user's own folders: a stored loadout would change what the player spawns
/// with, and the navigation cache of a checkout under test must not replace or delete the user's. The
/// whole test process, and every game process it starts, uses a fresh folder of its own under the
/// temporary folder, removed when the process ends.
/// </summary>
public static class TestFolders
{
    /// <summary>Everything the tests write outside their own temporary folders goes under here.</summary>
    public static readonly string root = Path.Combine(Path.GetTempPath(), $"skirmish-tests-{Environment.ProcessId}");
    public static string Settings => Path.Combine(root, "config");
    public static string NavigationCache => Path.Combine(root, "cache");

    [ModuleInitializer]
    internal static void Use()
    {
        Environment.SetEnvironmentVariable("SKIRMISH_CONFIG_DIR", Settings);
        Environment.SetEnvironmentVariable("SKIRMISH_CACHE_DIR", NavigationCache);
        Skirmish.Engine.Settings.UseFolder(null);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, true); } catch (DirectoryNotFoundException) { } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }

    /// <summary>
    /// The environment of a game process started by a test: the home and desktop folders (where the
    /// graphics driver and the font library keep caches) point into the test folder too.
    /// </summary>
    public static Dictionary<string, string> ChildEnvironment()
    {
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        return new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_CACHE_HOME"] = Path.Combine(home, ".cache"),
            ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
            ["XDG_STATE_HOME"] = Path.Combine(home, ".local", "state"),
        };
    }
}
