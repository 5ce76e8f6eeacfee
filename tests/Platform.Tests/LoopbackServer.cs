/*
 * Serves canned HTTP responses on the loopback address so that fetch code can be tested without a
 * network. The constructor picks a free port, starts the listener and launches ServeAsync, which
 * hands each request to its own Handle task. Tests register responses by path with Answer or
 * Stall, before or between requests, and the handlers look them up under the same lock. Dispose
 * ends the accept loop and releases stalled requests.
 */
using System.Net;
using System.Net.Sockets;

namespace Knotless.Tests;

/// <summary>A small HTTP server on 127.0.0.1 for fetch tests: fixed answers per path, or no answer at all.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Keys are compared with the request's AbsolutePath, so they start with a slash, leave out the
    /// query and are case-sensitive. This dictionary is also the lock object for the silent set.
    /// </summary>
    private readonly Dictionary<string, (int Status, byte[] Body, bool Chunked)> answers = new(StringComparer.Ordinal);
    private readonly HashSet<string> silent = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer()
    {
        Port = FreePort();
        Prefix = $"http://127.0.0.1:{Port}/";
        listener.Prefixes.Add(Prefix);
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Prefix { get; }

    /// <param name="chunked">Sends the body without saying its length first.</param>
    public void Answer(string path, byte[] body, int status = 200, bool chunked = false)
    {
        lock (answers)
        {
            answers[path] = (status, body, chunked);
        }
    }

    /// <summary>Requests for this path get headers promising more bytes than ever come.</summary>
    public void Stall(string path)
    {
        lock (answers)
        {
            // A stalled path wins over an answer registered for the same path.
            silent.Add(path);
        }
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose. The probe is stopped before returning, which leaves the
        // port unbound for the caller to open.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling wakes handlers waiting in a stall; closing the listener then makes the
        // pending GetContextAsync throw, which ends ServeAsync.
        stop.Cancel();
        listener.Close();
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so a stalled request cannot hold up the ones after it.
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        (int Status, byte[] Body, bool Chunked) answer;
        bool stall;
        // Both lookups are copied out under the lock because the writes below are awaited, which
        // C# does not allow inside a lock. An unregistered path gets a 404.
        lock (answers)
        {
            stall = silent.Contains(path);
            answer = answers.TryGetValue(path, out var a) ? a : (404, "not here"u8.ToArray(), false);
        }

        try
        {
            if (stall)
            {
                // Promises 1000 bytes, flushes 10 and waits until the server is disposed, so the
                // client sees a body that has begun but does not finish.
                context.Response.ContentLength64 = 1000;
                await context.Response.OutputStream.WriteAsync(new byte[10]).ConfigureAwait(false);
                await context.Response.OutputStream.FlushAsync().ConfigureAwait(false);
                await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
                return;
            }

            context.Response.StatusCode = answer.Status;
            // The framing has to be chosen before the first body write, as that sends the headers.
            if (answer.Chunked)
            {
                context.Response.SendChunked = true;
            }
            else
            {
                context.Response.ContentLength64 = answer.Body.Length;
            }

            await context.Response.OutputStream.WriteAsync(answer.Body).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException)
        {
        }
    }
}
