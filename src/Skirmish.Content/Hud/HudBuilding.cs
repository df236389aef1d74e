using Skirmish.Game.Common;

namespace Skirmish.Content.Hud;

/// <summary>Builder shorthand for the HUD layouts: hands an element's component to a field of a screen component.</summary>
static class HudBuilding
{
    public static UiBuilder Into<T>(this UiBuilder b, Action<T> assign) where T : class
    {
        assign(b.gameObject.GetComponent<T>()!);
        return b;
    }

    public static UiBuilder IntoObject(this UiBuilder b, Action<GameObject> assign)
    {
        assign(b.gameObject);
        return b;
    }
}
