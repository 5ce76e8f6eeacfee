using BenchmarkDotNet.Attributes;
using Knotless.Platform.Desktop;

namespace Knotless.Benchmarks;

/// <summary>
/// One whole frame drawn in the real window for the busy board (500 lines, 250 sprites, 50 UI
/// elements), without frame pacing. Needs a display (DISPLAY, e.g. Xvfb with Mesa).
/// With <see cref="OneVisiblePixel"/> off it is everything a frame costs on this machine, the OpenGL
/// driver's rasterizing included; on, the same commands are clipped to one pixel, which leaves our
/// code (stepping, the draw list, turning commands into Raylib's batches) and little of the driver's
/// fill work. A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmark
{
    private DesktopBackend? window;
    private World? world;

    [Params(false, true)]
    public bool OneVisiblePixel { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        window = new DesktopBackend { PaceFrames = false };
        if (OneVisiblePixel)
        {
            window.FramePainter = static (w, list) =>
            {
                FrameDrawer.Build(w, list);
                list.PushClip(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
                list.Commands.Insert(0, list.Commands[^1]);
                list.Commands.RemoveAt(list.Commands.Count - 1);
            };
        }

        world = Engine.Start(window);
        BusyScene.Build();

        // The first frames load the glyphs and settle the layout.
        for (var i = 0; i < 3; i++)
        {
            world.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Shutdown();
        window?.Dispose();
    }

    [Benchmark]
    public void DrawnFrame() => world!.Step(1f / 60f);
}
