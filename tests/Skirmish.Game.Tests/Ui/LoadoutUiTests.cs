/*
 * Checks the loadout screen: which weapon entry sits in which place, what is written to Settings,
 * and how the arsenal lists look and react. Settings holds each stored place as an index into the
 * arsenal, with -1 for a place left empty. The arsenal and any stored values must therefore exist
 * before the screen is created, because it reads them at that point. LoadoutUiTests mostly drives
 * the screen by direct calls, in the order open, inspect, finalize; LoadoutListTests lays the
 * lists out and uses taps and drags.
 */
using Skirmish.Game.Localisation;
using Skirmish.Game.Ui;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Ui;

public class LoadoutUiTests : IDisposable
{
    readonly UiFixture f = new();
    public void Dispose() => f.Dispose();

    // Arsenal order is the stored identity: 0 RIFLE, 1 CARBINE, 2 PISTOL, 3 FRAG, 4 MEDIPACK, 5 AMMO BAG, 6 LAUNCHER, 7 MORTAR.
    WeaponManager Arsenal() => UiFixture.CreateArsenal(
        ("RIFLE", WeaponManager.WeaponSlot.Primary), ("CARBINE", WeaponManager.WeaponSlot.Primary),
        ("PISTOL", WeaponManager.WeaponSlot.Secondary), ("FRAG", WeaponManager.WeaponSlot.Gear),
        ("MEDIPACK", WeaponManager.WeaponSlot.Gear), ("AMMO BAG", WeaponManager.WeaponSlot.Gear),
        ("LAUNCHER", WeaponManager.WeaponSlot.LargeGear), ("MORTAR", WeaponManager.WeaponSlot.LargeGear));

    /// <summary>
    /// Call this after Arsenal() and after writing to Settings: the loadout is filled while the
    /// screen is being created, so later changes to the store would not show in it.
    /// </summary>
    LoadoutUi Screen()
    {
        f.CreateHud();
        return LoadoutUi.instance!;
    }

    /// <summary>
    /// The same words serve as Settings keys and as the slot names given to OpenArsenal. The order
    /// matches that of Places.
    /// </summary>
    static readonly string[] KEYS = { "primary", "secondary", "gear1", "gear2", "gear3" };

    /// <summary>
    /// Turns a loadout into five names in the order of KEYS, with "-" for an empty place, so that
    /// one comparison covers the whole loadout and a failure reads clearly.
    /// </summary>
    static string[] Places(WeaponManager.LoadoutSet l) =>
        new[] { l.primary, l.secondary, l.gear1, l.gear2, l.gear3 }.Select(e => e?.name ?? "-").ToArray();

    /// <summary>Chooses an entry (or none) for a place as the player would: open the list, inspect, select.</summary>
    static void Choose(LoadoutUi ui, string slot, WeaponManager.WeaponEntry? entry)
    {
        // Opening the list comes first because it sets targetSlot, which tells FinalizeSelection
        // where the inspected entry belongs. Finalizing clears targetSlot to "" again, so the
        // three calls have to be repeated for each choice.
        ui.OpenArsenal(slot);
        ui.SelectWeaponEntry(entry);
        ui.FinalizeSelection();
    }

    [Fact]
    public void First_run_gives_the_first_arsenal_entry_as_primary_and_nothing_else()
    {
        Arsenal();
        var ui = Screen();
        Assert.Equal(new[] { "RIFLE", "-", "-", "-", "-" }, Places(ui.loadout));
        // The default primary is filled in but not stored. A missing key thus stays different from
        // a stored -1, which means the player wants the place empty. The check also relies on the
        // test starting with an empty store.
        Assert.All(KEYS, k => Assert.False(Settings.HasKey(k)));
        Assert.False(LoadoutUi.IsOpen());
        Assert.False(LoadoutUi.HasBeenOpen());
    }

