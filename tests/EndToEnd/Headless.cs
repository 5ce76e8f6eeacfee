using Knotless.Platform.Testing;

namespace Knotless.EndToEnd;

/// <summary>
/// Scenes laid out in this process to know where the window draws things. The engine, its log and the application
/// folders are process-wide while window tests run side by side, so one such world lives at a time.
/// </summary>
internal static class Headless
{
    private static readonly SemaphoreSlim Turns = new(1, 1);
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    /// <summary>The turn at the engine for as long as the caller holds it, for a test that lays out while a short run goes on.</summary>
    public static IDisposable Take()
    {
        Assert.True(Turns.Wait(Patience), $"no turn at the headless engine within {Patience.TotalMinutes} minutes: a test holds its world");
        return new Turn();
    }

    /// <summary>
    /// A headless world on <paramref name="content"/>: within the caller's <paramref name="held"/> turn, or once no other
    /// test holds one, in which case disposing the world ends the turn.
    /// </summary>
    public static TestWorld Open(string content, IDisposable? held = null)
    {
        if (held is not null)
        {
            return new TestWorld(content);
        }

        var turn = Take();
        try
        {
            return new TestWorld(content, lease: turn);
        }
        catch
        {
            turn.Dispose();
            throw;
        }
    }

    private sealed class Turn : IDisposable
    {
        private int over;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref over, 1) == 0)
            {
                Turns.Release();
            }
        }
    }
}
