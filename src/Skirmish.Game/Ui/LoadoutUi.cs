/*
 * Runs the choice of weapons and gear before a spawn and keeps it between matches. Start builds
 * the arsenal lists, reads the stored choices and draws them on the place buttons. OpenArsenal
 * then records the place being filled in targetSlot, SelectWeaponEntry records the candidate in
 * selectedWeaponEntry, and FinalizeSelection writes that candidate into loadout, stores its index
 * and redraws the buttons. The static entry points work through the instance set in Awake and do
 * nothing without it. One minimap picture is shared with the HUD, so opening and closing the
 * screen also moves it between the two parents.
 */
using Skirmish.Game.Localisation;
using Skirmish.Game.Platform;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Ui;

/// <summary>
/// The screen before each spawn: five loadout places (primary, secondary, three gear places; large gear
/// takes two) filled from the arsenal lists, an inspector showing the item under consideration, and the
/// minimap beside it for the spawn point. The choices are stored as arsenal indexes and offered again in
/// the next match. Deploying hands the loadout to the HUD's weapon buttons and lets the soldier spawn.
/// </summary>
public class LoadoutUi : Behaviour
{
    public const float LOADOUT_ITEM_PADDING = 10f;
    const float HINT_X = 10f;
    const float HINT_BOB = 10f;
    const float HINT_SPEED = 3f;
    const float SCROLLED_AWAY = 0.95f;
    const float FALLBACK_ITEM_HEIGHT = 90f;

    /// <summary>
    /// These five names are at once the arguments of OpenArsenal and the keys in Settings. Renaming
    /// one orphans the choice players have stored under it.
    /// </summary>
    public const string PRIMARY = "primary";
    public const string SECONDARY = "secondary";
    public const string GEAR1 = "gear1";
    public const string GEAR2 = "gear2";
    public const string GEAR3 = "gear3";
    public const string NOTHING_TEXT = "Nothing";

    public static LoadoutUi? instance;

    public GameObject? minimapContainer;
    public GameObject? loadoutContainer;
    public RectTransform? primaryContainer, secondaryContainer, gearContainer;
    public GameObject? inspectorContainer;
    public Template? arsenalSmallButtonTemplate, arsenalLargeButtonTemplate;
    public Image? inspectorImage;
    public Button? primaryButton, secondaryButton, gear1Button, gear2Button, gear3Button, largeGear2Button;
    public RectTransform? scrollIndicator;
    public Sprite? nothingSprite;
    public Button? selectButton;
    /// <summary>A line saying what the game changed on the player's behalf (a lost spawn point, gear taken off).</summary>
    public Text? notice;

    /// <summary>
    /// Set by every ShowCanvas call and cleared only at the end of Start, so the showing done
    /// during setup does not count.
    /// </summary>
    public bool hasBeenOpen;
    /// <summary>
    /// The place being filled. HideCanvas takes a non-empty name as a choice still in progress and
    /// finishes it.
    /// </summary>
    public string targetSlot = "";
    /// <summary>
    /// Null is a valid candidate here: it means the place is to be emptied.
    /// </summary>
    public WeaponManager.WeaponEntry? selectedWeaponEntry;
    /// <summary>
    /// LoadDefaultLoadout replaces this object, while FinalizeSelection changes it in place. A
    /// reference taken before the load therefore misses later choices.
    /// </summary>
    public WeaponManager.LoadoutSet loadout = new();
    public Canvas? uiCanvas;

    public override void Awake()
    {
        instance = this;
        uiCanvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
    }

