/*
 * Checks the bridge between the game and the platform it runs on. A Recorder is installed as
 * PlatformBridge.Activity, notes every call and can pass it to a DesktopPlatform or throw instead.
 * Advertisement requests come in through ADManager and ADMaker, while the service buttons ask
 * whether their service exists and receive the answer by object and method name. Links go to a
 * delegate, so the tests see them in a list and no program is started. Activity, the message
 * queue, the settings folder and the time scale are static, so the constructor and Dispose set
 * them for every test.
 */
using Skirmish.Game.Localisation;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Tests.Platform;

/// <summary>Advertisement requests, the automatic request, the service buttons and deleting the data, on the bridge.</summary>
public sealed class PlatformBridgeTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Recorder platform = new();
    /// <summary>
    /// Capturing starts with the fields, before the constructor body, so lines logged during the
    /// set-up are included.
    /// </summary>
    readonly Log.Capture log = Log.CaptureLines();
    /// <summary>
    /// The name is unique to each test, so tests neither share a settings file nor touch the
    /// player's own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "skirmish-platform-tests-" + Guid.NewGuid().ToString("N"));

    public PlatformBridgeTests()
    {
        // Answers still waiting from an earlier test could otherwise be delivered to objects of
        // the same name in this one.
        PlatformBridge.ClearMessages();
        PlatformBridge.Activity = platform;
        Settings.UseFolder(folder);
    }

    public void Dispose()
    {
        log.Dispose();
        Time.timeScale = 1f;
        // Destroying the root objects takes their children along. Inactive ones are included,
        // since several tests leave hidden buttons behind.
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        PlatformBridge.Activity = new AbsentPlatform();
        PlatformBridge.ClearMessages();
        // Settings leaves the folder before it is deleted. A test that stores nothing may never
        // have created it, hence the exception that is ignored.
        Settings.UseFolder(null);
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>Records every call; with <see cref="inner"/> it passes them on, with <see cref="fail"/> it throws.</summary>
    sealed class Recorder : IPlatformActivity
    {
        public readonly List<string> calls = new();
        public IPlatformActivity? inner;
        public bool fail;

        public void Call(string method)
        {
            // The call is noted before it can fail, so a failing call still shows up in the list.
            calls.Add(method);
            if (fail) throw new InvalidOperationException("no activity");
            inner?.Call(method);
        }

        public void Call(string method, string objectName, string answerMethod, string value)
        {
            // The whole request becomes one string, for example "SetEmail(Email, setEmail, -1)",
            // which the tests compare exactly, spaces and order included.
            calls.Add($"{method}({objectName}, {answerMethod}, {value})");
            if (fail) throw new InvalidOperationException("no activity");
            inner?.Call(method, objectName, answerMethod, value);
        }
    }

    int Count(string call) => platform.calls.Count(c => c == call);

    [Fact]
    public void Each_request_is_logged_once_and_calls_the_platform_method_of_its_place_and_None_asks_nothing()
    {
        // None must stop before anything happens: no call, no log line, and not even the object
        // that a first request creates.
        ADManager.ShowAD(ADManager.ADName.None);
        Assert.Empty(platform.calls);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("ShowAD"));
        Assert.False(GameObject.Find(ADManager.OBJECT_NAME));

        ADManager.ShowAD(ADManager.ADName.LoadoutPageAD);
        ADManager.ShowAD(ADManager.ADName.MainPageAD);
        Assert.Equal(new[] { "LoadoutPageAD", "MainPageAD" }, platform.calls);
        Assert.Equal(new[] { "ShowAD: LoadoutPageAD", "ShowAD: MainPageAD" }, log.Lines.Where(l => l.StartsWith("ShowAD")));
        // The first request made the bridge's object, which outlives the scene.
        Assert.True(GameObject.Find(ADManager.OBJECT_NAME));
        Assert.Same(ADManager.Instance, GameObject.Find(ADManager.OBJECT_NAME)!.GetComponent<ADManager>());
    }

    [Fact]
    public void A_failing_platform_call_is_logged_and_goes_no_further()
    {
        platform.fail = true;
        // Both forms of Call are tried. The exception must end in the log, as a throw here would
        // fail the test before the checks below.
        ADManager.ShowAD(ADManager.ADName.GameStartAD);
        PlatformBridge.Call("SetPolicy", "Policy", "setPolicy", "-1");
        Assert.Contains("Platform call GameStartAD failed: InvalidOperationException: no activity", log.Lines);
        Assert.Contains(log.Lines, l => l.StartsWith("Platform call SetPolicy failed"));

        // The desktop's own faults too: a link its opener will not take, an opener that cannot start.
        var opened = new List<string>();
        platform.fail = false;
        // The text is not a link, so the platform must refuse it before the opener is reached. The
        // empty list shows that it did.
        platform.inner = new DesktopPlatform(new DesktopServices(moreGamesLink: "-e rm -rf ~"), opened.Add);
        PlatformBridge.Call("MoreGame");
        Assert.Empty(opened);
        Assert.Contains(log.Lines, l => l.StartsWith("Platform call MoreGame failed: ArgumentException"));
        // Win32Exception is what .NET throws when a program cannot be started, so this delegate
        // plays a desktop without an opener.
        platform.inner = new DesktopPlatform(new DesktopServices(policyLink: "https://example.org/policy"), _ => throw new System.ComponentModel.Win32Exception("no xdg-open"));
        PlatformBridge.Call("Policy");
        Assert.Contains(log.Lines, l => l.StartsWith("Platform call Policy failed: Win32Exception"));
    }

    [Fact]
    public void The_automatic_request_comes_at_once_then_every_45_s_of_real_time_also_while_paused()
    {
        // Reading Instance is enough to create the manager, and its first request follows in the
        // next frame.
        _ = ADManager.Instance;
        host.Step();
        Assert.Equal(1, Count("AutoShowAD45"));
        Time.timeScale = 0f;
        // Sixty steps make one second, so this runs to about 44 s with the game's time stopped.
        // The 62 steps after it pass the 45 s mark with two frames to spare, and 45 s more bring
        // the third request.
        host.Step(60 * 44);
        Assert.Equal(1, Count("AutoShowAD45"));
        host.Step(60 + 2);
        Assert.Equal(2, Count("AutoShowAD45"));
        host.Step(60 * 45);
        Assert.Equal(3, Count("AutoShowAD45"));
        Assert.Equal(3, log.Lines.Count(l => l == "ShowAD: AutoShowAD45"));

        // A second manager does not ask as well.
        new GameObject("Another").AddComponent<ADManager>();
        host.Step(60 * 45 + 2);
        // Three requests have become four. Had the added manager asked too, there would be more.
        Assert.Equal(4, Count("AutoShowAD45"));
    }

    /// <summary>
    /// The numbers are the requests after the first frame and after switching the object off and on
    /// again. FirstFrame asks once for good, OnEnable asks on both activations, and OnPress waits
    /// for the button.
    /// </summary>
    [Theory]
    [InlineData(ADMaker.ADShowPoint.FirstFrame, 1, 1)]
    [InlineData(ADMaker.ADShowPoint.OnEnable, 1, 2)]
    [InlineData(ADMaker.ADShowPoint.OnPress, 0, 0)]
    public void An_ADMaker_asks_at_its_first_frame_on_each_activation_or_on_each_press(ADMaker.ADShowPoint when, int atStart, int afterReactivation)
    {
        var go = new GameObject("Panel");
        // The object stays inactive until ShowTime and AD are set, or OnEnable would run with
        // their default values.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        var maker = go.AddComponent<ADMaker>();
        maker.ShowTime = when;
        maker.AD = ADManager.ADName.OptionPageAD;
        go.SetActive(true);
        host.Step();
        Assert.Equal(atStart, Count("OptionPageAD"));
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        Assert.Equal(afterReactivation, Count("OptionPageAD"));
        button.Press();
        button.Press();
        // Two presses add two requests for OnPress and none for the other two settings.
        Assert.Equal(afterReactivation + (when == ADMaker.ADShowPoint.OnPress ? 2 : 0), Count("OptionPageAD"));
    }

    /// <summary>A service button on the desktop, made active, with the bridge's object delivering answers.</summary>
    T Service<T>(string name) where T : ServiceButton, new()
    {
        // The manager's object delivers the platform's answers, so it has to exist before a
        // service asks. The Button is added ahead of the service, which works with it.
        _ = ADManager.Instance;
        var go = new GameObject(name);
        go.AddComponent<Button>();
        return go.AddComponent<T>();
    }

    [Fact]
    public void On_the_desktop_a_service_shows_when_it_exists_and_opens_its_link_only_when_pressed()
    {
        var opened = new List<string>();
        // The arguments are the mail address, the link to more games and the link to the policy.
        platform.inner = new DesktopPlatform(new DesktopServices("help@skirmish.test", "https://skirmish.test/games", "file:///opt/skirmish/PRIVACY.txt"), opened.Add);
        var email = Service<EmailManager>("Email");
        var label = email.gameObject.AddComponent<Text>();
        email.EmailNum = label;
        email.mailDomain = "@skirmish.test";
        var more = Service<MoreGameManager>("More Games");
        var policy = Service<PolicyManager>("Policy");
        // The question and its answer need a few frames to travel through the bridge and back.
        host.Step(3);

        Assert.Contains("SetEmail(Email, setEmail, -1)", platform.calls);
        Assert.Contains("SetMoreGame(More Games, setMoreGame, -1)", platform.calls);
        Assert.Contains("SetPolicy(Policy, setPolicy, -1)", platform.calls);
        Assert.True(email.gameObject.activeSelf && more.gameObject.activeSelf && policy.gameObject.activeSelf);
        Assert.Equal(Localizor.GetLoc(EmailManager.LABEL) + "help@skirmish.test", label.text);
        // Asking whether a service exists must not open anything; that is left to the press.
        Assert.Empty(opened);

        more.GetComponent<Button>()!.Press();
        policy.GetComponent<Button>()!.Press();
        email.GetComponent<Button>()!.Press();
        Assert.Equal(new[] { "https://skirmish.test/games", "file:///opt/skirmish/PRIVACY.txt", "mailto:help@skirmish.test" }, opened);

        // Shown again later: asked again, but the press still opens one link, not two.
        more.gameObject.SetActive(false);
        more.gameObject.SetActive(true);
        host.Step();
        more.GetComponent<Button>()!.Press();
        Assert.Equal(2, Count("SetMoreGame(More Games, setMoreGame, -1)"));
        // One link comes from the first press and one from this press. A second handler added on
        // reactivation would have made it three.
        Assert.Equal(2, opened.Count(l => l == "https://skirmish.test/games"));
    }

    [Fact]
    public void A_service_the_desktop_lacks_hides_its_button()
    {
        // The desktop has no services here, and the opener throws so that an attempt to use it
        // would not go unnoticed.
        platform.inner = new DesktopPlatform(new DesktopServices(), _ => throw new InvalidOperationException("nothing to open"));
        var email = Service<EmailManager>("Email");
        var more = Service<MoreGameManager>("More Games");
        host.Step(2);
        Assert.False(email.gameObject.activeSelf);
        Assert.False(more.gameObject.activeSelf);
        Assert.Contains("隐藏More Games", log.Lines);
        Assert.Contains("隐藏Email", log.Lines);
    }

    [Fact]
    public void Deleting_the_data_asks_first_and_on_yes_removes_the_settings_file_for_good()
    {
        platform.inner = new DesktopPlatform(new DesktopServices());
        Settings.SetInt("SeenIntro", 1);
        Settings.Save();
        Assert.True(File.Exists(Settings.FilePath));

        var go = new GameObject("Delete Data");
        // The object is switched on after pop and its two buttons are in place, because activation
        // is when the component hides pop and takes over the buttons.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        var pop = new GameObject("Pop");
        pop.transform.SetParent(go.transform, false);
        var yes = new GameObject("Yes").AddComponent<Button>();
        yes.transform.SetParent(pop.transform, false);
        var no = new GameObject("No").AddComponent<Button>();
        no.transform.SetParent(pop.transform, false);
        go.AddComponent<ClearPackageData>().pop = pop;
        go.SetActive(true);
        Assert.False(pop.activeSelf);

        button.Press();
        Assert.True(pop.activeSelf);
        no.Press();
        Assert.False(pop.activeSelf);
        // Answering no closes the question, keeps the file and sends nothing to the platform.
        Assert.True(File.Exists(Settings.FilePath));
        Assert.DoesNotContain("CleanPackageData", platform.calls);

        button.Press();
        yes.Press();
        Assert.False(pop.activeSelf);
        Assert.Equal(1, Count("CleanPackageData"));
        Assert.False(File.Exists(Settings.FilePath));
        // The values in memory must go along with the file, or the next Save would write them out
        // again.
        Assert.False(Settings.HasKey("SeenIntro"));
        // Nothing is left to be written back when the game closes.
        Settings.Save();
        Assert.False(File.Exists(Settings.FilePath));
    }
}
