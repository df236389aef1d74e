namespace Skirmish.Engine.Navigation;

// Minimal shell so the engine builds; the navigation layer owns and replaces this file.
public sealed class NavigationSystem
{
    public NavigationSystem() { }

    /// <summary>Delivers finished path searches on the main thread (called once per frame by the engine).</summary>
    public void DeliverCompletions() { }
}