    [Fact]
    public void Stored_indexes_come_back_and_a_stored_minus_one_empties_even_the_primary()
    {
        Arsenal();
        // Unlike a missing key, -1 must not bring back the default rifle.
        Settings.SetInt("primary", -1);
        Settings.SetInt("secondary", 2);
        Settings.SetInt("gear1", 4);
        // Index 7 is the mortar, which is large gear, so the panel has to choose its wide button
        // from stored values alone, without any choice being made on the screen.
        Settings.SetInt("gear2", 7);
        Settings.SetInt("gear3", -1);
        var ui = Screen();
        Assert.Equal(new[] { "-", "PISTOL", "MEDIPACK", "MORTAR", "-" }, Places(ui.loadout));
        // The panel shows the large gear on its wide button.
        Assert.True(ui.largeGear2Button!.gameObject.activeSelf);
        Assert.False(ui.gear2Button!.gameObject.activeSelf || ui.gear3Button!.gameObject.activeSelf);
        Assert.Equal(Localizor.GetLoc("Nothing"), ui.primaryButton!.GetComponentInChildren<Text>(true)!.text);
        Assert.Same(ui.nothingSprite, ui.primaryButton.transform.Find("Image")!.gameObject.GetComponent<Image>()!.sprite);
        Assert.Equal("MORTAR", ui.largeGear2Button.GetComponentInChildren<Text>(true)!.text);
    }

    /// <summary>
    /// Index 8 is one past the last of the eight entries, and -5 is negative without being the -1
    /// for "empty". Neither may fall back to the default rifle, and the valid gear 1 index must
    /// still be read.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-5)]
    public void A_stored_index_outside_the_arsenal_leaves_the_place_empty_and_says_so(int index)
    {
        Arsenal();
        Settings.SetInt("primary", index);
        Settings.SetInt("gear1", 3);
        // Capturing has to start before Screen(), since the message is logged while the screen
        // reads the store.
        using var log = Log.CaptureLines();
        var ui = Screen();
        Assert.Equal(new[] { "-", "-", "FRAG", "-", "-" }, Places(ui.loadout));
        Assert.True(log.Contains($"Stored loadout entry {index} for \"primary\""), string.Join("\n", log.Lines));
    }

    [Theory]
    // Small items in gear 2 and 3: gear 2's moves up to gear 1.
    [InlineData("FRAG", "MEDIPACK", "AMMO BAG", "MEDIPACK")]
    // Gear 2 empty: gear 3's moves up.
    [InlineData("FRAG", null, "AMMO BAG", "AMMO BAG")]
    // Large gear in gear 2 (gear 3 empty): nothing is left for gear 1.
    [InlineData("FRAG", "MORTAR", null, null)]
    public void A_large_item_for_gear_1_goes_to_gear_2_and_only_gear_2_and_3_are_stored(string gear1, string? gear2, string? gear3, string? newGear1)
    {
        var arsenal = Arsenal();
        // Null stays null for an empty place. Single throws if a name is missing from the arsenal
        // or occurs twice, so a mistyped test case fails here and not in a later comparison.
        WeaponManager.WeaponEntry? E(string? name) => name == null ? null : arsenal.weapons.Single(w => w.name == name);
        var ui = Screen();
        // The places are set directly and not through Choose, so nothing is in Settings yet. Any
        // key found afterwards was written by the one choice under test.
        ui.loadout.gear1 = E(gear1);
        ui.loadout.gear2 = E(gear2);
        ui.loadout.gear3 = E(gear3);

        // In the first case the frag is replaced, the medipack moves from gear 2 to gear 1, the
        // launcher takes gear 2 and the ammo bag is dropped from gear 3.
        Choose(ui, "gear1", E("LAUNCHER"));
        Assert.Equal(new[] { "RIFLE", "-", newGear1 ?? "-", "LAUNCHER", "-" }, Places(ui.loadout));
        // Gear 1 has changed in the loadout, yet its key is not written; only gear 2, with the
        // launcher's index 6, and gear 3, with -1, are.
        Assert.False(Settings.HasKey("gear1"));
        Assert.Equal(6, Settings.GetInt("gear2"));
        Assert.Equal(-1, Settings.GetInt("gear3"));
        Assert.Equal("", ui.targetSlot);
    }

