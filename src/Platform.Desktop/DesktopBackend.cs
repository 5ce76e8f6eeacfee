using System.Numerics;
using Raylib_cs;

namespace Knotless.Platform.Desktop;

/// <summary>
/// The real window: a resizable portrait window with anti-aliased drawing, mouse and keyboard
/// input, system fonts and the audio device. One per process.
/// </summary>
public sealed class DesktopBackend : IBackend, IDisposable
{
    public const string WindowTitle = "Knotless";

    /// <summary>Raylib's own messages that reach the log (see <see cref="RaylibLog"/>): its warnings and errors.</summary>
    internal const TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;

    private readonly DrawList drawList = new();
    private readonly PointerTracker pointer = new();
    private readonly InputLatch latch = new();
    private readonly FramePacer pacer = new();
    private readonly FontSet fonts;
    private readonly TextureCache textures = new();
    private readonly LoadGarbage loadGarbage = new();
    private readonly SceneFade fade = new();
    private readonly DrawListRenderer renderer;
    private readonly FadeFrame fadeFrame;
    private string? screenshotPath;
    private readonly Action pollAndCollect;
    private bool disposed;
    private int framesDrawn;

    public DesktopBackend()
        : this(WindowStart.Begin())
    {
    }

    /// <summary>Shows the window that <paramref name="start"/> opened, and readies the fonts and the sound card.</summary>
    public DesktopBackend(WindowStart start)
    {
        pollAndCollect = () =>
        {
            Raylib.PollInputEvents();
            Collect();
        };
        var prepared = start.Take();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        // Escape belongs to the game (closing forms), not to Raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);

        // Frames are paced here, not by Raylib, so that input can be polled while waiting (see FramePacer).
        Raylib.SetTargetFPS(0);

        fonts = FontSet.Create(prepared.GetAwaiter().GetResult());
        StartupTrace.Mark("fonts ready");
        renderer = new DrawListRenderer(fonts, textures);
        fadeFrame = new FadeFrame(renderer);
        AudioDevice.Open();
        StartupTrace.Mark("audio ready");
    }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public bool QuitRequested => !disposed && (latch.QuitRequested || Raylib.WindowShouldClose());

    /// <summary>Characters in the glyph atlases: each is added when a drawn text first needs it.</summary>
    public int GlyphCount => fonts.GlyphCount;

    /// <summary>Glyph images kept after their atlas was made (the atlas holds their pixels, so none should be).</summary>
    public int HeldGlyphImages => fonts.HeldGlyphImages;

    /// <summary>Whether a character drawn before is shown with a glyph of its own rather than a stand-in.</summary>
    public bool DrawsCharacter(int codepoint) => fonts.Draws(codepoint);

    /// <summary>Fills the frame's draw list instead of the scene (tests and tools that draw prepared lists). When null the scene is drawn.</summary>
    public Action<World, DrawList>? FramePainter { get; set; }

    /// <summary>When off, frames are not held back to the target frame rate (benchmarks).</summary>
    public bool PaceFrames { get; set; } = true;

    /// <summary>How opaque the last frame of the scene before is laid over the frame being drawn; 0 when no scene change is fading.</summary>
    public float SceneFadeOpacity => fade.IsActive ? fade.Opacity : 0;

    /// <summary>Whether a texture is held for a scene change's fade.</summary>
    public bool HoldsFadeFrame => fadeFrame.Held;

    /// <summary>Whether the last requested screenshot was written.</summary>
    public bool? LastScreenshotWritten { get; private set; }

    /// <summary>The next rendered frame is also written to <paramref name="pngPath"/>.</summary>
    public void RequestScreenshot(string pngPath)
    {
        screenshotPath = pngPath;
        LastScreenshotWritten = null;
    }

    public void PollInput(InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, ScreenHeight - mouse.Y);
        var (pressed, held, released) = latch.TakeButton();
        pointer.Fill(input, position, pressed, held, released);
        latch.TakeRest(input);

        // Every screen offers full screen the same way, so the window handles the key itself.
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        input.KeysHeld.Clear();
        foreach (var (key, raylibKey, _) in KeyboardMap.Keys)
        {
            if (Raylib.IsKeyDown(raylibKey))
            {
                input.KeysHeld.Add(key);
            }
        }
    }

    /// <summary>Adds what the last input poll saw to the latch; Raylib forgets it at the next poll.</summary>
    private void Collect()
    {
        latch.RecordButton(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left));
        latch.RecordWheel(Raylib.GetMouseWheelMove());
        foreach (var (key, raylibKey, repeats) in KeyboardMap.Keys)
        {
            if (Raylib.IsKeyPressed(raylibKey) || (repeats && Raylib.IsKeyPressedRepeat(raylibKey)))
            {
                latch.RecordKey(key);
            }
        }

        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            latch.RecordCharacter(cp);
        }

        if (Raylib.WindowShouldClose())
        {
            latch.RecordQuit();
        }
    }

    public void Render(World world)
    {
        loadGarbage.Watch(world);
        fade.Watch(world);
        var traced = StartupTrace.IsEnabled && framesDrawn < 3;
        if (traced)
        {
            StartupTrace.Mark($"frame {framesDrawn} stepped");
        }

        Raylib.BeginDrawing();

        // Until it is cleared the list still holds the frame shown last: the old scene's, after a change.
        // A window resized since the change ends its fade: the old picture would have to be stretched.
        if (fade.TakeChange() ? !fadeFrame.Keep(drawList, ScreenWidth, ScreenHeight) : fade.IsActive && !fadeFrame.FitsWindow)
        {
            fade.Stop();
            fadeFrame.Free();
        }

        drawList.Clear();
        BuildFrame(world, drawList);
        renderer.Draw(drawList, ScreenWidth, ScreenHeight);
        if (fade.IsActive)
        {
            fadeFrame.Draw(fade.Opacity, ScreenWidth, ScreenHeight);
        }

        if (screenshotPath is not null)
        {
            LastScreenshotWritten = FrameCapture.Write(screenshotPath);
            screenshotPath = null;
        }

        // Ending the frame polls input once; the wait for the next frame polls about every millisecond.
        Raylib.EndDrawing();
        if (traced)
        {
            StartupTrace.Mark($"frame {framesDrawn} drawn");
        }

        framesDrawn++;
        loadGarbage.FrameDrawn();
        fade.FrameDrawn(world.Time.DeltaTime);
        if (!fade.IsActive)
        {
            fadeFrame.Free();
        }

        Collect();
        pacer.WaitForNextFrame(PaceFrames ? Time.EffectiveFrameRate : 0, pollAndCollect);
    }

    /// <summary>The one place the frame's picture is taken from the world.</summary>
    private void BuildFrame(World world, DrawList list)
    {
        if (FramePainter is not null)
        {
            FramePainter(world, list);
            return;
        }

        FrameDrawer.Build(world, list);
    }

    public void OpenAudio(AudioOutputState audio) => AudioDevice.Install(audio);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        fadeFrame.Dispose();
        fonts.Dispose();
        textures.Dispose();
        AudioDevice.Close();
        Raylib.CloseWindow();
    }
}
