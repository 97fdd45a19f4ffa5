using System.Text;
using System.Text.Json;

namespace Tumblewick.Platform;

/// <summary>Holds the app's outside services (analytics, links, review, ad networks) by interface.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();
    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered");
}

/// <summary>An analytics event parameter value: an integer, a real or a text.</summary>
public readonly record struct AnalyticsValue(object value)
{
    public static implicit operator AnalyticsValue(int v) => new(v);
    public static implicit operator AnalyticsValue(float v) => new(v);
    public static implicit operator AnalyticsValue(double v) => new(v);
    public static implicit operator AnalyticsValue(string v) => new(v);
    public override string ToString() => value?.ToString() ?? "";
}

/// <summary>
/// How a host with a window fits the picture to it; registered by such hosts only, so a game shows
/// the choice only where it means something. The host remembers the choice itself.
/// </summary>
public interface IDisplayOptions
{
    /// <summary>Whole scales only, with black bars, instead of the sharp fit that fills the window.</summary>
    bool integerScaling { get; set; }
}

public interface IAnalyticsService
{
    void Initialize();
    /// <summary>Sends an event; parameters keep their insertion order.</summary>
    void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters);
    string privacyUrl { get; }
}

/// <summary>Analytics that stay on the machine: one JSON line per event in "analytics.log" (at 1 MB it is
/// renamed to "analytics.1.log", replacing the older one). A file that cannot be written is said once;
/// the events of the run are still kept in <see cref="sent"/>.</summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    private readonly DataStorage _storage;
    /// <summary>Every event sent in this run, in order (tests and the debug overlay read it).</summary>
    public readonly List<(string name, KeyValuePair<string, AnalyticsValue>[] parameters)> sent = new();
    public bool writeToFile = true;

    /// <param name="privacyUrl">The game's privacy page (the game names it).</param>
    public LocalAnalytics(DataStorage storage, string privacyUrl) { _storage = storage; this.privacyUrl = privacyUrl; }
    public string privacyUrl { get; }
    public void Initialize() { }

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
    {
        var copy = parameters.ToArray();
        sent.Add((name, copy));
        if (!writeToFile) return;
        try
        {
            var sb = new StringBuilder();
            using (var w = new Utf8JsonWriter(new MemoryStreamWriter(sb)))
            {
                w.WriteStartObject();
                w.WriteString("time", DateTime.UtcNow.ToString("o"));
                w.WriteString("event", name);
                w.WriteStartObject("params");
                foreach (var kv in copy)
                {
                    switch (kv.Value.value)
                    {
                        case int i: w.WriteNumber(kv.Key, i); break;
                        // JSON has no infinity or not-a-number: such a value is written as null
                        case float f: if (float.IsFinite(f)) w.WriteNumber(kv.Key, f); else w.WriteNull(kv.Key); break;
                        case double d: if (double.IsFinite(d)) w.WriteNumber(kv.Key, d); else w.WriteNull(kv.Key); break;
                        default: w.WriteString(kv.Key, kv.Value.ToString()); break;
                    }
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            var path = _storage.FullPath(FileName);
            // bounded like the log: at 1 MB the file becomes analytics.1.log (the one before is dropped)
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= Log.RotateAtBytes) File.Move(path, Log.OldFile(path, 1), overwrite: true);
            File.AppendAllText(path, sb.ToString() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a read-only folder or file: the events stay in memory; said once, not for every event
            if (!_writeFailed) Log.Warning($"analytics events are not written to {_storage.FullPath(FileName)}: {e.Message}");
            else Log.Debug($"analytics event '{name}' not written: {e.Message}");
            _writeFailed = true;
        }
    }

    public const string FileName = "analytics.log";
    private bool _writeFailed;

    private sealed class MemoryStreamWriter(StringBuilder sb) : Stream
    {
        public override bool CanRead => false; public override bool CanSeek => false; public override bool CanWrite => true;
        public override long Length => sb.Length; public override long Position { get => sb.Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => sb.Append(Encoding.UTF8.GetString(buffer, offset, count));
    }
}

/// <summary>Opens web and mail addresses in the system's handler.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address when <see cref="LinkFilter.IsAllowed"/> lets it through; returns whether it was handed on.</summary>
    bool Open(string url);
}

/// <summary>Which addresses may leave the game: absolute http(s) addresses with a host, and mailto addresses with a recipient;
/// no spaces or control characters anywhere (so an address can never turn into more than one argument).</summary>
public static class LinkFilter
{
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (char c in url) if (c <= ' ' || c == '\x7f' || c == '"' || c == '\\') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return !string.IsNullOrEmpty(uri.Host) && url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);
        if (uri.Scheme == Uri.UriSchemeMailto)
            return url.Length > "mailto:".Length && url.IndexOf('@') > "mailto:".Length;
        return false;
    }

    /// <summary>Checks an address and logs a refusal; true when it may be opened.</summary>
    public static bool Check(string? url)
    {
        if (IsAllowed(url)) return true;
        Log.Warning($"link refused (only http, https and mailto addresses open): '{url}'");
        return false;
    }
}

/// <summary>Records what would be opened (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> opened = new();
    public bool Open(string url)
    {
        if (!LinkFilter.Check(url)) return false;
        opened.Add(url);
        Log.Info($"open url: {url}");
        return true;
    }
}

/// <summary>Opens an address with the system's handler, without a command shell: xdg-open (Linux) or open (macOS)
/// with the address as its one argument, the shell-execute of Windows with the address as the document.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!LinkFilter.Check(url)) return false;
        try
        {
            System.Diagnostics.ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                psi = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }
            using var p = System.Diagnostics.Process.Start(psi);
            Log.Info($"opened {url}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"could not open '{url}': {e.Message}");
            return false;
        }
    }
}

/// <summary>Device facts the game reads.</summary>
public interface IDeviceInfo
{
    /// <summary>The system language as an English name ("English", "German", "Japanese", ...).</summary>
    string systemLanguage { get; }
    /// <summary>Local clock in 100-nanosecond ticks.</summary>
    long localTicks { get; }
}

public sealed class SystemDeviceInfo : IDeviceInfo
{
    public string systemLanguage => System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
    {
        "de" => "German", "pt" => "Portuguese", "es" => "Spanish", "ru" => "Russian", "fr" => "French", "ja" => "Japanese",
        _ => LanguageFromEnvironment(),
    };
    public long localTicks => DateTime.Now.Ticks;

    private static string LanguageFromEnvironment()
    {
        // InvariantGlobalization leaves CurrentUICulture invariant; LANG still says what the user chose.
        var lang = Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG") ?? "";
        return lang.Length >= 2 ? lang[..2] switch
        {
            "de" => "German", "pt" => "Portuguese", "es" => "Spanish", "ru" => "Russian", "fr" => "French", "ja" => "Japanese",
            _ => "English",
        } : "English";
    }
}

/// <summary>What a review flow request yields: an opaque ticket the launch takes back.</summary>
public sealed class ReviewInfo { public readonly long id; public ReviewInfo(long id) { this.id = id; } }

/// <summary>A store's in-app review: request a flow (it may fail with an error code), then launch it with the ticket.</summary>
public interface IReviewService
{
    /// <summary>Asks for a review flow; <paramref name="done"/> gets the ticket, or null and an error code.</summary>
    void RequestReviewFlow(Action<ReviewInfo?, int> done);
    /// <summary>Launches the flow; <paramref name="done"/> runs when the player has left it (whether a dialog showed is the store's choice).</summary>
    void LaunchReviewFlow(ReviewInfo info, Action done);
}
