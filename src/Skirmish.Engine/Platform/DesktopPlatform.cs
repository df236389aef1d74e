using System.Diagnostics;

namespace Skirmish.Engine;

/// <summary>
/// The services a desktop offers in place of the phone's: a customer-service address, a more-games page and
/// a privacy policy, each opened by the system's handler for its link, and deleting the player's data. Any
/// of them may be missing (null), and is then hidden.
/// </summary>
public sealed record DesktopServices(string? supportAddress = null, string? moreGamesLink = null, string? policyLink = null)
{
    public const string POLICY_FILE = "PRIVACY.txt";

    /// <summary>What this build ships: the privacy policy next to the program; no mail address and no games page.</summary>
    public static DesktopServices Default()
    {
        var policy = Path.Combine(AppContext.BaseDirectory, POLICY_FILE);
        return new DesktopServices(policyLink: File.Exists(policy) ? new Uri(policy).AbsoluteUri : null);
    }
}

/// <summary>
/// The platform side on the desktop. It shows no advertisements (the game has logged each request). A
/// service's label or button is shown when the service exists and hidden otherwise; its link is opened only
/// by the call a press of that button makes, never when the button merely appears. "CleanPackageData"
/// removes the settings file (the game asks for confirmation first).
/// </summary>
public sealed class DesktopPlatform : IPlatformActivity
{
    public const string SHOWN = "1";
    /// <summary>Link schemes the opener hands to the system; anything else is refused.</summary>
    static readonly string[] SCHEMES = { "https", "http", "mailto", "file" };

    readonly DesktopServices services;
    readonly Action<string> openLink;

    /// <param name="openLink">Opens a link with the system's handler; by default the desktop's opener.</param>
    public DesktopPlatform(DesktopServices services, Action<string>? openLink = null)
    {
        this.services = services;
        this.openLink = openLink ?? OpenWithSystem;
    }

    public void Call(string method)
    {
        switch (method)
        {
            case "MoreGame": Open(services.moreGamesLink); break;
            case "Policy": Open(services.policyLink); break;
            case "Email": Open(services.supportAddress is { } a ? "mailto:" + a : null); break;
            case "CleanPackageData": DeleteSettings(); break;
            // Advertisement places: a desktop has none to show.
        }
    }

    public void Call(string method, string objectName, string answerMethod, string value)
    {
        string answer = method switch
        {
            "SetEmail" => services.supportAddress is { } a ? LocalPart(a) : AbsentPlatform.NONE,
            "SetMoreGame" => services.moreGamesLink != null ? SHOWN : AbsentPlatform.NONE,
            "SetPolicy" => services.policyLink != null ? SHOWN : AbsentPlatform.NONE,
            _ => AbsentPlatform.NONE,
        };
        PlatformBridge.SendMessage(objectName, answerMethod, answer);
    }

    /// <summary>The part before the domain: the game's label adds its mail domain.</summary>
    static string LocalPart(string address)
    {
        int at = address.IndexOf('@');
        return at < 0 ? address : address[..at];
    }

    void Open(string? link)
    {
        if (link == null) return;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || Array.IndexOf(SCHEMES, uri.Scheme) < 0)
            throw new ArgumentException($"not a link the desktop opens: {link}");
        Log.Write("Opening " + uri.AbsoluteUri);
        openLink(uri.AbsoluteUri);
    }

    /// <summary>The desktop's opener, given the link as its one argument (no shell); it is not waited for.</summary>
    public static void OpenWithSystem(string link)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(link);
        using var process = Process.Start(start);
    }

    /// <summary>Forgets every stored setting and removes the file, so nothing is written back at exit.</summary>
    static void DeleteSettings()
    {
        Settings.DeleteAll();
        Settings.Save();
        var path = Settings.FilePath;
        File.Delete(path);
        Log.Write("Deleted the player's data: " + path);
    }
}
