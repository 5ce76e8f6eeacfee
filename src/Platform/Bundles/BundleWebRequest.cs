using System.Net;
using System.Runtime.CompilerServices;

namespace Knotless.Platform;

/// <summary>
/// Fetches a bundle from a location: a plain file path, a file:// URL or an http(s):// URL. The download runs on
/// a worker thread; a stepped routine yields the request and resumes when it is done. A request that arrived
/// whole ends with progress 1 (with or without a bundle); one that failed on the way, was refused, timed out or
/// was abandoned ends below 1. A bundle that arrived belongs to whoever takes it with <see cref="GetBundle"/>; one
/// nobody took is closed when the request is disposed, so a dropped fetch holds nothing open. Nothing is logged here: callers decide what a failure means, and
/// <see cref="Error"/> says why.
/// </summary>
public sealed class BundleWebRequest : AsyncOperation, IDisposable
{
    /// <summary>Longest wait for one request before it gives up.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    private readonly object gate = new();
    private readonly CancellationTokenSource cancel = new();

    // Read on the asking thread: the bundle opens on a worker but counts as open in this world.
    private readonly World? openedIn = Engine.World;
    private AssetBundle? bundle;
    private bool taken;
    private int started;
    private bool abandoned;
    private bool ended;

    public BundleWebRequest(string location)
    {
        Location = location ?? "";
    }

    public string Location { get; }

    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The largest download accepted; a bigger one is refused before it is held in memory.</summary>
    public long MaxBytes { get; init; } = AssetBundle.MaxFileBytes;

    /// <summary>0 to 1; stays below 1 when the download did not complete.</summary>
    public float DownloadProgress => Progress;

    /// <summary>Why there is no bundle, once done; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts the fetch (once) and returns the request to wait on.</summary>
    public BundleWebRequest Send()
    {
        if (Interlocked.Exchange(ref started, 1) == 0)
        {
            _ = WorkerThread.Run("Bundle fetch", () => _ = RunAsync());
        }

        return this;
    }

    /// <summary>The downloaded bundle, or none; the caller owns it from here on and closes it when done.</summary>
    public AssetBundle? GetBundle()
    {
        if (!IsDone)
        {
            return null;
        }

        lock (gate)
        {
            taken = bundle is not null;
            return bundle;
        }
    }

    /// <summary>
    /// Abandons the request: a running download stops and the request ends below 1, quietly; a bundle that arrived
    /// but was never taken is closed.
    /// </summary>
    public void Dispose()
    {
        AssetBundle? untaken = null;
        lock (gate)
        {
            if (abandoned)
            {
                return;
            }

            abandoned = true;
            if (Interlocked.Exchange(ref started, 1) == 0)
            {
                // Never sent: nothing runs that would end it, so it ends here.
                ended = true;
                cancel.Dispose();
                Failed("abandoned before it was sent");
                return;
            }

            if (!ended)
            {
                cancel.Cancel();
            }

            // The waiting routine stopped (its object went with a scene) after the bundle came but before it resumed.
            if (!taken)
            {
                untaken = bundle;
                bundle = null;
            }
        }

        untaken?.Unload(false);
    }

    private async Task RunAsync()
    {
        try
        {
            lock (gate)
            {
                if (abandoned)
                {
                    Failed("abandoned");
                    return;
                }
            }

            if (TryLocalPath(Location, out var path))
            {
                Arrived(File.Exists(path) ? AssetBundle.LoadFromFile(path, openedIn) : null, File.Exists(path) ? null : "no file at " + path);
                return;
            }

            await FetchRemoteAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            bool wasAbandoned;
            lock (gate)
            {
                wasAbandoned = abandoned;
            }

            Failed(wasAbandoned ? "abandoned" : $"no answer within {Timeout.TotalSeconds:0.##} s");
        }
        catch (Exception ex)
        {
            // Nothing may escape a worker thread; any failure ends the request without a bundle.
            Failed(Describe(ex));
        }
        finally
        {
            lock (gate)
            {
                ended = true;

                // Also stops the time-out's timer.
                cancel.Dispose();
            }
        }
    }

