using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Sideways.Engine;

public enum SystemLanguage { Other, Turkish }

/// <summary>Quit, links, reachability, language and date: what the game asks of the device.</summary>
public class AppServices
{
    /// <summary>Forces reachability (from --online / --offline); null asks the network interfaces.</summary>
    public bool? ReachabilityOverride { get; set; }

    /// <summary>
    /// Headless runs: the first look at the network holds for the whole run. The system reports a change on a
    /// thread of its own, at a moment of its own, so a later look would make the frame the ads notice it, and all
    /// that follows, depend on when it came.
    /// </summary>
    public bool FirstLookHolds { get; set; }

    /// <summary>When false (headless runs and tests) links are recorded but never opened.</summary>
    public bool CanOpenLinks { get; set; }

    /// <summary>Every link asked for, in order (the last few hundred).</summary>
    public List<string> OpenedLinks { get; } = new();

    public bool QuitRequested { get; private set; }

    /// <summary>Starts the opener; tests swap it to see exactly what would be run.</summary>
    internal Func<ProcessStartInfo, bool> Launcher { get; set; } = static psi =>
    {
        using var p = Process.Start(psi);
        return p is not null;
    };

    /// <summary>A fixed date for tests; null uses the clock.</summary>
    public DateTime? DateOverride { get; set; }

    /// <summary>A language forced by a test or an option; null reads the locale.</summary>
    public SystemLanguage? LanguageOverride { get; set; }

    public void Quit()
    {
        if (!QuitRequested) Log.Info("Quit requested.");
        QuitRequested = true;
    }

    /// <summary>
    /// Opens an http(s) link with the desktop's opener. The link is validated and passed as one
    /// argument without a shell, so no text from outside can become a command.
    /// </summary>
    public bool OpenLink(string url)
    {
        if (!IsSafeLink(url, out var uri))
        {
            Log.Error($"Refused to open a link that is not a plain web address: '{url}'.");
            return false;
        }
        return Launch(uri.AbsoluteUri);
    }

    /// <summary>The desktop's software centre link prefix: an application id follows it.</summary>
    public const string StorePrefix = "appstream://";

    /// <summary>
    /// Opens an application's page in the desktop's software centre. The id must have the reverse-DNS form
    /// (letters, digits, '.', '_' and '-', at least one dot); anything else is refused and logged.
    /// </summary>
    public bool OpenStorePage(string? appId)
    {
        if (!IsApplicationId(appId))
        {
            Log.Error($"Refused to open the store page of '{appId}': not an application id.");
            return false;
        }
        return Launch(StorePrefix + appId);
    }

    /// <summary>Reverse-DNS application ids: "org.example.Game". No empty parts, at most 255 characters.</summary>
    public static bool IsApplicationId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 255 || !id.Contains('.')) return false;
        if (id[0] == '.' || id[^1] == '.' || id.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char ch in id)
            if (!char.IsAsciiLetterOrDigit(ch) && ch is not ('.' or '_' or '-')) return false;
        return true;
    }

    private bool Launch(string link)
    {
        if (OpenedLinks.Count > 500) OpenedLinks.RemoveAt(0);
        OpenedLinks.Add(link);
        if (!CanOpenLinks)
        {
            Log.Info($"Link (not opened in this run): {link}");
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                // No shell, and no redirected pipes: the opener hands over to a browser that outlives
                // this process handle, and a pipe closed under it could kill that browser on its first write.
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(link);
            bool started = Launcher(psi);
            Log.Info($"Opened link {link}");
            return started;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open the link {link}: {e.Message}");
            return false;
        }
    }

    public static bool IsSafeLink(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (char ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp) return false;
        if (string.IsNullOrEmpty(parsed.Host) || !string.IsNullOrEmpty(parsed.UserInfo)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// Real seconds a look at the network interfaces stays good where the system cannot report changes. Each
    /// look allocates tens of kilobytes, and the ad schedule asks every frame, so elsewhere the interfaces are
    /// read again only when the system says an address or the availability changed.
    /// </summary>
    public const double ReachabilityRecheckSeconds = 5.0;

    private static volatile bool networkChanged = true;
    private static volatile bool hasChangeEvents;
    private static int watching;
    private double checkedAt = double.NegativeInfinity;
    private bool lastOnline;
    private Task<bool>? firstLook;

    /// <summary>
    /// Starts the first look at the network on a worker, so the first frame that asks (the ad schedule does)
    /// finds the answer ready: starting the change events and reading the interfaces the first time took
    /// 10 ms or more. Nothing to do when the reachability is overridden.
    /// </summary>
    public void LookAtNetworkSoon()
    {
        if (ReachabilityOverride.HasValue || firstLook is not null) return;
        firstLook = Task.Run(static () =>
        {
            WatchNetwork();
            // From here a change marks the look stale, so the frame that takes it reads again.
            networkChanged = false;
            return ReadInterfaces();
        });
    }

    /// <summary>True when a network interface other than loopback is up (or as overridden).</summary>
    public bool IsOnline
    {
        get
        {
            if (ReachabilityOverride.HasValue) return ReachabilityOverride.Value;
            double now = GameTime.UnscaledNowPrecise;
            if (firstLook is { } look)
            {
                firstLook = null;
                checkedAt = now;
                lastOnline = look.GetAwaiter().GetResult();
            }
            if (FirstLookHolds && !double.IsNegativeInfinity(checkedAt)) return lastOnline;
            WatchNetwork();
            // The change flag is shared by every instance: one that never looked must look, whatever another saw.
            bool stale = networkChanged || double.IsNegativeInfinity(checkedAt)
                         || (!hasChangeEvents && (now - checkedAt >= ReachabilityRecheckSeconds || now < checkedAt));
            if (!stale) return lastOnline;
            networkChanged = false;
            checkedAt = now;
            lastOnline = ReadInterfaces();
            return lastOnline;
        }
    }

    /// <summary>Once per process: the system's change events (raised on another thread) only mark the answer stale.</summary>
    private static void WatchNetwork()
    {
        if (Interlocked.Exchange(ref watching, 1) == 1) return;
        try
        {
            NetworkChange.NetworkAddressChanged += static (_, _) => networkChanged = true;
            NetworkChange.NetworkAvailabilityChanged += static (_, _) => networkChanged = true;
            hasChangeEvents = true;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            // No change events here: a periodic re-check catches a change instead.
        }
    }

    private static bool ReadInterfaces()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (NetworkInformationException) { }
        return false;
    }

    /// <summary>The system language from the locale environment (LC_ALL, LC_MESSAGES, LANG).</summary>
    public SystemLanguage Language
    {
        get
        {
            if (LanguageOverride.HasValue) return LanguageOverride.Value;
            return LanguageFromEnvironment(Environment.GetEnvironmentVariable);
        }
    }

    public static SystemLanguage LanguageFromEnvironment(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (string.IsNullOrEmpty(v)) continue;
            return v.StartsWith("tr", StringComparison.OrdinalIgnoreCase) ? SystemLanguage.Turkish : SystemLanguage.Other;
        }
        return SystemLanguage.Other;
    }

    public DateTime Today => (DateOverride ?? DateTime.Now).Date;
}