    [Theory]
    // Gear 1 keeps what moved up from gear 2; gear 3's item is taken off and named.
    [InlineData("gear1", "FRAG", "MEDIPACK", "AMMO BAG", "AMMO BAG")]
    // The item in the place chosen is replaced as asked; the other gear place's is named.
    [InlineData("gear2", "FRAG", "MEDIPACK", "AMMO BAG", "AMMO BAG")]
    [InlineData("gear3", "FRAG", "MEDIPACK", "AMMO BAG", "MEDIPACK")]
    // Nothing else to take off: no word.
    [InlineData("gear2", "FRAG", "MEDIPACK", null, null)]
    public void Large_gear_says_which_items_it_took_off(string place, string? gear1, string? gear2, string? gear3, string? removed)
    {
        var arsenal = Arsenal();
        WeaponManager.WeaponEntry? E(string? name) => name == null ? null : arsenal.weapons.Single(w => w.name == name);
        var ui = Screen();
        (ui.loadout.gear1, ui.loadout.gear2, ui.loadout.gear3) = (E(gear1), E(gear2), E(gear3));
        var notice = ui.notice!;

        Choose(ui, place, E("LAUNCHER"));
        // The notice appears only if an item was lost that the player did not ask to replace. For
        // gear 3 the ammo bag is the one being replaced, so the medipack from gear 2 is named.
        Assert.Equal(removed != null, notice.gameObject.activeSelf);
        if (removed != null) Assert.Equal(string.Format(Localizor.GetLoc(LoadoutUi.GEAR_REMOVED), "LAUNCHER", removed), notice.text);
        // The word goes with the next choice or with the screen.
        ui.OpenArsenal("primary");
        Assert.False(notice.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1280, 400)]
    [InlineData(600, 600)]
    [InlineData(480, 800)]
    public void The_whole_screen_fits_a_window_of_any_shape(int w, int h)
    {
        Arsenal();
        // The size is set before the screen is built and put back in the finally block, as other
        // tests count on 1280 × 720, among them the one that expects a list taller than 720 units.
        Engine.Screen.SetResolution(w, h, false);
        try
        {
            var ui = Screen();
            LoadoutUi.Show();
            f.Step();
            // Half a pixel of slack on each side keeps rounding in the layout from failing the
            // test.
            var screen = Rect.MinMaxRect(-0.5f, -0.5f, w + 0.5f, h + 0.5f);
            foreach (var panel in new[] { ui.loadoutContainer!, ui.minimapContainer! })
                foreach (var rt in panel.GetComponentsInChildren<RectTransform>())
                {
                    var r = rt.screenRect;
                    // The rectangles are axis-aligned, so testing the lowest and highest corner
                    // covers the whole of each one. The message names the object that sticks out.
                    Assert.True(screen.Contains(new Vector2(r.xMin, r.yMin)) && screen.Contains(new Vector2(r.xMax, r.yMax)), $"{rt.gameObject.name} at {r} leaves a {w} x {h} window");
                }
        }
        finally { Engine.Screen.SetResolution(1280, 720, false); }
    }

    [Fact]
    public void A_large_item_for_gear_2_empties_gear_3_and_stores_minus_one_for_it()
    {
        var arsenal = Arsenal();
        var ui = Screen();
        // Stores a real index for gear 3 first, so that the -1 found later must have been written
        // over the 5.
        Choose(ui, "gear3", arsenal.weapons[5]);
        Assert.Equal(5, Settings.GetInt("gear3"));

        // Large gear uses up both small places: the mortar's 7 goes to gear 2, and gear 3 is
        // emptied in the loadout and in the store.
        Choose(ui, "gear2", arsenal.weapons[7]);
        Assert.Equal(new[] { "RIFLE", "-", "-", "MORTAR", "-" }, Places(ui.loadout));
        Assert.Equal(7, Settings.GetInt("gear2"));
        Assert.Equal(-1, Settings.GetInt("gear3"));

        // Small gear for gear 2 again brings the two small places back.
        Choose(ui, "gear2", arsenal.weapons[3]);
        Assert.True(ui.gear2Button!.gameObject.activeSelf && ui.gear3Button!.gameObject.activeSelf);
        Assert.False(ui.largeGear2Button!.gameObject.activeSelf);
    }

    [Fact]
    public void A_large_item_chosen_for_gear_3_lands_in_gear_2()
    {
        var arsenal = Arsenal();
        var ui = Screen();
        // The frag in gear 2 has to give way, although the player opened gear 3: large gear is
        // kept only in gear 2, whichever gear place was chosen.
        ui.loadout.gear2 = arsenal.weapons[3];
        Choose(ui, "gear3", arsenal.weapons[6]);
        Assert.Equal(new[] { "RIFLE", "-", "-", "LAUNCHER", "-" }, Places(ui.loadout));
        Assert.Equal(6, Settings.GetInt("gear2"));
        Assert.Equal(-1, Settings.GetInt("gear3"));
    }