    public override void OnDestroy()
    {
        // Clears the reference only if it is still this screen, so a newer one that has already
        // taken over in Awake stays registered.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The order matters: UpdateLoadout draws from loadout, so the stored choices must be read
    /// first. Hide finds no place being chosen and so stores nothing, and hasBeenOpen is reset last
    /// because Show has just set it.
    /// </summary>
    public override void Start()
    {
        Show();
        SetupLoadout();
        LoadDefaultLoadout();
        UpdateLoadout();
        Hide();
        hasBeenOpen = false;
    }

    // ---- static entry points ----

    public static void Show()
    {
        if (!instance) return;
        instance!.ShowCanvas();
        ADManager.ShowAD(ADManager.ADName.LoadoutPageAD);
    }

    public static void Hide()
    {
        if (instance) instance!.HideCanvas();
    }

    public static bool IsOpen() => instance && instance!.uiCanvas && instance.uiCanvas!.enabled;

    public static bool HasBeenOpen() => instance && instance!.hasBeenOpen;

    // ---- the arsenal lists ----

    public static bool IsLargeEntry(WeaponManager.WeaponEntry? entry)
        => entry != null && entry.slot is WeaponManager.WeaponSlot.Primary or WeaponManager.WeaponSlot.LargeGear;

    void SetupLoadout()
    {
        // The height is measured before the lists are filled, while the gear list's first child is
        // still the row it came with. The one step then serves all three lists.
        float step = ItemHeight() + LOADOUT_ITEM_PADDING;
        FillList(primaryContainer, step, WeaponManager.WeaponSlot.Primary);
        FillList(secondaryContainer, step, WeaponManager.WeaponSlot.Secondary);
        FillList(gearContainer, step, WeaponManager.WeaponSlot.Gear, WeaponManager.WeaponSlot.LargeGear);
        SetActive(scrollIndicator, false);
    }

    /// <summary>An item's height: the list's width over the aspect ratio its first row keeps.</summary>
    float ItemHeight()
    {
        // Falls back to 90 when there is no gear list, no first row, or no usable ratio on it,
        // which also keeps the division below away from zero. A list 300 wide with a ratio of 3
        // gives rows 100 high.
        if (!gearContainer) return FALLBACK_ITEM_HEIGHT;
        var t = gearContainer!.transform;
        var fitter = t.childCount > 0 ? t.GetChild(0).gameObject.GetComponent<AspectRatioFitter>() : null;
        if (!fitter || fitter!.aspectRatio <= 0f) return FALLBACK_ITEM_HEIGHT;
        return gearContainer.rect.width / fitter.aspectRatio;
    }

    void FillList(RectTransform? container, float step, params WeaponManager.WeaponSlot[] slots)
    {
        if (!container) return;
        // Starts one step down, leaving the top free for a row the container already has. With a
        // step of 110, two entries land at 110 and 220, y ends at 330, and the container becomes
        // 340 high.
        float y = step;
        foreach (var slot in slots)
        {
            foreach (var entry in WeaponManager.GetWeaponEntriesOfSlot(slot))
            {
                AddArsenalButton(container!, entry, y);
                y += step;
            }
        }
        container!.sizeDelta = new Vector2(container.sizeDelta.X, y + LOADOUT_ITEM_PADDING);
    }

    void AddArsenalButton(RectTransform container, WeaponManager.WeaponEntry entry, float y)
    {
        // IsLargeEntry is true for primaries as well as large gear, so both get the wide button.
        var template = IsLargeEntry(entry) ? arsenalLargeButtonTemplate : arsenalSmallButtonTemplate;
        if (template == null) return;
        var go = template.Instantiate(container.transform);
        var text = go.GetComponentInChildren<Text>(true);
        if (text) text!.text = entry.name;
        SetSprite(ChildImage(go.transform), entry.image);
        var button = go.GetComponent<Button>();
        // The listener captures this call's own entry, so each button keeps offering the item it
        // was made for.
        if (button) button!.onClick.AddListener(() => SelectWeaponEntry(entry));
        go.transform.localPosition = new Vector3(0f, -y, 0f);
    }

    // ---- stored choices ----

    public void LoadDefaultLoadout()
    {
        loadout = new WeaponManager.LoadoutSet
        {
            primary = DefaultSlotEntry(PRIMARY),
            secondary = DefaultSlotEntry(SECONDARY),
            gear1 = DefaultSlotEntry(GEAR1),
            gear2 = DefaultSlotEntry(GEAR2),
            gear3 = DefaultSlotEntry(GEAR3),
        };
    }

    /// <summary>
    /// The stored arsenal index of a place; -1 is an empty place. Nothing stored: the first arsenal entry
    /// for the primary, else empty. An index the arsenal no longer has leaves the place empty.
    /// </summary>
    public static WeaponManager.WeaponEntry? DefaultSlotEntry(string slot)
    {
        var weapons = WeaponManager.instance ? WeaponManager.instance!.weapons : null;
        // A missing key means nothing was ever chosen, while a stored -1 means the place was left
        // empty. Only the first case gives the default primary, so a primary the player removed
        // stays removed.
        if (Settings.HasKey(slot))
        {
            int index = Settings.GetInt(slot, -1);
            if (index == -1) return null;
            if (weapons == null || index < 0 || index >= weapons.Count)
            {
                Log.Write($"Stored loadout entry {index} for \"{slot}\" is not in the arsenal; the place stays empty");
                return null;
            }
            return weapons[index];
        }
        return slot == PRIMARY && weapons is { Count: > 0 } ? weapons[0] : null;
    }

    public static void SaveDefaultSlotEntry(string slot, WeaponManager.WeaponEntry? entry)
    {
        var weapons = WeaponManager.instance ? WeaponManager.instance!.weapons : null;
        // IndexOf also gives -1 for an entry that is not in the arsenal, which is stored like an
        // empty place. Since only positions are stored, reordering the arsenal changes what saved
        // choices refer to.
        int index = entry != null && weapons != null ? weapons.IndexOf(entry) : -1;
        Settings.SetInt(slot, index);
        Settings.Save();
        // Large gear covers gear 3 too. Without emptying the stored gear 3, the next load would
        // bring a small item back into the covered place.
        if (slot == GEAR2 && IsLargeEntry(entry))
        {
            Settings.SetInt(GEAR3, -1);
            Settings.Save();
        }
    }

    // ---- the loadout panel ----

    public void UpdateLoadout()
    {
        SetLoadoutButton(primaryButton, loadout.primary);
        SetLoadoutButton(secondaryButton, loadout.secondary);
        SetLoadoutButton(gear1Button, loadout.gear1);
        // Large gear in gear 2 swaps the two small buttons for one wide button, so gear 3 cannot
        // be opened from its own button while it is covered.
        bool large = IsLargeEntry(loadout.gear2);
        SetActive(largeGear2Button, large);
        SetActive(gear2Button, !large);
        SetActive(gear3Button, !large);
        if (large)
        {
            SetLoadoutButton(largeGear2Button, loadout.gear2);
        }
        else
        {
            SetLoadoutButton(gear2Button, loadout.gear2);
            SetLoadoutButton(gear3Button, loadout.gear3);
        }
    }

    void SetLoadoutButton(Button? button, WeaponManager.WeaponEntry? entry)
    {
        if (!button) return;
        SetSprite(ChildImage(button!.transform), entry?.image ?? nothingSprite);
        var text = button.GetComponentInChildren<Text>(true);
        if (text) text!.text = entry?.name ?? Localizor.GetLoc(NOTHING_TEXT);
    }

    /// <summary>Opens the list for one place ("primary", "secondary", "gear1", "gear2", "gear3").</summary>
    public void OpenArsenal(string slot)
    {
        ClearNotice();
        targetSlot = slot;
        SetActive(loadoutContainer, false);
        SetActive(minimapContainer, false);
        SetActive(inspectorContainer, true);
        var list = slot switch
        {
            PRIMARY => primaryContainer,
            SECONDARY => secondaryContainer,
            _ => gearContainer,
        };
        if (list)
        {
            SetActive(ListObject(list), true);
            float screenHeight = uiCanvas ? uiCanvas!.rootCanvas.canvasSize.Y : Screen.height;
            // Both heights are in canvas units when a canvas exists. A list 1220 high on a canvas
            // 1080 high gets the hint, and a shorter one does not.
            if (list!.rect.height > screenHeight) SetActive(scrollIndicator, true);
        }
        // Starts from what the place already holds, so confirming or closing without picking
        // anything else leaves the loadout unchanged.
        SelectWeaponEntry(EntryInPlace(slot));
    }

    WeaponManager.WeaponEntry? EntryInPlace(string slot) => slot switch
    {
        PRIMARY => loadout.primary,
        SECONDARY => loadout.secondary,
        GEAR1 => loadout.gear1,
        GEAR2 => loadout.gear2,
        GEAR3 => loadout.gear3,
        _ => null,
    };

    /// <summary>Puts the entry (or none) in the inspector; the select button will put it into the place.</summary>
    public void SelectWeaponEntry(WeaponManager.WeaponEntry? entry)
    {
        if (selectButton)
        {
            var label = selectButton!.transform.Find("Text");
            var text = label ? label!.gameObject.GetComponent<Text>() : null;
            if (text) text!.text = LanguageSelector.Instance.language == LanguageSelector.Language.CN ? "< 选择 >" : "< Select >";
            // Runs on each inspected entry, so the old listener has to go first. Otherwise one
            // click would call FinalizeSelection once for every entry looked at.
            selectButton.onClick.RemoveAllListeners();
            selectButton.onClick.AddListener(FinalizeSelection);
        }
        selectedWeaponEntry = entry;
        SetSprite(inspectorImage, entry?.image ?? nothingSprite);
    }

    public void SelectWeaponEntryNothing() => SelectWeaponEntry(null);

    /// <summary>Puts the inspected entry into the place being chosen; large gear always lands in gear 2.</summary>
    public void FinalizeSelection()
    {
        SetActive(scrollIndicator, false);
        var e = selectedWeaponEntry;
        string store = targetSlot;
        bool large = IsLargeEntry(e);
        // Both snapshots must be taken before the switch overwrites the places, as TellGearRemoved
        // compares them with the result.
        var gearBefore = new[] { loadout.gear1, loadout.gear2, loadout.gear3 };
        var replaced = EntryInPlace(targetSlot);
        switch (targetSlot)
        {
            case PRIMARY:
                loadout.primary = e;
                break;
            case SECONDARY:
                loadout.secondary = e;
                break;
            case GEAR1:
                if (e == null) loadout.gear1 = null;
                else if (!large) loadout.gear1 = e;
                else
                {
                    // The large item takes gear 2 and 3; a small item there moves up to gear 1.
                    var oldGear2 = loadout.gear2;
                    // Both old items are read before gear 2 and gear 3 are overwritten below.
                    var oldGear3 = loadout.gear3;
                    // Gear 2 has precedence over gear 3 for the move. With A, B and C in the
                    // places, B moves up and A and C go; with gear 2 empty, C moves up instead.
                    loadout.gear1 = oldGear2 != null && !IsLargeEntry(oldGear2) ? oldGear2
                        : oldGear3 != null && !IsLargeEntry(oldGear3) ? oldGear3
                        : null;
                    loadout.gear2 = e;
                    loadout.gear3 = null;
                    // The index has to be saved under the place where the item landed, not the one
                    // the player opened.
                    store = GEAR2;
                }
                break;
            case GEAR2:
                if (large) loadout.gear3 = null;
                loadout.gear2 = e;
                break;
            case GEAR3:
                if (!large) loadout.gear3 = e;
                else
                {
                    // The large item goes to gear 2 and pushes out what was there. With A, B and C
                    // in the places, the result is A, the large item and nothing, and the notice
                    // names B.
                    loadout.gear3 = null;
                    loadout.gear2 = e;
                    store = GEAR2;
                }
                break;
        }
        if (store.Length > 0) SaveDefaultSlotEntry(store, e);
        // A primary also counts as large but takes no gear place, so the slot is checked again
        // before any notice.
        if (large && e!.slot == WeaponManager.WeaponSlot.LargeGear) TellGearRemoved(e, gearBefore, replaced);
        HideLists();
        SetActive(inspectorContainer, false);
        SetActive(loadoutContainer, true);
        SetActive(minimapContainer, true);
        UpdateLoadout();
        // Cleared last because the steps above read it. If it stayed set, closing the screen would
        // run the selection again.
        targetSlot = "";
    }

    /// <summary>Large gear takes two places: say which items it took off besides the one it replaced.</summary>
    void TellGearRemoved(WeaponManager.WeaponEntry large, WeaponManager.WeaponEntry?[] before, WeaponManager.WeaponEntry? replaced)
    {
        var after = new[] { loadout.gear1, loadout.gear2, loadout.gear3 };
        // Leaves out the item the player knowingly replaced and those that only moved. Choosing
        // large gear for gear 1 with A, B and C in place names only C, since A was replaced and B
        // moved up.
        var removed = before.Where(b => b != null && b != replaced && b != large && !after.Contains(b)).Select(b => b!.name).ToList();
        if (removed.Count == 0) return;
        ShowNotice(string.Format(Localizor.GetLoc(GEAR_REMOVED), large.name, string.Join(", ", removed)));
    }

    /// <summary>
    /// Also the lookup key for the translation. A translated text may use only these two
    /// placeholders, as string.Format throws on a higher number.
    /// </summary>
    public const string GEAR_REMOVED = "{0} TAKES TWO GEAR PLACES, REMOVED: {1}";

    public void ShowNotice(string text)
    {
        if (!notice) return;
        notice!.text = text;
        SetActive(notice, true);
    }

    public void ClearNotice()
    {
        if (notice) notice!.text = "";
        SetActive(notice, false);
    }

    // ---- opening and closing ----

    void ShowCanvas()
    {
        // Nothing here clears the notice, because MinimapUi sets its message about a lost spawn
        // point before it calls Show.
        hasBeenOpen = true;
        // A repeated Show stops here, so it does not close a list the player is choosing from.
        if (IsOpen()) return;
        MinimapUi.PinToLoadoutScreen();
        if (uiCanvas) uiCanvas!.enabled = true;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        SetActive(loadoutContainer, true);
        SetActive(minimapContainer, true);
        HideLists();
        SetActive(inspectorContainer, false);
    }

    void HideCanvas()
    {
        // Closing while a place is being chosen takes the entry in the inspector.
        if (targetSlot.Length > 0) FinalizeSelection();
        MinimapUi.PinToIngameScreen();
        if (uiCanvas) uiCanvas!.enabled = false;
        // Has to follow FinalizeSelection, which may just have raised a notice about removed gear.
        ClearNotice();
    }

    public void OnDeployClick()
    {
        if (IngameUi.instance) IngameUi.instance!.SetWeaponSwitchButton(loadout);
        // Closing goes through the player's controller instead of calling Hide directly.
        if (FpsActorController.instance) FpsActorController.instance!.CloseLoadout();
    }

    // ---- the scroll hint ----

    public override void Update()
    {
        if (!scrollIndicator || !scrollIndicator!.gameObject.activeSelf) return;
        // The sine plus one runs from 0 to 2, so the hint bobs between 0 and 20 and never drops
        // below its base line. At speed 3 one cycle takes about 2.1 seconds.
        scrollIndicator.anchoredPosition = new Vector2(HINT_X, (MathF.Sin(HINT_SPEED * Time.time) + 1f) * HINT_BOB);
    }

    /// <summary>Bound to the lists' scroll views: once the player scrolls, the hint has done its job.</summary>
    public void OnScrolled(Vector2 value)
    {
        if (value.Y < SCROLLED_AWAY) SetActive(scrollIndicator, false);
    }

    // ---- helpers ----

    void HideLists()
    {
        SetActive(ListObject(primaryContainer), false);
        SetActive(ListObject(secondaryContainer), false);
        SetActive(ListObject(gearContainer), false);
    }

    /// <summary>A list is the scroll view that holds the container, or the container itself.</summary>
    static GameObject? ListObject(RectTransform? container)
    {
        if (!container) return null;
        var scroll = container!.GetComponentInParent<ScrollRect>();
        return scroll ? scroll!.gameObject : container.gameObject;
    }

    static Image? ChildImage(Transform t)
    {
        // The picture is found by the child's name. If that child is renamed in a template, the
        // button keeps its old picture and no error is raised.
        var child = t.Find("Image");
        return child ? child!.gameObject.GetComponent<Image>() : null;
    }

    static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image) image!.sprite = sprite;
    }

    static void SetActive(GameObject? go, bool on)
    {
        // Compares the object's own flag, not whether its parents are active, and skips calls that
        // would change nothing. Unset references are ignored, so callers pass optional fields
        // unchecked.
        if (go && go!.activeSelf != on) go.SetActive(on);
    }

    static void SetActive(Component? c, bool on)
    {
        if (c) SetActive(c!.gameObject, on);
    }
}
