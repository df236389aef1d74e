namespace Skirmish.Game.Ui;

/// <summary>The display page of the options screen: window mode, resolution, frame cap, vertical sync, graphics quality.</summary>
public class DisplaySettingsUi : Behaviour, IOptionsPage
{
    public Dropdown? windowMode, resolution, frameCap, quality;
    public Toggle? vSync;

    IReadOnlyList<Resolution>? shownSizes;

    public void LoadPage()
    {
        // Shown only: the window applied the stored values when it opened (the command line may have
        // changed them for this run), and saving applies what the page holds.
        var d = DisplaySettings.Current;
        ShowSizes();
        if (windowMode) windowMode!.SetValueWithoutNotify((int)d.windowMode);
        if (resolution) resolution!.SetValueWithoutNotify(Math.Max(0, IndexOf(Display.resolutions, d.size)));
        if (frameCap) frameCap!.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(DisplaySettings.FRAME_CAPS, d.frameCap)));
        if (quality) quality!.SetValueWithoutNotify(d.qualityLevel);
        if (vSync) vSync!.SetIsOnWithoutNotify(d.vSync);
    }

    public void SavePage()
    {
        var d = DisplaySettings.Current.Clone();
        if (windowMode) d.windowMode = (WindowMode)windowMode!.value;
        if (resolution && resolution!.value < Display.resolutions.Count) d.size = Display.resolutions[resolution.value];
        if (frameCap) d.frameCap = DisplaySettings.FRAME_CAPS[Math.Clamp(frameCap!.value, 0, DisplaySettings.FRAME_CAPS.Length - 1)];
        if (quality) d.qualityLevel = quality!.value;
        if (vSync) d.vSync = vSync!.isOn;
        DisplaySettings.Current = d;
        d.Store();
        d.Apply();
    }

    /// <summary>The window may learn its screen's sizes after the page was made.</summary>
    public override void Update()
    {
        if (!ReferenceEquals(shownSizes, Display.resolutions)) ShowSizes();
    }

    void ShowSizes()
    {
        shownSizes = Display.resolutions;
        if (!resolution) return;
        var keep = resolution!.value < resolution.options.Count ? resolution.options[resolution.value] : null;
        resolution.ClearOptions();
        resolution.AddOptions(shownSizes.Select(r => r.ToString()));
        int at = keep == null ? -1 : resolution.options.IndexOf(keep);
        resolution.SetValueWithoutNotify(at >= 0 ? at : Math.Max(0, IndexOf(shownSizes, DisplaySettings.Current.size)));
    }

    static int IndexOf(IReadOnlyList<Resolution> list, Resolution r)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == r) return i;
        return -1;
    }
}