    [Fact]
    public void Choosing_nothing_empties_the_place_and_stores_minus_one()
    {
        Arsenal();
        var ui = Screen();
        ui.OpenArsenal("primary");
        // Opening a list puts the place's present entry in the inspector, so finalizing without
        // another choice would keep it.
        Assert.Same(ui.loadout.primary!.image, ui.inspectorImage!.sprite);
        ui.SelectWeaponEntryNothing();
        Assert.Same(ui.nothingSprite, ui.inspectorImage.sprite);
        ui.FinalizeSelection();
        Assert.Null(ui.loadout.primary);
        // The fallback of 99 tells a stored -1 from a key that was never written.
        Assert.Equal(-1, Settings.GetInt("primary", 99));
    }

    [Fact]
    public void Closing_the_screen_while_choosing_takes_the_entry_in_the_inspector()
    {
        var arsenal = Arsenal();
        var ui = Screen();
        LoadoutUi.Show();
        Assert.True(LoadoutUi.IsOpen() && LoadoutUi.HasBeenOpen());
        ui.OpenArsenal("secondary");
        ui.SelectWeaponEntry(arsenal.weapons[2]);
        // While an entry is being chosen, the inspector takes the place of the loadout and minimap
        // panels; both come back after the choice.
        Assert.False(ui.loadoutContainer!.activeSelf || ui.minimapContainer!.activeSelf);
        Assert.True(ui.inspectorContainer!.activeSelf);

        // Hiding does the work of the select button for the open place: it takes the inspected
        // pistol, stores its index 2, clears targetSlot and restores the panels. A pending choice
        // is therefore not lost when the screen closes.
        LoadoutUi.Hide();
        Assert.False(LoadoutUi.IsOpen());
        Assert.Same(arsenal.weapons[2], ui.loadout.secondary);
        Assert.Equal(2, Settings.GetInt("secondary"));
        Assert.Equal("", ui.targetSlot);
        Assert.True(ui.loadoutContainer.activeSelf && ui.minimapContainer!.activeSelf);
        Assert.False(ui.inspectorContainer.activeSelf);
    }

    [Theory]
    [InlineData(LanguageSelector.Language.CN, "< 选择 >")]
    [InlineData(LanguageSelector.Language.EN, "< Select >")]
    public void The_select_button_speaks_the_language_and_does_one_thing(LanguageSelector.Language language, string text)
    {
        var arsenal = Arsenal();
        var ui = Screen();
        // Set before the list is opened, since the button's text is checked straight after
        // OpenArsenal with no step in between.
        LanguageSelector.Instance.language = language;
        ui.OpenArsenal("gear1");
        // Opened a second time on purpose. If opening merely added another listener to the select
        // button, the count would be 2 and one press would run the choice twice.
        ui.OpenArsenal("gear1");
        Assert.Equal(text, ui.selectButton!.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(1, ui.selectButton.onClick.listenerCount);
        ui.SelectWeaponEntry(arsenal.weapons[4]);
        ui.selectButton.Press();
        Assert.Same(arsenal.weapons[4], ui.loadout.gear1);
    }

    [Fact]
    public void Stored_choices_are_offered_again_in_the_next_match()
    {
        var arsenal = Arsenal();
        var ui = Screen();
        Choose(ui, "primary", arsenal.weapons[1]);
        Choose(ui, "secondary", arsenal.weapons[2]);
        Choose(ui, "gear1", arsenal.weapons[3]);
        Choose(ui, "gear2", arsenal.weapons[4]);
        Choose(ui, "gear3", arsenal.weapons[5]);
        // Taken as names before the screen is destroyed, so the comparison does not depend on the
        // old object.
        var before = Places(ui.loadout);

        // The next match: a new screen reads the store.
        Object.DestroyImmediate(ui.transform.root.gameObject);
        // The static instance would otherwise still refer to the destroyed screen. NotSame below
        // confirms that a new one was built and so had to read the store.
        LoadoutUi.instance = null;
        var next = Screen();
        Assert.NotSame(ui, next);
        Assert.Equal(before, Places(next.loadout));
        Assert.Equal(new[] { "CARBINE", "PISTOL", "FRAG", "MEDIPACK", "AMMO BAG" }, before);
    }
}

/// <summary>
/// Looks at the arsenal lists as laid out on the screen. Most steps go through the pointer, so
/// these tests also cover hit areas, scrolling and the wiring of rows to their entries.
/// </summary>
public class LoadoutListTests : IDisposable
{
    readonly UiFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Child 0 is the heading, so the rows begin at child 1. A container with nothing but a heading
    /// gives an empty array; one without children would make Range throw on a count of -1.
    /// </summary>
    static RectTransform[] Rows(RectTransform container) =>
        Enumerable.Range(1, container.transform.childCount - 1).Select(i => container.transform.GetChild(i).gameObject.GetComponent<RectTransform>()!).ToArray();