    // Apart from RunAsync so that reading a local file does not load the HTTP library for this test.
    private static string Describe(Exception ex) =>
        ex is HttpRequestException or IOException ? ex.Message : ex.GetType().Name + ": " + ex.Message;

    // Apart from RunAsync so that a local file loads neither the URI nor the HTTP library.
    private Task FetchRemoteAsync()
    {
        var uri = RemoteLocation(Location);
        if (uri is null)
        {
            Failed($"\"{Location}\" is not a file path or an http(s) location");
            return Task.CompletedTask;
        }

        // Only a download is timed: a local file waits on nobody, and the first timer starts a thread of its own.
        cancel.CancelAfter(Timeout);
        return DownloadAsync(uri);
    }

    private async Task DownloadAsync(Uri uri)
    {
        // Awaited as a plain task: an awaiter of the response type in this state machine would load the HTTP
        // library whenever the assembly's types are listed, as the component scan does at every start.
        var sending = Web.Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
        await ((Task)sending).ConfigureAwait(false);
        using var response = sending.Result;
        var length = response.Content.Headers.ContentLength;
        if (length > MaxBytes)
        {
            Failed($"the server offers {length} bytes, more than a bundle may have");
            return;
        }

        await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);

        // Grows with what really arrives: a promised length is not trusted with memory.
        var buffer = new DownloadBuffer(MaxBytes);
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
        {
            if (!buffer.TryAppend(chunk.AsSpan(0, read)))
            {
                Failed("the download is larger than a bundle may be");
                return;
            }

            if (length is > 0)
            {
                // Full progress only once the request has really ended.
                Progress = Math.Min(0.99f, (float)buffer.Length / length.Value);
            }
        }

        if (length is > 0 && buffer.Length < length.Value)
        {
            Failed($"the download ended after {buffer.Length} of {length} bytes");
            return;
        }

        if (response.StatusCode != HttpStatusCode.OK)
        {
            Arrived(null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            return;
        }

        Arrived(AssetBundle.LoadFromMemory(buffer.ToArray(), NameFromPath(uri.AbsolutePath), uri.ToString(), openedIn), null);
    }

    private void Arrived(AssetBundle? result, string? error)
    {
        lock (gate)
        {
            if (abandoned)
            {
                // Nobody will take it: closed here, or it would count as open for the rest of the run.
                result?.Unload(false);
                Failed("abandoned");
                return;
            }

            // Under the gate: a dispose that comes after this sees the bundle and closes it.
            Error = result is null ? error ?? "the download is not a bundle" : null;
            bundle = result;
        }

        Complete(1f);
    }

    private void Failed(string why)
    {
        Error = why;
        Complete(Math.Min(Progress, 0.99f));
    }

    /// <summary>A plain path, or a file:// URL in either the proper form or the "file://" + folder form.</summary>
    internal static bool TryLocalPath(string location, out string path)
    {
        path = "";
        if (location.Length == 0)
        {
            return false;
        }

        if (location.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            var rest = location[7..];
            if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase))
            {
                rest = rest[9..];
            }

            if (File.Exists(rest) || Directory.Exists(rest))
            {
                path = rest;
                return true;
            }

            path = FileUrlPath(location) ?? rest;
            return true;
        }

        if (location.Contains("://", StringComparison.Ordinal))
        {
            return false;
        }

        path = location;
        return true;
    }

    /// <summary>The http(s) URL a location names, or null when it names none.</summary>
    internal static Uri? RemoteLocation(string location) =>
        Uri.TryCreate(location, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;

    // Kept out of line: a plain path, the common case, then never loads the URI library, not even to compile.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string? FileUrlPath(string location) =>
        Uri.TryCreate(location, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;

    private static string NameFromPath(string absolutePath)
    {
        var trimmed = Uri.UnescapeDataString(absolutePath).TrimEnd('/');
        var slash = trimmed.LastIndexOf('/');
        return slash < 0 ? trimmed : trimmed[(slash + 1)..];
    }

    /// <summary>Made on the first download: most requests are local files, and the HTTP stack costs megabytes.</summary>
    private static class Web
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            ConnectTimeout = TimeSpan.FromSeconds(15),
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }
}
