/*
 * Lays out interface elements with UiBuilder and drives them with simulated pointer input,
 * checking layout, hit testing, controls and text. Fresh makes a host with a known screen size, so
 * positions can be worked out by hand: the origin is bottom left, Y grows upwards, and a panel
 * given only a size sits at its parent's centre. Pointer input goes to host.runtime.input, and
 * host.Step must run before its effects on callbacks, values and logs are read.
 */
namespace Skirmish.Engine.Tests.UI;

public class UiTests
{
    static HeadlessHost Fresh(int w = 1280, int h = 720)
    {
        var host = new HeadlessHost();
        Screen.SetResolution(w, h, false);
        return host;
    }

    /// <summary>
    /// The frame between down and up lets the press be handled before the release. The pointer does
    /// not move in between, so this makes a click and no drag.
    /// </summary>
    static void Click(HeadlessHost host, Vector2 p)
    {
        host.runtime.input.PointerDown(p);
        host.Step();
        host.runtime.input.PointerUp(p);
        host.Step();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void AnchorsAndPivotPlaceElementsOnAnyScreen(int w, int h)
    {
        Fresh(w, h);
        var canvas = UiBuilder.Canvas("C");
        // The pivot, here the top right corner, lands at (w - 10, h - 20), and the panel reaches
        // 100 left and 50 down from there.
        var corner = canvas.Panel("TopRight").Anchor(1, 1).Pivot(1, 1).Pos(-10, -20).Size(100, 50);
        // With anchors apart, the size is added to the distance between them: on a 1280 screen -40
        // gives 1240, and the centred pivot leaves 20 on either side.
        var stretched = canvas.Panel("Bar").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 5).Size(-40, 30);
        var centred = canvas.Panel("Mid").Size(200, 100).With(m => m.Panel("Child").Anchor(0, 0).Pivot(0, 0).Pos(10, 10).Size(20, 20));

        Assert.Equal(Rect.MinMaxRect(w - 110, h - 70, w - 10, h - 20), corner.rect.screenRect);
        Assert.Equal(Rect.MinMaxRect(20, 5, w - 20, 35), stretched.rect.screenRect);
        Assert.Equal(new Vector2(w - 40, 30), stretched.rect.rect.size);
        var child = centred.transform.Find("Child")!.gameObject.GetComponent<RectTransform>()!;
        Assert.Equal(Rect.MinMaxRect(w / 2 - 90, h / 2 - 40, w / 2 - 70, h / 2 - 20), child.screenRect);
    }