    static string Name(RectTransform row) => row.GetComponentInChildren<Text>(true)!.text;

    [Fact]
    public void Lists_hold_the_arsenal_by_kind_one_row_apart_with_large_gear_after_small()
    {
        // The launcher comes first in the arsenal, so its place at the end of the gear list can
        // only come from sorting by kind. Within a kind the arsenal order is kept: frag before
        // medipack, rifle before carbine.
        var arsenal = UiFixture.CreateArsenal(("LAUNCHER", WeaponManager.WeaponSlot.LargeGear), ("RIFLE", WeaponManager.WeaponSlot.Primary),
            ("FRAG", WeaponManager.WeaponSlot.Gear), ("PISTOL", WeaponManager.WeaponSlot.Secondary), ("CARBINE", WeaponManager.WeaponSlot.Primary),
            ("MEDIPACK", WeaponManager.WeaponSlot.Gear));
        f.CreateHud();
        var ui = LoadoutUi.instance!;

        var gear = Rows(ui.gearContainer!);
        Assert.Equal(new[] { "FRAG", "MEDIPACK", "LAUNCHER" }, gear.Select(Name).ToArray());
        Assert.Equal(new[] { "RIFLE", "CARBINE" }, Rows(ui.primaryContainer!).Select(Name).ToArray());
        Assert.Equal(new[] { "PISTOL" }, Rows(ui.secondaryContainer!).Select(Name).ToArray());
        // Index 0 in the arsenal is row 2 in the list. A row must keep its own entry's picture,
        // not that of the entry at its row number.
        Assert.Same(arsenal.weapons[0].image, gear[2].transform.Find("Image")!.gameObject.GetComponent<Image>()!.sprite);
        Assert.Equal("Arsenal button (large)", gear[2].name);
        Assert.Equal("Arsenal button", gear[0].name);

        // Laid out on the screen (one unit a pixel): rows the size of the heading under it, one row apart with
        // the same gap of at least the 10 units of padding each time, and the list ending at least that far
        // below its last row.
        LoadoutUi.Show();
        // The list has to be open and a frame has to pass before the screen rectangles are read,
        // so that the layout has been done for the visible list.
        ui.OpenArsenal("gear1");
        f.Step();
        var heading = ui.gearContainer!.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!.screenRect;
        var rects = gear.Select(r => r.screenRect).ToArray();
        Assert.True(heading.height > 20f, $"heading {heading}");
        Assert.All(rects, r => Assert.Equal(heading.height, r.height, 2));
        Assert.All(rects, r => Assert.Equal(heading.width, r.width, 2));
        // Screen y grows upwards, so the gap is the lower edge of the upper item minus the upper
        // edge of the lower one.
        float gap = heading.yMin - rects[0].yMax;
        Assert.InRange(gap, 10f, heading.height / 2f);
        // The gap under the heading is the measure for the gaps between rows, compared to two
        // decimal places.
        for (int i = 1; i < rects.Length; i++) Assert.Equal(gap, rects[i - 1].yMin - rects[i].yMax, 2);
        Assert.True(rects[^1].yMin - ui.gearContainer.screenRect.yMin >= 10f);
    }

