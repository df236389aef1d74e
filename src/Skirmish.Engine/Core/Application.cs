namespace Skirmish.Engine;

/// <summary>The running application: game code asks it to end; the window loop and headless runs stop on it.</summary>
public static class Application
{
    /// <summary>Set once something asked the application to end.</summary>
    public static bool quitRequested;

    public static void Quit() => quitRequested = true;
}
