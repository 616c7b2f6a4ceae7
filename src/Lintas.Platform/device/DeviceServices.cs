using System.Diagnostics;
using System.Net.Http;
using System.Text;

namespace Lintas.Platform;

/// <summary>Outcome of a plain text download.</summary>
public readonly record struct DownloadResult(bool Ok, string Text, string Error)
{
    public static DownloadResult Success(string text) => new(true, text, "");
    public static DownloadResult Failure(string error) => new(false, "", error);
}

/// <summary>Starts a program; the desktop opener in the game, a recorder in tests.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo info);
}

internal sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
    }
}

/// <summary>
/// What the game asks of the machine: open a web address, product name and identifier, memory size,
/// list a folder, read a file, download a short text. Main thread unless a member says otherwise.
/// </summary>
public sealed class DeviceServices(Log log, IProcessLauncher? launcher = null)
{
    readonly IProcessLauncher _launcher = launcher ?? new SystemProcessLauncher();

    public string ProductName { get; init; } = "Lintas";
    public string Identifier { get; init; } = "id.lintas.game";

    /// <summary>Time allowed for a whole download, connection included.</summary>
    public TimeSpan DownloadTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Largest answer a download accepts.</summary>
    public int DownloadLimitBytes { get; set; } = 256 * 1024;

    /// <summary>Physical memory the process can use, in megabytes.</summary>
    public long SystemMemoryMegabytes => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    /// <summary>
    /// Opens an http or https address in the desktop's browser. The address goes to the opener as one
    /// argument, never through a shell. Anything else is refused and logged. Returns whether it was handed over.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        string url = uri.AbsoluteUri;
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(url);
        }
        try
        {
            _launcher.Start(info);
            log.Debug($"Opened {url}");
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"Could not open '{url}': {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Hands a local file to the desktop's own program for its kind (a video to the video player).
    /// Only an existing regular file is handed over, as one argument to the opener, never through a
    /// shell; anything else is refused and logged. Returns whether it was handed over.
    /// </summary>
    public bool OpenFile(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Warning($"Refused to open '{path}': not a valid file name.");
            return false;
        }
        if (!IsRegularFile(full))
        {
            log.Warning($"Refused to open '{full}': not an existing regular file.");
            return false;
        }
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(full) { UseShellExecute = true };
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            // The full path starts with '/', so no name can read as an option of the opener.
            info.ArgumentList.Add(full);
        }
        try
        {
            _launcher.Start(info);
            log.Debug($"Opened {full}");
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"Could not open '{full}': {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// A file with content (after following links) that is not a folder. Pipes, sockets and devices
    /// report no size, and .NET has no portable test of a file's kind that does not open it (opening a
    /// pipe would block), so an empty entry is refused with them.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if (info.LinkTarget is not null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            return info is FileInfo { Exists: true } file && (file.Attributes & FileAttributes.Directory) == 0 && file.Length > 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Full paths of the files in a folder matching the pattern, sorted; empty (and logged) when the folder cannot be read.</summary>
    public IReadOnlyList<string> ListFolder(string folder, string searchPattern = "*")
    {
        try
        {
            var files = Directory.GetFiles(folder, searchPattern, SearchOption.TopDirectoryOnly);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warning($"Cannot list '{folder}': {ex.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>The bytes of a local file, or null (logged) when it is missing, unreadable or larger than the limit.</summary>
    public byte[]? ReadFile(string path, long maxBytes = 64L * 1024 * 1024)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                log.Warning($"File not found: '{path}'");
                return null;
            }
            if (info.Length > maxBytes)
            {
                log.Warning($"File '{path}' is larger than {maxBytes} bytes; not read.");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warning($"Cannot read '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>Redirects a download follows, each only to another http or https address.</summary>
    public const int MaxRedirects = 3;

    /// <summary>
    /// Downloads a short text with a plain GET, blocking the caller until the answer, a failure or the
    /// time-out. Only http and https, redirects included; the answer is cut off at
    /// <see cref="DownloadLimitBytes"/> (a failure). Never throws: whatever goes wrong is a failure.
    /// </summary>
    public DownloadResult DownloadText(string address)
    {
        if (!IsWebAddress(address, out var uri))
            return DownloadResult.Failure($"not an http address: '{address}'");
        try
        {
            using var cts = new CancellationTokenSource(DownloadTimeout);
            // Redirects are followed here, not by the handler, so that none can lead off the web.
            using var handler = new SocketsHttpHandler { ConnectTimeout = DownloadTimeout, AllowAutoRedirect = false };
            using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
            for (int redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
                int status = (int)response.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308)
                {
                    if (redirects >= MaxRedirects) return DownloadResult.Failure($"more than {MaxRedirects} redirects");
                    var location = response.Headers.Location;
                    if (location is null) return DownloadResult.Failure($"HTTP {status} without a location");
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        return DownloadResult.Failure($"redirected to a '{next.Scheme}:' address; only http and https are followed");
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return DownloadResult.Failure($"HTTP {status} {response.ReasonPhrase}");
                using var stream = response.Content.ReadAsStream(cts.Token);
                var buffer = new MemoryStream();
                var chunk = new byte[8192];
                int n;
                while ((n = ReadWithToken(stream, chunk, cts.Token)) > 0)
                {
                    if (buffer.Length + n > DownloadLimitBytes)
                        return DownloadResult.Failure($"answer larger than {DownloadLimitBytes} bytes");
                    buffer.Write(chunk, 0, n);
                }
                return DownloadResult.Success(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
            }
        }
        catch (OperationCanceledException)
        {
            return DownloadResult.Failure($"no answer within {DownloadTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex)
        {
            // A broken answer (bad headers, odd locations, a dropped connection) is a failed download like any other.
            return DownloadResult.Failure(ex.Message);
        }
    }

    static bool IsWebAddress(string address, out Uri uri)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out uri!)) return false;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
    }

    static int ReadWithToken(Stream s, byte[] buffer, CancellationToken token)
    {
        // Synchronous reads ignore the token; the async form honours it even when awaited at once.
        return s.ReadAsync(buffer, 0, buffer.Length, token).GetAwaiter().GetResult();
    }
}
