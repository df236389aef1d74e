/*
 * Records draw requests rather than drawing: each Overlay call appends one OverlayCommand to the
 * current runtime's render.overlay list, and commands exposes that same list for reading. Call
 * order is kept, so a Box added before a Label comes first in the list.
 */
namespace Skirmish.Engine;

/// <summary>Immediate drawing in <see cref="Behaviour.OnOverlay"/>: screen rects in pixels, y down from the top.</summary>
public static class Overlay
{
    public static void Label(Rect r, string text) => Runtime.Current.render.overlay.Add(new OverlayCommand(OverlayKind.Label, r, text, null, Color.white));
    public static void Label(Rect r, string text, Color color) => Runtime.Current.render.overlay.Add(new OverlayCommand(OverlayKind.Label, r, text, null, color));
    public static void DrawTexture(Rect r, Texture? t) => DrawTexture(r, t, Color.white);
    public static void DrawTexture(Rect r, Texture? t, Color tint) => Runtime.Current.render.overlay.Add(new OverlayCommand(OverlayKind.Texture, r, null, t, tint));
    public static void Box(Rect r, Color color) => Runtime.Current.render.overlay.Add(new OverlayCommand(OverlayKind.Box, r, null, null, color));
    /// <summary>Commands recorded in this frame's overlay pass.</summary>
    public static IReadOnlyList<OverlayCommand> commands => Runtime.Current.render.overlay;
}

public enum OverlayKind { Label, Texture, Box }
/// <summary>
/// Overlay fills text only for Label and passes texture only for Texture, where it may still be
/// null.
/// </summary>
public readonly record struct OverlayCommand(OverlayKind kind, Rect rect, string? text, Texture? texture, Color color);
