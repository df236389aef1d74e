/*
 * Builds a camera, a click sound and one canvas laid out for 1280 by 720, so that the common
 * widgets can be seen and tried without a match. Build does all the work in one pass: a header
 * across the top, an options panel on the left half and a list with pictures on the right half.
 * The buttons, toggles and drop-down share the local Click function; the slider instead writes its
 * value into a label. Gradient paints the texture for the picture.
 */
using Skirmish.Content.Sounds;
using Skirmish.Engine;

namespace Skirmish.Content.Samples;

/// <summary>
/// A screen that shows the UI toolkit at work (window tests and eyeballing): Chinese and English text,
/// a slider with its value, a toggle, a drop-down, buttons that click, a scroll list and a picture.
/// </summary>
public static class UiSampleScene
{
    public const string NAME = "ui-sample";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = new Color(0.12f, 0.14f, 0.18f);
        cam.AddComponent<AudioListener>();
        var click = cam.AddComponent<AudioSource>();
        // The source is given no clip of its own; Click passes it one at each press.
        click.playOnAwake = false;
        // FirstOrDefault yields null when the mixer has no group matching "UI", and that null is
        // assigned as it is.
        click.outputAudioMixerGroup = AudioMixer.main.FindMatchingGroups("UI").FirstOrDefault();
        void Click() => click.PlayOneShot(SoundLibrary.Get("ui_click"));

        var ui = UiBuilder.Canvas("Sample UI", referenceResolution: new Vector2(1280, 720));
        ui.Panel("Header", new Color(0.2f, 0.35f, 0.6f, 0.95f)).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Size(0, 90).With(h =>
        {
            h.Label("Title", "战地指挥 Skirmish", 40, TextAnchor.MiddleLeft).Stretch(30, 0, 30, 0);
            h.Label("Subtitle", "界面示例 · UI sample", 22, TextAnchor.MiddleRight, new Color(0.85f, 0.9f, 1f)).Stretch(30, 0, 30, 0);
        });

        // The 120 leaves 30 units below the 90-high header. The inner insets of 15, here and on
        // the right panel, add up to a gap of 30 between the two, equal to the outer margins.
        var left = ui.Panel("Options", new Color(0f, 0f, 0f, 0.45f)).Anchors(0, 0, 0.5f, 1).Inset(30, 30, 15, 120);
        left.With(p =>
        {
            // The anchors stretch across the panel, so a width of -40 means the panel's width less
            // 40: a margin of 20 on each side.
            p.Label("Heading", "选项 Options", 28, TextAnchor.UpperLeft).Anchors(0, 1, 1, 1).Pivot(0, 1).Pos(20, -16).Size(-40, 40);
            // The slider's handler captures this variable before the label exists. Keep fills it
            // two statements later, so the handler must not run until then.
            Text valueText = null!;
            p.Label("VolumeLabel", "音量 Volume", 22, TextAnchor.MiddleLeft).Anchors(0, 1, 0, 1).Pivot(0, 1).Pos(20, -80).Size(200, 36);
            p.Slider("Volume", 0, 100, 70, v => valueText.text = $"{v:0}%", wholeNumbers: true).Anchors(0, 1, 0, 1).Pivot(0, 1).Pos(220, -86).Size(260, 24);
            // The starting text is written by hand to match the slider's initial 70; change both
            // together.
            p.Label("VolumeValue", "70%", 22, TextAnchor.MiddleLeft).Anchors(0, 1, 0, 1).Pivot(0, 1).Pos(495, -80).Size(80, 36).Keep(out valueText);
            p.Toggle("Hitmarkers", "命中标记 Hit markers", true, _ => Click(), 22).Anchors(0, 1, 0, 1).Pivot(0, 1).Pos(20, -140).Size(360, 34);
            p.Toggle("AutoReload", "自动装弹 Auto reload", false, _ => Click(), 22).Anchors(0, 1, 0, 1).Pivot(0, 1).Pos(20, -190).Size(360, 34);
            p.Label("DifficultyLabel", "难度 Difficulty", 22, TextAnchor.MiddleLeft).Anchors(0, 1, 0, 1).Pivot(0, 1).Pos(20, -250).Size(200, 36);
            p.Dropdown("Difficulty", new[] { "简单 Easy", "普通 Normal", "困难 Hard" }, 1, _ => Click(), 20).Anchors(0, 1, 0, 1).Pivot(0, 1).Pos(220, -250).Size(260, 36);
            p.Label("Note", "这段文字会自动换行，以适应面板的宽度。This paragraph wraps to the width of its panel.", 20, TextAnchor.UpperLeft, new Color(0.85f, 0.85f, 0.85f))
                .Anchors(0, 0, 1, 0).Pivot(0, 0).Pos(20, 90).Size(-40, 90);
            p.Button("Start", "开始 Start", Click, 24, new Color(0.2f, 0.55f, 0.3f, 1f)).Anchors(0, 0, 0, 0).Pivot(0, 0).Pos(20, 20).Size(200, 54);
            p.Button("Back", "返回 Back", Click, 24).Anchors(0, 0, 0, 0).Pivot(0, 0).Pos(240, 20).Size(200, 54);
        });

        var right = ui.Panel("Lists", new Color(0f, 0f, 0f, 0.45f)).Anchors(0.5f, 0, 1, 1).Inset(15, 30, 30, 120);
        right.With(p =>
        {
            p.Label("Heading", "武器 Weapons", 28, TextAnchor.UpperLeft).Anchors(0, 1, 1, 1).Pivot(0, 1).Pos(20, -16).Size(-40, 40);
            // The content height is twelve rows of 50 plus the 10 above the first. The last row, i
            // = 11, starts at 560 and ends at 604, inside the 610. Adding a name below means
            // raising the 12 here.
            p.ScrollView("Arsenal", out var content, 12 * 50 + 10).Anchors(0, 0, 0.6f, 1).Inset(20, 20, 10, 70);
            string[] names = { "步枪 Rifle", "手枪 Pistol", "冲锋枪 SMG", "霰弹枪 Shotgun", "狙击枪 Sniper", "机枪 MG", "火箭筒 Launcher", "手雷 Grenade", "扳手 Wrench", "望远镜 Binoculars", "夜视仪 Night vision", "医疗包 Medkit" };
            for (int i = 0; i < names.Length; i++)
                content.Button("Entry " + i, names[i], Click, 20).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -10 - 50 * i).Size(-20, 44);
            p.RawImage("Picture", Gradient(), Color.white).Anchors(0.6f, 0.5f, 1, 1).Inset(10, 20, 20, 70);
            p.Image("Swatch", null, new Color(0.9f, 0.5f, 0.1f, 1f)).Anchors(0.6f, 0, 1, 0.5f).Inset(40, 50, 50, 40).Rotate(8f);
        });
    }

    /// <summary>A small colour ramp, to show textured drawing (red to blue across, dark to light up).</summary>
    static Texture2D Gradient()
    {
        // Dividing by 63f, not 64, lets the last column and row reach the full value: red runs
        // from 1 to 0, blue from 0 to 1 and green from 0.3 up to 0.8.
        var t = new Texture2D(64, 64) { name = "gradient" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, new Color(1f - x / 63f, 0.3f + 0.5f * y / 63f, x / 63f, 1f));
        t.Apply();
        return t;
    }
}
