/*
 * Builds the pilot's overlay on the HUD canvas in one pass, passing the readouts, notice, horizon
 * and stick to a PilotDisplay component through callbacks, and leaves the overlay hidden.
 */
using Skirmish.Game.Localisation;
using Skirmish.Game.Ui;

namespace Skirmish.Content.Hud;

/// <summary>The pilot's readouts: a strip under the vehicle bar, the horizon line across the middle and the stick's box.</summary>
public static class PilotDisplayLayout
{
    static readonly Color READOUT = new(0.55f, 1f, 0.6f, 0.95f);
    static readonly Color SHADE = new(0f, 0f, 0f, 0.35f);
    static readonly Color HORIZON = new(0.55f, 1f, 0.6f, 0.55f);

    public static void Build(UiBuilder canvas)
    {
        // Sits on the canvas object, not on the panel, so hiding the panel does not deactivate
        // this component.
        var display = canvas.gameObject.AddComponent<PilotDisplay>();
        display.halfHeight = HudLayout.REFERENCE.Y / 2f;
        canvas.Empty("Pilot display").Stretch().IntoObject(o => display.panel = o).With(d =>
        {
            // Hangs from the top edge: 88 down and 30 high, it ends at 118, leaving 4 units above
            // the notice at 122.
            d.Empty("Readouts").Anchor(0.5f, 1f).Pivot(0.5f, 1f).Pos(0f, -88f).Size(420f, 30f).With(r =>
            {
                r.Panel("Shade", SHADE).Stretch().Raycast(false);
                // With zero size the anchors alone set the width, 0.3 × 420 = 126; Pos then shifts
                // the whole box 10 right as a margin.
                r.Label("Rotor", "ROTOR", 18, TextAnchor.MiddleLeft, READOUT, false).Anchors(0f, 0f, 0.3f, 1f).Size(0f, 0f).Pos(10f, 0f).Into<Text>(c => display.rotor = c);
                r.Label("Height", "HEIGHT", 18, TextAnchor.MiddleCenter, READOUT, false).Anchors(0.3f, 0f, 0.65f, 1f).Size(0f, 0f).Into<Text>(c => display.height = c);
                r.Label("Speed", "SPEED", 18, TextAnchor.MiddleRight, READOUT, false).Anchors(0.65f, 0f, 1f, 1f).Size(0f, 0f).Pos(-10f, 0f).Into<Text>(c => display.speed = c);
            });
            d.Label("Notice", "ROTOR SPINNING UP", 20, TextAnchor.MiddleCenter, READOUT, false).Anchor(0.5f, 1f).Pivot(0.5f, 1f).Pos(0f, -122f).Size(420f, 28f)
                .Add<LocalizeText>().Into<Text>(c => display.notice = c);
            // The horizon: a long thin line with a gap in the middle, where the nose marker sits.
            d.Empty("Horizon").Anchor(0.5f, 0.5f).Size(0f, 0f).Into<RectTransform>(c => display.horizon = c).With(h =>
            {
                // Pivots on the inner ends put the halves at -280 to -60 and 60 to 280, a gap of
                // 120.
                h.Panel("Left", HORIZON).Anchor(0.5f, 0.5f).Pivot(1f, 0.5f).Pos(-60f, 0f).Size(220f, 2f).Raycast(false);
                h.Panel("Right", HORIZON).Anchor(0.5f, 0.5f).Pivot(0f, 0.5f).Pos(60f, 0f).Size(220f, 2f).Raycast(false);
            });
            // A child of the panel rather than of the horizon, so moving the horizon leaves it
            // centred.
            d.Panel("Nose", READOUT).Anchor(0.5f, 0.5f).Size(24f, 2f).Raycast(false);
            d.Panel("Stick box", SHADE).Anchor(1f, 0f).Pivot(1f, 0f).Pos(-24f, 170f).Size(70f, 70f).Raycast(false).With(b =>
            {
                b.Panel("Cross x", HORIZON).Anchor(0.5f, 0.5f).Size(60f, 1f).Raycast(false);
                b.Panel("Cross y", HORIZON).Anchor(0.5f, 0.5f).Size(1f, 60f).Raycast(false);
                // Centred anchors make position zero the middle of the box; the 8-unit dot can
                // move (70 - 8) / 2 = 31 units each way before crossing the edge.
                b.Panel("Stick", READOUT).Anchor(0.5f, 0.5f).Size(8f, 8f).Raycast(false).Into<RectTransform>(c => display.stick = c);
            });
        });
        display.panel!.SetActive(false);
    }
}
