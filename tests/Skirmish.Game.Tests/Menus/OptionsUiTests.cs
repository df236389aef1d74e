/*
 * Checks the player's options from the stored keys through the Options record to the controls of
 * the options screen and back. Options.Load reads the keys from Settings, fills in defaults and
 * corrects bad values; the screen puts the record into its controls, and Save writes them to the
 * store while Cancel returns to what is stored. Some controls, such as the field of view, already
 * act while they are moved. The tests write keys or move controls, use Restart where a value has
 * to come from the saved store, and compare record, screen and store. OptionsUi keeps its current
 * screen and record in static members, which its static calls work on.
 */
using Skirmish.Game.Player;
using Skirmish.Game.Ui;
using Options = Skirmish.Game.Ui.OptionsUi.Options;

namespace Skirmish.Game.Tests.Menus;

public class OptionsUiTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the store, the engine and the
    /// screen are not carried over from one case to the next.
    /// </summary>
    readonly MenuFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void An_empty_store_gives_the_defaults()
    {
        var o = Options.Load();
        Assert.Equal(0.5f, o.mouseSensitivity);
        Assert.Equal(0.3f, o.sniperMultiplier);
        Assert.Equal(90f, o.fieldOfView);
        Assert.True(o.hitmarkers);
        // The throttle is the one helicopter axis that is inverted by default; the other three are
        // checked as false in the next line.
        Assert.True(o.heliInvertThrottle);
        Assert.False(o.heliInvertPitch || o.heliInvertYaw || o.heliInvertRoll || o.mouseInvert || o.toggleAim || o.toggleCrouch);
        Assert.Equal(Options.DIFFICULTY_NORMAL, o.difficulty);
        Assert.Equal(Options.HELICOPTER_TYPE_PRESET2, o.helicopterType);
        Assert.Equal(1f, o.masterVolume);
        Assert.Equal(0.2f, o.vegetationDensity);
        Assert.Equal(0.7f, o.vegetationDistance);
        Assert.True(o.autoReload);
    }

    /// <summary>
    /// Most rows land on the nearest limit: a sensitivity of 0 becomes 0.05 and a volume of 4
    /// becomes 1. The field of view differs: 400 gives the default 90 and not an upper limit, as
    /// 105 is accepted unchanged. The whole-number options are stored as floats here too and end at
    /// their first or last choice.
    /// </summary>
    [Theory]
    [InlineData(Options.MOUSE_SENSITIVITY, 0f, 0.05f)]
    [InlineData(Options.MOUSE_SENSITIVITY, 1.25f, 1.25f)]
    [InlineData(Options.SNIPER_MULTIPLIER, -3f, 0.05f)]
    [InlineData(Options.MASTER_VOLUME, 4f, 1f)]
    [InlineData(Options.MASTER_VOLUME, -1f, 0f)]
    [InlineData(Options.VEGETATION_DISTANCE, 1.5f, 1f)]
    [InlineData(Options.FIELD_OF_VIEW, 400f, 90f)]
    [InlineData(Options.FIELD_OF_VIEW, 105f, 105f)]
    [InlineData(Options.DIFFICULTY, 17f, Options.DIFFICULTY_HARD)]
    [InlineData(Options.HELICOPTER_TYPE, -4f, Options.HELICOPTER_TYPE_PRESET1)]
    public void Stored_values_are_floored_and_clamped_when_read_and_a_value_out_of_range_is_logged(string key, float stored, float read)
    {
        Settings.SetFloat(key, stored);
        // Capturing has to begin before Load, as the correction is logged while the values are
        // read.
        using var log = Log.CaptureLines();
        var o = Options.Load();
        // The last arm serves the field of view, so a row with a new key needs an arm of its own
        // or it would be compared with the wrong option.
        float value = key switch
        {
            Options.MOUSE_SENSITIVITY => o.mouseSensitivity,
            Options.SNIPER_MULTIPLIER => o.sniperMultiplier,
            Options.MASTER_VOLUME => o.masterVolume,
            Options.VEGETATION_DISTANCE => o.vegetationDistance,
            Options.DIFFICULTY => o.difficulty,
            Options.HELICOPTER_TYPE => o.helicopterType,
            _ => o.fieldOfView,
        };
        Assert.Equal(read, value);
        // A value that was changed on reading leaves one line that names its key, and a value
        // taken as it stands, such as 1.25 or 105, leaves none.
        Assert.Equal(stored == read ? 0 : 1, log.Lines.Count(l => l.StartsWith($"Stored {key} ")));
    }

    [Fact]
    public void A_bool_is_true_only_for_a_stored_one()
    {
        // Two is neither of the values a switch stores and must read as false. Hit markers are on
        // by default, so the zero stored for them shows that a stored value wins over the default.
        Settings.SetInt(Options.MOUSE_INVERT, 2);
        Settings.SetInt(Options.TOGGLE_AIM, 1);
        Settings.SetInt(Options.HITMARKERS, 0);
        var o = Options.Load();
        Assert.False(o.mouseInvert);
        Assert.True(o.toggleAim);
        Assert.False(o.hitmarkers);
    }

    [Fact]
    public void Switching_auto_reload_off_and_saving_leaves_reloading_automatic()
    {
        var ui = f.CreateOptions();
        ui.autoReload!.isOn = false;
        ui.Save();
        // The fallback of -1 tells a stored 0 from a missing key. The switch is thus saved as off,
        // yet the record reads it as on, both at once and after a restart.
        Assert.Equal(0, Settings.GetInt(Options.AUTO_RELOAD, -1));
        Assert.True(OptionsUi.GetOptions().autoReload);
        f.Restart();
        Assert.True(Options.Load().autoReload);
        // The screen shows what the record holds.
        Assert.True(ui.autoReload.isOn);
    }

    [Fact]
    public void Saving_stores_every_control_and_the_record_follows_the_store()
    {
        var ui = f.CreateOptions();
        OptionsUi.Show();
        ui.mouseSensitivity!.value = 1.2f;
        ui.masterVolume!.value = 0.5f;
        ui.mouseInvert!.isOn = true;
        ui.heliInvertThrottle!.isOn = false;
        ui.difficulty!.value = Options.DIFFICULTY_EASY;
        ui.Save();
        Assert.False(OptionsUi.IsOpen());
        // The restart comes before Load so that the values have to come from what Save wrote.
        f.Restart();
        var o = Options.Load();
        Assert.Equal(1.2f, o.mouseSensitivity, 4);
        Assert.Equal(0.5f, o.masterVolume, 4);
        Assert.True(o.mouseInvert);
        Assert.False(o.heliInvertThrottle);
        Assert.Equal(Options.DIFFICULTY_EASY, o.difficulty);
        // GetOptions hands out the current record itself and not a copy, so a caller that changes
        // it changes it for everyone.
        Assert.Same(OptionsUi.options, OptionsUi.GetOptions());
        Assert.Equal(Options.DIFFICULTY_EASY, OptionsUi.GetOptions().difficulty);
    }

    [Fact]
    public void Cancel_puts_the_stored_values_back()
    {
        var ui = f.CreateOptions();
        OptionsUi.Show();
        ui.mouseSensitivity!.value = 1.7f;
        ui.toggleAim!.isOn = true;
        ui.Cancel();
        Assert.False(OptionsUi.IsOpen());
        // Nothing was ever stored, so going back to the stored values means going back to the
        // defaults, here 0.5 and off. The missing key shows that Cancel wrote nothing.
        Assert.Equal(0.5f, ui.mouseSensitivity.value);
        Assert.False(ui.toggleAim.isOn);
        Assert.False(Settings.HasKey(Options.MOUSE_SENSITIVITY));
    }

    /// <summary>
    /// The three rows fit 1 − 80^(1 − volume): at full volume 1 − 1 = 0, at half 1 − 8.944 =
    /// −7.944, and at zero 1 − 80 = −79 decibels.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -7.944f)]
    [InlineData(0f, -79f)]
    public void The_volume_slider_sets_the_mixer_on_a_curve(float volume, float decibels)
    {
        // The volume is stored before the screen is made, because making the screen is what passes
        // it on to the mixer here.
        Settings.SetFloat(Options.MASTER_VOLUME, volume);
        f.CreateOptions();
        Assert.True(AudioMixer.main.GetFloat("volume", out float db));
        Assert.Equal(decibels, db, 2);
    }

    [Fact]
    public void The_field_of_view_slider_turns_the_camera_at_once_and_cancel_turns_it_back()
    {
        // The rig must exist before the slider is moved, since the slider acts on
        // PlayerFpParent.instance.
        var player = new PlayerFixtureScope();
        var ui = f.CreateOptions();
        var rig = PlayerFpParent.instance!;
        float before = rig.verticalFov;
        ui.fieldOfView!.value = 110f;
        Assert.Equal("110", ui.fieldOfViewLabel!.text);
        // The slider and its label hold the horizontal angle while the camera works with the
        // vertical one, hence the conversion.
        Assert.Equal(VerticalOf(110f), rig.verticalFov, 2);
        Assert.Equal(rig.verticalFov, rig.fpCamera.fieldOfView, 2);
        // Moving the slider is only a preview: the camera has turned but the store is untouched,
        // so Cancel has something to go back to.
        Assert.False(Settings.HasKey(Options.FIELD_OF_VIEW));
        ui.Cancel();
        Assert.Equal(before, rig.verticalFov, 2);
        player.Dispose();
    }

    /// <summary>
    /// Converts a horizontal angle into the vertical one for the current screen shape: the tangent
    /// of half the angle is divided by width over height. On a 16:9 screen 90 degrees gives 2 ·
    /// atan(1 / 1.778), about 58.7. The cast keeps the division of the two sizes from being cut to
    /// a whole number.
    /// </summary>
    static float VerticalOf(float horizontal)
        => 2f * MathF.Atan(MathF.Tan(horizontal * Mathf.Deg2Rad / 2f) / (Screen.width / (float)Screen.height)) * Mathf.Rad2Deg;

    /// <summary>A bare first-person rig in the fixture's engine.</summary>
    sealed class PlayerFixtureScope : IDisposable
    {
        readonly GameObject root;
        public PlayerFixtureScope()
        {
            root = new GameObject("Player");
            // The root and the soldier stay inactive while the rig is put together, so their
            // components do not start half wired. The soldier is then switched on before the root,
            // whose player was built around its actor.
            root.SetActive(false);
            var soldier = new GameObject("Soldier");
            soldier.SetActive(false);
            var actor = soldier.AddComponent<Skirmish.Game.Soldiers.Actor>();
            PlayerRig.Build(root, actor, false);
            soldier.SetActive(true);
            root.SetActive(true);
        }
        public void Dispose() => Object.DestroyImmediate(root);
    }

    /// <summary>
    /// Quality levels below 2 read the fast key and fall back to 0, so there is no vegetation
    /// unless the player asks for it. Higher levels read the ordinary key and fall back to 0.2.
    /// </summary>
    [Theory]
    [InlineData(5, Options.VEGETATION_DENSITY, 0.2f)]
    [InlineData(1, Options.FAST_VEGETATION_DENSITY, 0f)]
    [InlineData(0, Options.FAST_VEGETATION_DENSITY, 0f)]
    public void The_vegetation_density_has_a_key_of_its_own_at_low_quality(int quality, string key, float missing)
    {
        QualitySettings.SetQualityLevel(quality);
        Assert.Equal(key, Options.VegetationDensityKey);
        Assert.Equal(missing, Options.Load().vegetationDensity);
        // Both keys get different values, so the one read shows which key was used.
        Settings.SetFloat(Options.VEGETATION_DENSITY, 0.9f);
        Settings.SetFloat(Options.FAST_VEGETATION_DENSITY, 0.4f);
        Assert.Equal(quality < 2 ? 0.4f : 0.9f, Options.Load().vegetationDensity);
    }

    [Fact]
    public void A_quality_set_after_the_screen_was_made_takes_effect_on_reload()
    {
        Settings.SetFloat(Options.VEGETATION_DENSITY, 0.9f);
        Settings.SetFloat(Options.FAST_VEGETATION_DENSITY, 0.4f);
        var ui = f.CreateOptions();
        Assert.Equal(0.9f, OptionsUi.GetOptions().vegetationDensity);
        QualitySettings.SetQualityLevel(0);
        // The screen was made at the earlier quality and holds 0.9. Reload reads the options
        // again, now under the fast key, and updates the record and the slider without opening the
        // screen.
        OptionsUi.Reload();
        Assert.Equal(0.4f, OptionsUi.GetOptions().vegetationDensity);
        Assert.Equal(0.4f, ui.vegetationDensity!.value);
        Assert.False(OptionsUi.IsOpen());
    }

    [Fact]
    public void Saving_at_low_quality_stores_the_density_under_the_fast_key()
    {
        // The window applied a stored quality of 1 when it opened.
        DisplaySettings.Current = new DisplaySettings { qualityLevel = 1 };
        QualitySettings.SetQualityLevel(1);
        var ui = f.CreateOptions();
        Assert.True(OptionsUi.IsFastQuality());
        Assert.Equal(0f, ui.vegetationDensity!.value);
        ui.vegetationDensity.value = 0.35f;
        ui.Save();
        Assert.Equal(0.35f, Settings.GetFloat(Options.FAST_VEGETATION_DENSITY), 4);
        // The ordinary density stays unset, so a player who goes back to a higher quality finds
        // that setting as it was.
        Assert.False(Settings.HasKey(Options.VEGETATION_DENSITY));
    }

    [Fact]
    public void Vegetation_distance_can_be_moved_only_while_there_is_vegetation()
    {
        var ui = f.CreateOptions();
        OptionsUi.Show();
        // The two values lie on either side of the limit: 0.005 counts as no vegetation and 0.01
        // as some. A frame is run after each change before the slider is asked.
        ui.vegetationDensity!.value = 0.005f;
        f.Step();
        Assert.False(ui.vegetationDistance!.interactable);
        ui.vegetationDensity.value = 0.01f;
        f.Step();
        Assert.True(ui.vegetationDistance.interactable);
    }

    [Fact]
    public void Switching_hit_markers_on_shows_the_marker_for_a_fifth_of_a_second_of_real_time()
    {
        var ui = f.CreateOptions();
        // With the game's time stopped, a preview timed by the scaled clock would never end.
        Time.timeScale = 0f;
        // Hit markers are on by default, so they are switched off first to make the next
        // assignment a change that starts the preview.
        ui.hitmarkers!.isOn = false;
        Assert.False(ui.HitmarkerPreviewShowing);
        ui.hitmarkers.isOn = true;
        Assert.True(ui.HitmarkerPreviewShowing);
        // The two loops below stop shortly before and shortly after 0.2 seconds, which leaves room
        // for whole frames on both sides of the limit.
        float start = Time.unscaledTime;
        while (Time.unscaledTime - start < 0.17f) f.Step();
        Assert.True(ui.HitmarkerPreviewShowing);
        while (Time.unscaledTime - start < 0.25f) f.Step();
        Assert.False(ui.HitmarkerPreviewShowing);
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_newer_screen_replaces_the_older_and_survives_a_scene_load()
    {
        var first = f.CreateOptions();
        var second = f.CreateOptions();
        Assert.Same(second, OptionsUi.instance);
        Assert.False(Object.IsAlive(first));
        // Two empty scenes are enough here: loading the second one clears the first, and the
        // screen has to be kept through it.
        SceneManager.SetBuildList(new[] { new SceneDef("a", () => { }), new SceneDef("b", () => { }) });
        SceneManager.LoadScene(1);
        f.Step(2);
        Assert.True(Object.IsAlive(second));
        Assert.False(OptionsUi.IsOpen());
    }

    [Fact]
    public void Closing_the_screen_closes_an_open_list_too()
    {
        var ui = f.CreateOptions();
        OptionsUi.Show();
        ui.difficulty!.Show();
        Assert.True(ui.difficulty.expanded);
        // The list is closed along with the screen, or it would still be expanded when the screen
        // is shown again.
        OptionsUi.Hide();
        Assert.False(ui.difficulty.expanded);
    }

    [Fact]
    public void Outside_a_match_escape_backs_out_of_the_screen_without_saving()
    {
        var ui = f.CreateOptions();
        OptionsUi.Show();
        ui.toggleAim!.isOn = true;
        // With no pause menu about, the screen handles escape itself, and does so like Cancel: the
        // control goes back and no key is written.
        f.Press("escape");
        Assert.False(OptionsUi.IsOpen());
        Assert.False(ui.toggleAim.isOn);
        Assert.False(Settings.HasKey(Options.TOGGLE_AIM));
    }

    [Fact]
    public void Without_a_screen_show_and_hide_do_nothing()
    {
        // No screen has been created in this test, so the static calls have nothing to act on and
        // must return quietly. GetOptions still delivers a record, with the defaults.
        OptionsUi.Show();
        OptionsUi.SaveAndClose();
        Assert.False(OptionsUi.IsOpen());
        Assert.Equal(0.5f, OptionsUi.GetOptions().mouseSensitivity);
    }
}
