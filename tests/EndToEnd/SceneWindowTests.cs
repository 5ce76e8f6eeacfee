using System.Numerics;
using Knotless.Platform.Testing;

namespace Knotless.EndToEnd;

/// <summary>
/// The game run on a small scene of real components (camera, line and sprite renderers, a canvas
/// with a button, a text label and an image); the screenshot is compared with where the same scene,
/// laid out headless at the screenshot's size, says each part is.
/// </summary>
public sealed class SceneWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private const string SceneName = "WindowTest";
    private static readonly Color ButtonFill = Color.FromBytes(0x4A, 0x90, 0xE2);
    private static readonly Color PointFill = Color.FromBytes(0xF5, 0xF5, 0xF0);
    private static readonly Color LineNormal = Color.FromBytes(0x3C, 0xC8, 0x5A);

    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-scene-").FullName;

    // Held from the start: a run of a few hundred frames waits for the scene to be laid out while it goes on.
    private readonly IDisposable turn = Headless.Take();
    private TestWorld? layout;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "Content");

    private Screenshot Shoot(int frames = 2, Action<System.Diagnostics.Process>? whileRunning = null)
    {
        var image = Path.Combine(Content, "sprites", "e2e_stripes.png");
        Directory.CreateDirectory(Path.GetDirectoryName(image)!);
        TestPicture.WriteImage(image);

        var path = Path.Combine(folder, "scene.png");
        string[] args = ["--scene", SceneName, "--frames", frames.ToString(), "--screenshot", path, "--data", Path.Combine(folder, "data")];
        var run = WindowRun.Start(WindowRun.GameDll, display.Require(), display.SoftwareGl, args, whileRunning);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        var shot = Screenshot.Open(path);
        LayOut(shot.Width, shot.Height);
        return shot;
    }

    /// <summary>The same scene, headless, at the window's size: where it says each part is.</summary>
    private void LayOut(int width, int height)
    {
        layout?.Dispose();
        layout = Headless.Open(Content, turn);
        layout.Backend.ScreenWidth = width;
        layout.Backend.ScreenHeight = height;
        layout.LoadScene(SceneName);
        layout.Step();
        Assert.Empty(layout.Errors);
    }

    private SceneObject Find(string name)
    {
        SceneObject? Search(SceneObject o)
        {
            if (o.Name == name)
            {
                return o;
            }

            foreach (var child in o.Node.Children)
            {
                if (Search(child.Owner) is { } found)
                {
                    return found;
                }
            }

            return null;
        }

        return layout!.World.Roots.Select(Search).FirstOrDefault(o => o is not null) ?? throw new InvalidOperationException(name + " not found");
    }

    private Rect ScreenRect(string name) => ((UIRect)Find(name).Node).ScreenRect;

    private Vector2 WorldToScreen(Vector3 p)
    {
        var s = Camera.Main!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    private static Pixel2 At(Screenshot shot, Vector2 screen) => new(shot, screen);

    [SkippableFact]
    public void Every_part_of_the_scene_is_drawn_where_the_scene_puts_it()
    {
        var shot = Shoot();
        var background = Camera.Main!.backgroundColor;

        // Lines, in their own colours, the material's colour, and a blend along the gradient.
        var red = WorldToScreen(new Vector3(0, 5, 0));
        Assert.True(At(shot, red).Near(Color.Red), At(shot, red).ToString());
        Assert.True(At(shot, red + new Vector2(0, 15)).Near(background));
        Assert.True(At(shot, WorldToScreen(new Vector3(0, 3.2f, 0))).Near(LineNormal));
        var start = At(shot, WorldToScreen(new Vector3(-2.9f, 4, 0))).Value;
        var end = At(shot, WorldToScreen(new Vector3(2.9f, 4, 0))).Value;
        Assert.True(start.B > 200 && start.R < 60, $"gradient start {start}");
        Assert.True(end.R > 200 && end.G > 200 && end.B < 60, $"gradient end {end}");

        // Sprites at their nodes: a vector point and a tinted white square.
        Assert.True(At(shot, WorldToScreen(new Vector3(-1.5f, 2, 0))).Near(PointFill));
        Assert.True(At(shot, WorldToScreen(new Vector3(1.5f, 2, 0))).Near(Color.FromBytes(255, 160, 0)));

        // The button where its UI rect says, with its label inside and plain ends.
        var button = ScreenRect("PlayButton");
        var inside = new Vector2(button.X + (button.Width * 0.08f), button.Center.Y);
        Assert.True(At(shot, inside).Near(ButtonFill), At(shot, inside).ToString());
        Assert.True(At(shot, new Vector2(button.X - 6, button.Center.Y)).Near(background));
        Assert.True(At(shot, new Vector2(button.Center.X, button.YMax + 6)).Near(background));
        Assert.True(At(shot, new Vector2(button.Center.X, button.Y - 6)).Near(background));
        Assert.True(shot.CountDifferentPixels(ScreenRect("Label"), ButtonFill) > 200, "the button's label");

        // The caption's text, left-aligned in its rect.
        var caption = ScreenRect("Caption");
        var left = caption with { Width = caption.Width / 3 };
        Assert.True(shot.CountDifferentPixels(left, background) > 200, "the caption's first words");

        // The PNG image fills its rect, its top row at the top.
        var picture = ScreenRect("Picture");
        Assert.True(At(shot, new Vector2(picture.Center.X, picture.YMax - (picture.Height * 0.2f))).Near(TestPicture.ImageTop));
        Assert.True(At(shot, new Vector2(picture.Center.X, picture.Y + (picture.Height * 0.2f))).Near(TestPicture.ImageBottom));
        Assert.True(At(shot, new Vector2(picture.X - 6, picture.Center.Y)).Near(background));
    }

    [SkippableFact]
    public void A_mouse_click_on_the_button_runs_its_click_listeners()
    {
        var shot = Shoot(frames: 300, whileRunning: game => Drive(game, (tool, window) => tool.Click(window, "PlayButton")));

        var background = Camera.Main!.backgroundColor;
        Assert.Equal(0, shot.CountDifferentPixels(ScreenRect("Caption"), background));
        Assert.True(At(shot, new Vector2(ScreenRect("PlayButton").X + 20, ScreenRect("PlayButton").Center.Y)).Near(ButtonFill));
    }

    [SkippableFact]
    public void Typing_after_clicking_an_input_field_shows_the_text()
    {
        var shot = Shoot(frames: 300, whileRunning: game => Drive(game, (tool, window) =>
        {
            tool.Click(window, "NameField");
            tool.Run("type", "--delay", "60", "Knot");
            tool.Run("key", "Return");
        }));

        var field = Color.FromBytes(0x2A, 0x2F, 0x3A);
        var text = ScreenRect("FieldText");
        Assert.True(shot.CountDifferentPixels(text with { Width = text.Width / 3 }, field) > 150, "the typed text");
        Assert.Equal(0, shot.CountDifferentPixels(text with { X = text.X + (text.Width * 0.6f), Width = text.Width * 0.4f }, field));
    }

    [SkippableFact]
    public void After_the_window_is_resized_the_scene_is_laid_out_for_the_new_size()
    {
        var before = default(Rect);
        var shot = Shoot(frames: 1_000_000, whileRunning: game => Drive(game, (tool, window) =>
        {
            before = ScreenRect("PlayButton");
            tool.Run("windowsize", window, "600", "800");

            // Laid out again by a frame at the new size, the button's fill stands where the new layout puts it.
            LayOut(600, 800);
            var moved = ScreenRect("PlayButton");
            var (fx, fy) = ((int)(moved.X + (moved.Width * 0.08f)), 800 - 1 - (int)moved.Center.Y);
            X11.WaitUntilStill(display.Require(), window, picture =>
                picture.GetLength(1) == 600 && picture.GetLength(0) == 800 && Close(picture[fy, fx], ButtonFill), "the button laid out for 600 × 800");

            // Closing before the frame limit writes the screenshot of the last frame.
            X11.RequestClose(display.Require(), window);
        }));

        Assert.Equal((600, 800), (shot.Width, shot.Height));
        var button = ScreenRect("PlayButton");
        Assert.True(Vector2.Distance(before.Center, button.Center) > 20, $"the button moves with the size: {before} → {button}");
        var background = Camera.Main!.backgroundColor;
        var inside = new Vector2(button.X + (button.Width * 0.08f), button.Center.Y);
        Assert.True(At(shot, inside).Near(ButtonFill), At(shot, inside).ToString());
        Assert.True(At(shot, new Vector2(button.X - 6, button.Center.Y)).Near(background));
        Assert.True(At(shot, new Vector2(button.Center.X, button.YMax + 6)).Near(background));
        Assert.True(At(shot, new Vector2(button.Center.X, button.Y - 6)).Near(background));
        var red = WorldToScreen(new Vector3(0, 5, 0));
        Assert.True(At(shot, red).Near(Color.Red), At(shot, red).ToString());
        Assert.True(At(shot, WorldToScreen(new Vector3(-1.5f, 2, 0))).Near(PointFill));
    }

    private static bool Close((byte R, byte G, byte B) p, Color c) =>
        Math.Abs(p.R - (c.R * 255)) <= 12 && Math.Abs(p.G - (c.G * 255)) <= 12 && Math.Abs(p.B - (c.B * 255)) <= 12;

    /// <summary>Finds the game's window once it shows, lays the scene out at its size, then runs <paramref name="actions"/>.</summary>
    private void Drive(System.Diagnostics.Process game, Action<Mouse, string> actions)
    {
        var x = display.Require();
        var id = X11.FindGameWindow(x, game);
        var tool = new Mouse(this, WindowDisplay.FindOnPath("xdotool")!, x);
        var geometry = tool.Run("getwindowgeometry", "--shell", id);
        int Read(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        tool.WindowHeight = Read("HEIGHT");
        LayOut(Read("WIDTH"), tool.WindowHeight);

        // The scene is drawn and taking input before the first press.
        X11.WaitUntilStill(x, id);
        actions(tool, id);
    }

    /// <summary>The real mouse and keyboard, through xdotool.</summary>
    private sealed class Mouse(SceneWindowTests test, string program, string display)
    {
        public int WindowHeight { get; set; }

        public string Run(params string[] args) => WindowRun.Tool(program, display, args);

        /// <summary>Presses the middle of a UI element, held for a few frames as a hand does: Raylib samples the button once per frame.</summary>
        public void Click(string window, string element)
        {
            var centre = test.ScreenRect(element).Center;
            Run("mousemove", "--window", window, ((int)centre.X).ToString(), (WindowHeight - (int)centre.Y).ToString());
            Thread.Sleep(300);
            Run("mousedown", "1");
            Thread.Sleep(150);
            Run("mouseup", "1");
            Thread.Sleep(150);
        }
    }

    public void Dispose()
    {
        layout?.Dispose();
        turn.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A screenshot pixel at a screen position (pixels, y up).</summary>
    private readonly record struct Pixel2(Screenshot Shot, Vector2 Screen)
    {
        public BigGustave.Pixel Value => Shot.At(Screen.X / Shot.Width, Screen.Y / Shot.Height);

        public bool Near(Color c) => Screenshot.Near(Value, c);

        public override string ToString() => $"{Value} at {Screen}";
    }
}