    /// <summary>
    /// For 1024 x 768 the blend is the square root of 0.8 * 1.0667, about 0.9237; a plain mean
    /// would give 0.9333.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]     // at the reference resolution nothing scales
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1024, 768, 0.9237f)] // 4:3 blends width (0.8) and height (1.0667) on a log scale
    public void ReferenceResolutionScalerKeepsLayoutsProportional(int w, int h, float expectedScale)
    {
        var host = Fresh(w, h);
        var canvas = UiBuilder.Canvas("HUD", referenceResolution: new Vector2(1280, 720), matchWidthOrHeight: 0.5f);
        var ammo = canvas.Panel("Ammo").Anchor(1, 0).Pivot(1, 0).Pos(-20, 20).Size(200, 60);
        float s = canvas.Get<Canvas>().scaleFactor;
        Assert.Equal(expectedScale, s, 3);
        var r = ammo.rect.screenRect;
        // Offsets and sizes are in reference units: at scale 1.5 the margin of 20 takes 30 pixels
        // and the width of 200 takes 300.
        Assert.Equal(w - 20 * s, r.xMax, 2);
        Assert.Equal(20 * s, r.yMin, 2);
        Assert.Equal(200 * s, r.width, 2);
        // Resizing the screen keeps the anchored layout.
        Screen.SetResolution(800, 600, false);
        host.Step();
        float s2 = canvas.Get<Canvas>().scaleFactor;
        Assert.Equal(800 - 20 * s2, ammo.rect.screenRect.xMax, 1);
    }

    [Theory]
    // Reference 960 x 720. Expand: all of the reference shows (a narrow screen scales by its width).
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 1280, 720, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 800, 600, 0.8333f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 600, 600, 0.625f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 1280, 400, 0.5556f)]
    // Shrink: the screen is filled and the reference cropped.
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 600, 600, 0.8333f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 1280, 400, 1.3333f)]
    public void ExpandShowsTheWholeReferenceAndShrinkFillsTheScreen(CanvasScaler.ScreenMatchMode mode, int w, int h, float expectedScale)
    {
        Fresh(w, h);
        var canvas = UiBuilder.Canvas("Screen", referenceResolution: new Vector2(960, 720));
        canvas.Get<CanvasScaler>().screenMatchMode = mode;
        // Expand takes the smaller of the two screen-to-reference ratios and Shrink the larger.
        // 600 x 600 has 0.625 by width and 0.8333 by height.
        Assert.Equal(expectedScale, canvas.Get<Canvas>().scaleFactor, 3);
        // Canvas size is the screen divided by the scale: 600 x 600 becomes 960 x 960 under Expand
        // and 720 x 720 under Shrink. The 0.1 margin takes up rounding.
        var size = canvas.Get<Canvas>().canvasSize;
        if (mode == CanvasScaler.ScreenMatchMode.Expand) Assert.True(size.X >= 959.9f && size.Y >= 719.9f, $"{size}");
        else Assert.True(size.X <= 960.1f && size.Y <= 720.1f, $"{size}");
    }

    [Fact]
    public void LocalPositionAndAnchoredPositionStayInStep()
    {
        var host = Fresh();
        var canvas = UiBuilder.Canvas("C");
        var list = canvas.Empty("List").Anchors(0, 1, 0, 1).Pivot(0, 1).Size(300, 500);
        var item = list.Panel("Item").Anchors(0, 1, 0, 1).Pivot(0, 1).Size(300, 40);
        item.transform.localPosition = new Vector3(0, -120, 0);        // how the loadout lists place entries
        Assert.Equal(720 - 120, item.rect.screenRect.yMax, 2);
        Assert.Equal(new Vector2(0, -120), item.rect.anchoredPosition);   // parent pivot and anchor both top-left: the same numbers
        // Measured from the list's top left corner at Y 720, the item's top goes to 680 and its
        // bottom, 40 lower, to 640.
        item.rect.anchoredPosition = new Vector2(10, -40);
        Assert.Equal(Rect.MinMaxRect(10, 720 - 80, 310, 720 - 40), item.rect.screenRect);
        host.Step();
        Assert.Equal(Rect.MinMaxRect(10, 720 - 80, 310, 720 - 40), item.rect.screenRect);
    }

    /// <summary>
    /// Notes each pointer callback in order. A click adds three entries, down, up and click, so the
    /// log's length counts clicks in threes.
    /// </summary>
    sealed class Catcher : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add($"down {e.position.X},{e.position.Y}");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnDrag(PointerEventData e) => log.Add($"drag {e.delta.X}");
    }

    [Fact]
    public void PointerGoesToTheTopmostRaycastTarget()
    {
        var host = Fresh();
        var low = UiBuilder.Canvas("Low", sortingOrder: 0);
        var back = low.Panel("Back").Size(400, 400).Add<Catcher>();
        // Both panels are centred and the later sibling lies on top, so Front covers the middle of
        // Back.
        var front = low.Panel("Front").Size(200, 200).Add<Catcher>();
        var label = front.Label("Label", "text over it").Stretch();   // texts do not catch the pointer
        var centre = new Vector2(640, 360);

        Click(host, centre);
        Assert.Equal(new[] { "down 640,360", "up", "click" }, front.Get<Catcher>().log);
        Assert.Empty(back.Get<Catcher>().log);

        // Sibling order decides within a canvas: Back last means Back on top.
        front.Get<Catcher>().log.Clear();
        back.transform.SetAsLastSibling();
        Click(host, centre);
        Assert.Equal(3, back.Get<Catcher>().log.Count);
        Assert.Empty(front.Get<Catcher>().log);

        // A non-target lets the pointer through; a higher canvas comes first.
        back.Get<Catcher>().log.Clear();
        back.Get<Image>().raycastTarget = false;
        Click(host, centre);
        Assert.Equal(3, front.Get<Catcher>().log.Count);
        var high = UiBuilder.Canvas("High", sortingOrder: 5);
        var top = high.Panel("Top").Size(50, 50).Add<Catcher>();
        Click(host, centre);
        Assert.Equal(3, top.Get<Catcher>().log.Count);
        // 60 is past Top's half width of 25 and within Front's 100: a higher canvas takes the
        // pointer only where it has a target.
        Click(host, centre + new Vector2(60, 0));      // outside Top, inside Front
        Assert.Equal(6, front.Get<Catcher>().log.Count);

        // Pointer events bubble from a child image to the handler above it; disabled canvases get nothing.
        var icon = top.Image("Icon").Size(20, 20);
        // Icon is now the topmost image at the centre but has no handler, so Top's log must fill
        // through it.
        top.Get<Catcher>().log.Clear();
        Click(host, centre);
        Assert.Equal(3, top.Get<Catcher>().log.Count);
        high.Get<Canvas>().enabled = false;
        Click(host, centre);
        Assert.Equal(3, top.Get<Catcher>().log.Count);
        Assert.Equal(9, front.Get<Catcher>().log.Count);
        Assert.Null(host.runtime.ui.Raycast(new Vector2(5, 5)));
    }

    [Fact]
    public void ClickNeedsDownAndUpOnTheSameElement()
    {
        var host = Fresh();
        var canvas = UiBuilder.Canvas("C");
        int a = 0, b = 0;
        canvas.Button("A", "A", () => a++).Pos(-200, 0).Size(100, 50);
        canvas.Button("B", "B", () => b++).Pos(200, 0).Size(100, 50);
        var input = host.runtime.input;
        // A is centred at X 440 and B at X 840. Pressing one and releasing on the other must click
        // neither.
        input.PointerDown(new Vector2(440, 360));
        host.Step();
        input.PointerMove(new Vector2(840, 360));
        input.PointerUp(new Vector2(840, 360));
        host.Step();
        Assert.Equal((0, 0), (a, b));
        Click(host, new Vector2(840, 360));
        Assert.Equal((0, 1), (a, b));
    }

    [Fact]
    public void ButtonThatIsNotInteractableIgnoresClicks()
    {
        var host = Fresh();
        var canvas = UiBuilder.Canvas("C");
        int clicks = 0;
        // Kept in a variable because RemoveListener needs the same delegate that was added; a
        // second lambda would not match.
        System.Action count = () => clicks++;
        var button = canvas.Button("B", "Deploy", count).Size(200, 60).Get<Button>();
        var p = new Vector2(640, 360);
        Click(host, p);
        Assert.Equal(1, clicks);
        button.interactable = false;
        Click(host, p);
        button.Press();
        Assert.Equal(1, clicks);
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(button.colors.disabledColor, ((Graphic)button.targetGraphic!).stateTint);
        // The button's own flag is on again, so only the group can block the next click.
        button.interactable = true;
        var group = button.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;                       // a non-interactable group disables what is under it
        Click(host, p);
        Assert.Equal(1, clicks);
        group.interactable = true;
        button.onClick.RemoveListener(count);
        Click(host, p);
        Assert.Equal(1, clicks);
        button.onClick.AddListener(count);
        Click(host, p);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void SliderDraggedToAValue()
    {
        var host = Fresh();
        var canvas = UiBuilder.Canvas("C");
        var changes = new List<float>();
        var slider = canvas.Slider("Fov", 40, 90, 60, changes.Add, wholeNumbers: true).Size(500, 30).Get<Slider>();
        // The track runs from x = 390 to 890 on screen.
        var input = host.runtime.input;
        // 500 pixels cover 50 units, so one unit is 10 pixels and X 400 is 1 above the minimum.
        input.PointerDown(new Vector2(400, 360));
        host.Step();
        Assert.Equal(41f, slider.value);                 // 2% of the way: 40 + 1
        // 310 of 500 pixels is 0.62, giving 40 + 31 = 71. The frame after each move lets that
        // value be reported on its own.
        input.PointerMove(new Vector2(700, 365));
        host.Step();
        input.PointerMove(new Vector2(1200, 365));      // past the end: clamped to the maximum
        host.Step();
        Assert.Equal(90f, slider.value);
        // Y 300 is below the slider, which spans 345 to 375, but the drag begun on it still sets
        // the value.
        input.PointerMove(new Vector2(790, 300));       // 80% along
        input.PointerUp(new Vector2(790, 300));
        host.Step();
        Assert.Equal(80f, slider.value);
        Assert.Equal(new[] { 41f, 71f, 90f, 80f }, changes);
        Assert.Equal(0.8f, slider.fillRect!.anchorMax.X, 4);
        Assert.Equal(0.8f, slider.handleRect!.anchorMin.X, 4);
        slider.value = 12f;                              // code writes clamp too
        Assert.Equal(40f, slider.value);
        // The clamped write above raised the fifth change; this one raises none.
        slider.SetValueWithoutNotify(50f);
        Assert.Equal(5, changes.Count);
    }

    [Fact]
    public void DropdownOpensAndSelects()
    {
        var host = Fresh();
        var canvas = UiBuilder.Canvas("C");
        var chosen = new List<int>();
        var dd = canvas.Dropdown("Difficulty", new[] { "Easy", "Normal", "Hard" }, 1, chosen.Add).Size(200, 40).Get<Dropdown>();
        Assert.Equal("Normal", dd.captionText!.text);
        var p = new Vector2(640, 360);
        Click(host, p);
        Assert.True(dd.expanded);
        // Entries hang below the control, 40 px each: "Hard" is the third.
        Click(host, new Vector2(640, 340 - 40 * 2 - 20));
        // Y 240 is the middle of the third row, which runs from 260 down to 220, and choosing an
        // entry closes the list.
        Assert.False(dd.expanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("Hard", dd.captionText.text);
        Assert.Equal(new[] { 2 }, chosen);
        // Clicking outside the open list closes it without a change.
        Click(host, p);
        Assert.True(dd.expanded);
        Click(host, new Vector2(50, 700));
        Assert.False(dd.expanded);
        Assert.Equal(2, dd.value);
        dd.value = 7;                                   // out of range is clamped
        Assert.Equal(2, dd.value);
        // The value was already 2, so clamping 7 to 2 changes nothing and reports nothing.
        Assert.Single(chosen);
    }

    [Fact]
    public void TogglesAndGroups()
    {
        var host = Fresh();
        var canvas = UiBuilder.Canvas("C");
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var states = new List<bool>();
        // Only Island has a callback. Its starting state is not reported, so states holds just the
        // later false.
        var island = canvas.Toggle("Island", "Island", true, states.Add, group: group).Pos(0, 50).Get<Toggle>();
        var dust = canvas.Toggle("Dust", "Dustbowl", false, group: group).Pos(0, -50).Get<Toggle>();
        Assert.Equal(1f, island.graphic!.toggleAlpha);
        Click(host, new Vector2(640, 360 - 50));
        Assert.True(dust.isOn);
        Assert.False(island.isOn);
        Assert.Equal(0f, island.graphic.toggleAlpha);
        Click(host, new Vector2(640, 360 - 50));       // the one that is on stays on in a group
        Assert.True(dust.isOn);
        Assert.Equal(new[] { false }, states);
    }

    [Fact]
    public void ScrollViewDragsClampsAndReports()
    {
        var host = Fresh();
        var canvas = UiBuilder.Canvas("C");
        // The view covers Y 160 to 560, so 600 of the 1000 units of content are hidden.
        var view = canvas.ScrollView("List", out var content, contentHeight: 1000).Size(300, 400);
        int clicks = 0;
        // The button fills the top 50 units of the content, 510 to 560 on screen, so the press at
        // 540 lands on it.
        content.Button("First", "First", () => clicks++).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, 0).Size(0, 50);
        var sr = view.Get<ScrollRect>();
        var reported = new List<Vector2>();
        sr.onValueChanged.AddListener(reported.Add);
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
        var input = host.runtime.input;
        var start = new Vector2(640, 540);                // on the first button
        input.PointerDown(start);
        host.Step();
        input.PointerMove(start + new Vector2(0, 150));
        host.Step();
        // The release at Y 840 is beyond the view and the screen, yet the drag counts in full.
        // Position 1 is the top, so 1 - 300 / 600 = 0.5.
        input.PointerMove(start + new Vector2(0, 300));
        input.PointerUp(start + new Vector2(0, 300));
        host.Step();
        Assert.Equal(0, clicks);                          // a drag is not a click
        Assert.Equal(0.5f, sr.verticalNormalizedPosition, 3);   // 300 of the 600 hidden units
        Assert.NotEmpty(reported);
        sr.verticalNormalizedPosition = 0f;
        Assert.Equal(0f, sr.verticalNormalizedPosition, 3);
        sr.ScrollBy(new Vector2(0, 5000));                // clamped at the bottom end
        Assert.Equal(0f, sr.verticalNormalizedPosition, 3);
        // Content outside the viewport is clipped: the first button is now scrolled away.
        Assert.DoesNotContain(host.runtime.ui.BuildDrawList(), d => d.source.gameObject.name == "First" && !d.clipped);
        // The content now runs up to Y 1160, but 700 is above the viewport's top at 560, so
        // nothing there can be hit.
        Assert.Null(host.runtime.ui.Raycast(new Vector2(640, 700)));
    }

    [Fact]
    public void TextBreaksLinesInLatinAndChinese()
    {
        var host = Fresh();
        var ui = host.runtime.ui;
        // Fixed widths make the breaks predictable: at size 10 a wide character takes 10 and any
        // other takes 5.
        ui.textMeasurer = (s, size) => s.Sum(c => UiSystem.IsWide(c) ? size : size * 0.5f);
        // The first two words take 35 of 40 and the third would make 65, so the break falls at the
        // space.
        Assert.Equal(new[] { "one two", "three" }, ui.BreakLines("one two three", 10, 40));
        // Chinese text may break between characters, and a line that fills the width exactly, 3 *
        // 10 = 30, still fits.
        Assert.Equal(new[] { "中文中", "文" }, ui.BreakLines("中文中文", 10, 30));
        Assert.Equal(new[] { "abcdef", "gh" }, ui.BreakLines("abcdefgh", 10, 30));
        Assert.Equal(new[] { "a", "b" }, ui.BreakLines("a\nb", 10, 100));
        var canvas = UiBuilder.Canvas("C");
        canvas.Label("T", "选择 Select", 20, TextAnchor.MiddleCenter).Size(400, 100);
        var items = ui.BuildDrawList().Where(d => d.kind == UiDrawKind.Text).ToList();
        var line = Assert.Single(items);
        Assert.Equal("选择 Select", line.text);
        // Two wide characters and seven others, the space included, make 110, so the centred line
        // starts at X 585. It is 20 high, so its top is 10 above the centre.
        float width = 2 * 20 + 7 * 10;
        Assert.Equal(640 - width / 2, line.textTopLeft.X, 2);
        Assert.Equal(360 + 10, line.textTopLeft.Y, 2);
    }
}
