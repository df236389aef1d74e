// seam
namespace Skirmish.Game;

public class LoadoutUi : Behaviour
{
    public static LoadoutUi? instance;
    public WeaponManager.LoadoutSet loadout = new();
    public Canvas? uiCanvas;
    public bool hasBeenOpen;

    public override void Awake()
    {
        // The static methods act on this one object; if several wake, the last one replaces the
        // others.
        instance = this;
        // Without a Canvas on the same object, Show and Hide do nothing and IsOpen stays false.
        uiCanvas = GetComponent<Canvas>();
    }

    public static void Show()
    {
        if (!instance || !instance!.uiCanvas) return;
        instance.uiCanvas!.enabled = true;
        instance.hasBeenOpen = true;
    }

    public static void Hide()
    {
        // Leaves hasBeenOpen alone, so HasBeenOpen remains true after the first successful Show.
        if (instance && instance!.uiCanvas) instance.uiCanvas!.enabled = false;
    }

    /// <summary>
    /// Reads the canvas itself, so a canvas enabled by other means counts as open although
    /// HasBeenOpen may still be false.
    /// </summary>
    public static bool IsOpen() => instance && instance!.uiCanvas && instance.uiCanvas!.enabled;
    public static bool HasBeenOpen() => instance && instance!.hasBeenOpen;
}