    [Fact]
    public void Pressing_a_row_puts_its_entry_in_the_inspector_and_select_puts_it_in_the_place()
    {
        var arsenal = UiFixture.CreateArsenal(("RIFLE", WeaponManager.WeaponSlot.Primary), ("CARBINE", WeaponManager.WeaponSlot.Primary));
        f.CreateHud();
        var ui = LoadoutUi.instance!;
        LoadoutUi.Show();
        f.Step();
        // Taps the middle of the button as it lies on the screen, which is why a step follows
        // Show. Opening the primary list also selects the rifle already in that place.
        f.Tap(UiFixture.ScreenCenter(ui.primaryButton!));
        Assert.Equal("primary", ui.targetSlot);
        Assert.True(ui.primaryContainer!.gameObject.activeInHierarchy);
        Assert.False(ui.gearContainer!.gameObject.activeInHierarchy);
        Assert.Same(arsenal.weapons[0], ui.selectedWeaponEntry);
        f.Step();

        // Row 1 is the carbine. The tap changes only the selected entry and the inspector; the
        // loadout keeps the rifle until the select button is tapped.
        f.Tap(UiFixture.ScreenCenter(Rows(ui.primaryContainer)[1]));
        Assert.Same(arsenal.weapons[1], ui.selectedWeaponEntry);
        Assert.Same(arsenal.weapons[1].image, ui.inspectorImage!.sprite);
        Assert.Same(arsenal.weapons[0], ui.loadout.primary);

        f.Tap(UiFixture.ScreenCenter(ui.selectButton!));
        Assert.Same(arsenal.weapons[1], ui.loadout.primary);
        Assert.Equal(1, Settings.GetInt("primary"));
        Assert.False(ui.primaryContainer.gameObject.activeInHierarchy);
        Assert.Equal("CARBINE", ui.primaryButton!.GetComponentInChildren<Text>(true)!.text);
    }

    [Fact]
    public void A_list_taller_than_the_screen_shows_a_bobbing_hint_until_it_is_scrolled()
    {
        // Eight rows and a heading make the list higher than the 720 units of the screen, which is
        // the condition for the hint.
        var names = Enumerable.Range(0, 8).Select(i => ("GEAR " + i, WeaponManager.WeaponSlot.Gear)).ToArray();
        UiFixture.CreateArsenal(names);
        f.CreateHud();
        var ui = LoadoutUi.instance!;
        LoadoutUi.Show();
        f.Step();
        var hint = ui.scrollIndicator!;
        Assert.False(hint.gameObject.activeSelf);

        ui.OpenArsenal("gear1");
        Assert.True(ui.gearContainer!.rect.height > 720f);
        Assert.True(hint.gameObject.activeSelf);
        // It bobs between 0 and 20 units up, once every 2π/3 s (about 2.1 s), 10 units from the side.
        float low = float.MaxValue, high = float.MinValue, start = f.Now;
        // One cycle takes 2π/3 ≈ 2.094 s, so 2.1 s of frames covers it fully and meets both the
        // lowest and the highest point, whatever the starting phase.
        while (f.Now < start + 2.1f)
        {
            f.Step();
            Assert.Equal(10f, hint.anchoredPosition.X);
            low = MathF.Min(low, hint.anchoredPosition.Y);
            high = MathF.Max(high, hint.anchoredPosition.Y);
        }
        Assert.Equal(0f, low, 1);
        Assert.Equal(20f, high, 1);

        // Dragging the list up scrolls it away from the top.
        var input = f.host.runtime.input;
        var at = UiFixture.ScreenCenter(ui.gearContainer.GetComponentInParent<ScrollRect>()!);
        input.PointerDown(at, 1);
        f.Step();
        // Five moves of 30 pixels add up to 150, with a frame after each so that the drag is
        // followed step by step. The list must then have left its top, and the hint goes out.
        for (int i = 1; i <= 5; i++) { input.PointerMove(at + new Vector2(0f, 30f * i), 1); f.Step(); }
        input.PointerUp(at + new Vector2(0f, 150f), 1);
        f.Step();
        Assert.False(hint.gameObject.activeSelf);

        // A short list shows no hint.
        ui.FinalizeSelection();
        // The arsenal holds only gear, so the primary list has no rows and fits the screen. The
        // hint must be judged anew for the list being opened.
        ui.OpenArsenal("primary");
        Assert.False(hint.gameObject.activeSelf);
    }
}
