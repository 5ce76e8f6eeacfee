/*
 * Runs the game or a probe program in a child process and judges it by its exit code, its printed
 * lines and the pixels of the screenshot it saves. The drawing tests get their picture through
 * Shoot, often by way of Picture, and compare chosen points with the places and colours in
 * TestPicture. Tests that need a failing exit, a changed environment, no display or a hand on the
 * running process call WindowRun.Start themselves. Positions are fractions of the window when read
 * with At and pixels when read with AtScreen, with y up in both. The files of a test go into a
 * temporary folder that Dispose removes.
 */
using System.Numerics;
using BigGustave;

namespace Knotless.EndToEnd;

/// <summary>The real window under a (virtual) display, checked by the pixels of its screenshots.</summary>
public sealed class WindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own folder
    /// and fixed names such as shot.png cannot clash between tests.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-").FullName;

    /// <summary>
    /// Adds the screenshot option after the caller's arguments and checks the exit code before the
    /// file, so a crashed run fails with its own output rather than with a missing or unreadable
    /// picture. A second call in the same test writes to the same path.
    /// </summary>
    private (WindowRun Run, Screenshot Shot) Shoot(string dll, params string[] args)
    {
        var path = Path.Combine(folder, "shot.png");
        var run = WindowRun.Start(dll, display.Require(), display.SoftwareGl, [.. args, "--screenshot", path]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(path), "no screenshot was written\n" + run);
        return (run, Screenshot.Open(path));
    }

    /// <summary>The very first frame, so a window still settling its size would show.</summary>
    private Screenshot Picture() => Shoot(WindowRun.ProbeDll, "--frames", "1").Shot;

    /// <summary>
    /// 9/16 is 0.5625, so ratios from 0.5525 to 0.5725 pass. At a height of 960 that allows widths
    /// from 531 to 549, which leaves room for rounding but not for a window of another shape.
    /// </summary>
    [SkippableFact]
    public void The_window_is_portrait()
    {
        var shot = Picture();
        Assert.InRange(shot.Width / (double)shot.Height, 9 / 16.0 - 0.01, 9 / 16.0 + 0.01);
    }

    /// <summary>
    /// Height 0.875 is an eighth of the way down from the top, as At turns y over before it reads a
    /// row. A picture drawn upside down would therefore put the lines at the wrong heights and fail
    /// here.
    /// </summary>
    [SkippableFact]
    public void Lines_keep_their_colours_and_heights_with_y_up()
    {
        var shot = Picture();
        Assert.True(Screenshot.Near(shot.At(0.5f, TestPicture.Red.Y), TestPicture.RedLine), $"{shot.At(0.5f, TestPicture.Red.Y)}");
        Assert.True(Screenshot.Near(shot.At(0.5f, TestPicture.Green.Y), TestPicture.GreenLine), $"{shot.At(0.5f, TestPicture.Green.Y)}");
        Assert.True(Screenshot.Near(shot.At(0.5f, 0.875f), TestPicture.Background));
        Assert.True(Screenshot.Near(shot.At(0.05f, TestPicture.Red.Y), TestPicture.Background), "the line stops at its end");

        // The gradient runs from its start colour to its end colour.
        var start = shot.At(TestPicture.Gradient.X0 + 0.01f, TestPicture.Gradient.Y);
        // Both samples lie 0.01 of the window's width inside the line's ends, so that they hit the
        // line and not the background beside it.
        var end = shot.At(TestPicture.Gradient.X1 - 0.01f, TestPicture.Gradient.Y);
        // The colour has already moved a little from the pure end colour at the sampled points, so
        // wide bounds are used instead of Near: mostly blue at the start, mostly yellow at the
        // end. A reversed gradient fails both checks.
        Assert.True(start.B > 200 && start.R < 60 && start.G < 60, $"start {start}");
        Assert.True(end.R > 200 && end.G > 200 && end.B < 60, $"end {end}");
    }

    /// <summary>
    /// Points just inside and just outside the rect pin its edges down. With y up, Y1 is the top
    /// edge and Y0 the bottom one, so Y1 + 0.01 lies above the button and Y0 - 0.01 below it.
    /// </summary>
    [SkippableFact]
    public void The_button_is_where_its_rect_says_with_its_label_inside()
    {
        var shot = Picture();
        var b = TestPicture.Button;
        var midY = (b.Y0 + b.Y1) / 2;
        Assert.True(Screenshot.Near(shot.At(b.X0 + 0.03f, midY), TestPicture.ButtonFill), $"{shot.At(b.X0 + 0.03f, midY)}");
        Assert.True(Screenshot.Near(shot.At(b.X1 - 0.03f, b.Y0 + 0.02f), TestPicture.ButtonFill));
        Assert.True(Screenshot.Near(shot.At(b.X0 - 0.03f, midY), TestPicture.Background));
        Assert.True(Screenshot.Near(shot.At(0.5f, b.Y1 + 0.01f), TestPicture.Background));
        Assert.True(Screenshot.Near(shot.At(0.5f, b.Y0 - 0.01f), TestPicture.Background));

        // The centred label leaves the button's ends plain.
        Assert.True(shot.CountDifferent(0.35f, b.Y0 + 0.02f, 0.65f, b.Y1 - 0.02f, TestPicture.ButtonFill) > 200);
        // Exactly zero can be asked for because CountDifferent lets each channel be off by 40
        // before it counts a pixel. A label that is too wide or starts at the left end would leave
        // pixels in this strip.
        Assert.Equal(0, shot.CountDifferent(b.X0 + 0.02f, b.Y0 + 0.02f, b.X0 + 0.08f, b.Y1 - 0.02f, TestPicture.ButtonFill));
    }

    /// <summary>
    /// Calls Shoot rather than Picture because the run's output is needed as well: enough pixels
    /// would also be drawn by the fallback font, and only the log tells the two apart.
    /// </summary>
    [SkippableFact]
    public void Text_is_drawn_in_its_rect_from_the_left_including_chinese()
    {
        var (run, shot) = Shoot(WindowRun.ProbeDll, "--frames", "1");
        Assert.False(
            (run.Output + run.Errors).Contains("built-in font", StringComparison.Ordinal),
            "the system fonts (fontconfig, a Latin and a Chinese font) must be found\n" + run);
        var l = TestPicture.Label;
        Assert.True(shot.CountDifferent(l.X0, l.Y0, 0.3f, l.Y1, TestPicture.Background) > 300, "the Latin start of the label");
        Assert.True(shot.CountDifferent(0.5f, l.Y0, 0.75f, l.Y1, TestPicture.Background) > 300, "the Chinese end of the label");
        // The strip between the label's top and the button's bottom must stay empty, which catches
        // text that is drawn too high or too large for its rect.
        Assert.Equal(0, shot.CountDifferent(l.X0, l.Y1 + 0.005f, l.X1, TestPicture.Button.Y0 - 0.005f, TestPicture.Background));

        // Two different characters look different: a font without them draws the same "?" for both.
        var box = TestPicture.ChineseBox;
        Assert.True(shot.CountDifferent(box.X0, box.Y0, box.X1, box.Y1, TestPicture.Background) > 200, "the first character is drawn");
        // Compares each pixel of the first character's box with the one ChineseShift further
        // right, where the second character stands. The same glyph in both places would cancel out
        // to a count near zero.
        var unlike = shot.CountUnlikeShifted(box.X0, box.Y0, box.X1, box.Y1, TestPicture.ChineseShift(shot.Width));
        Assert.True(unlike > 200, $"{TestPicture.ChineseA} and {TestPicture.ChineseB} differ in only {unlike} pixels");
    }

    /// <summary>
    /// Samples lie 0.02 inside the top and bottom edges, where the image has different colours, so
    /// an image drawn upside down swaps them and fails both checks.
    /// </summary>
    [SkippableFact]
    public void The_image_is_stretched_over_its_rect_top_side_up()
    {
        var shot = Picture();
        var i = TestPicture.Image;
        var midX = (i.X0 + i.X1) / 2;
        Assert.True(Screenshot.Near(shot.At(midX, i.Y1 - 0.02f), TestPicture.ImageTop), $"{shot.At(midX, i.Y1 - 0.02f)}");
        Assert.True(Screenshot.Near(shot.At(midX, i.Y0 + 0.02f), TestPicture.ImageBottom), $"{shot.At(midX, i.Y0 + 0.02f)}");
        Assert.True(Screenshot.Near(shot.At(i.X0 - 0.02f, i.Y1 - 0.02f), TestPicture.Background));
    }

    [SkippableFact]
    public void Sprites_are_filled_and_a_rotated_square_turns()
    {
        var shot = Picture();
        var c = TestPicture.CircleCentre;
        Assert.True(Screenshot.Near(shot.At(c.X, c.Y), TestPicture.CircleFill), $"{shot.At(c.X, c.Y)}");

        // At 45° the square reaches past its unrotated half-width along the axes and leaves its old corners empty.
        var d = TestPicture.DiamondCentre;
        var rx = TestPicture.SpriteRadius;
        // The radius is a fraction of the width, while At takes y as a fraction of the height, so
        // it is converted to cover the same number of pixels. In a window of 540 by 960, 0.1 of
        // the width is 54 pixels, which is 0.05625 of the height.
        var ry = TestPicture.SpriteRadius * shot.Width / shot.Height;
        Assert.True(Screenshot.Near(shot.At(d.X, d.Y), TestPicture.DiamondFill));
        // A square turned by 45° reaches √2, about 1.41, times its half-width along the axes, so
        // 1.2 is inside it but would be outside an unturned one.
        Assert.True(Screenshot.Near(shot.At(d.X + (1.2f * rx), d.Y), TestPicture.DiamondFill), $"{shot.At(d.X + (1.2f * rx), d.Y)}");
        // The turned square holds the points whose two offsets add up to at most 1.41 half-widths.
        // Here they add up to 1.7, so the point is empty, though an unturned square would cover
        // it.
        Assert.True(Screenshot.Near(shot.At(d.X + (0.85f * rx), d.Y + (0.85f * ry)), TestPicture.Background));
    }

    /// <summary>
    /// All three points are on the same row through the middle of the rect, so a difference between
    /// them comes from where the fill is cut from left to right and not from its height.
    /// </summary>
    [SkippableFact]
    public void Clipping_cuts_what_is_drawn_outside_the_clip()
    {
        var shot = Picture();
        var f = TestPicture.Clipped;
        var midY = (f.Y0 + f.Y1) / 2;
        Assert.True(Screenshot.Near(shot.At(0.3f, midY), TestPicture.ClippedFill), $"{shot.At(0.3f, midY)}");
        Assert.True(Screenshot.Near(shot.At(0.7f, midY), TestPicture.Background), $"{shot.At(0.7f, midY)}");
        Assert.True(Screenshot.Near(shot.At(0.07f, midY), TestPicture.Background));
    }

    /// <summary>
    /// Works in pixels, not fractions, because the outline's width and the corner's radius are
    /// pixel lengths and must not change with the window's shape.
    /// </summary>
    [SkippableFact]
    public void A_rounded_rectangle_draws_its_outline_inside_its_edges_and_corners()
    {
        var shot = Picture();
        var f = TestPicture.Frame;
        float x0 = f.X0 * shot.Width, x1 = f.X1 * shot.Width, y0 = f.Y0 * shot.Height, y1 = f.Y1 * shot.Height;
        var w = TestPicture.FrameLineWidth;
        var midX = (x0 + x1) / 2;
        var midY = (y0 + y1) / 2;
        // Reports the colour found and the point along with the label, since the many checks below
        // would otherwise fail alike.
        void Expect(Vector2 p, Color c, string what) => Assert.True(Screenshot.Near(shot.AtScreen(p), c), $"{what}: {shot.AtScreen(p)} at {p}");

        // Samples stay at least 2 pixels away from an edge on either side, because the pixels on
        // the edge itself may be blended and match neither colour.
        Expect(new(x0 - 2, midY), TestPicture.Background, "left of the left edge");
        Expect(new(x0 + 2, midY), TestPicture.FrameLine, "just inside the left edge");
        Expect(new(x0 + w + 3, midY), TestPicture.FrameFill, "inside the outline");
        Expect(new(x1 + 2, midY), TestPicture.Background, "right of the right edge");
        Expect(new(x1 - 2, midY), TestPicture.FrameLine, "just inside the right edge");
        Expect(new(midX, y1 + 2), TestPicture.Background, "above the top edge");
        Expect(new(midX, y1 - 2), TestPicture.FrameLine, "just below the top edge");
        Expect(new(midX, y0 - 2), TestPicture.Background, "below the bottom edge");

        // Along the top-left corner's diagonal, from its arc's centre.
        var r = TestPicture.FrameRadius;
        // The arc's centre is one radius in from the left edge and one radius down from the top,
        // which is a subtraction as y points up.
        var arc = new Vector2(x0 + r, y1 - r);
        // Normalised to length 1, about (-0.71, 0.71), so that the factors below are true
        // distances in pixels from the arc's centre.
        var diagonal = Vector2.Normalize(new Vector2(-1, 1));
        // A square corner would reach about 1.41 r along this diagonal, so for any radius above 5
        // pixels the point at r + 2 would be covered if the corner were not rounded.
        Expect(arc + (diagonal * (r + 2)), TestPicture.Background, "outside the rounded corner");
        Expect(arc + (diagonal * (r - 2)), TestPicture.FrameLine, "inside the rounded corner");
        Expect(arc + (diagonal * (r - w - 3)), TestPicture.FrameFill, "inside the corner's outline");
    }

    [SkippableFact]
    public void A_ringed_circle_shows_no_fill_between_its_ring_and_its_edge()
    {
        var shot = Picture();
        var c = new Vector2(TestPicture.RingCentre.X * shot.Width, TestPicture.RingCentre.Y * shot.Height);
        Assert.True(Screenshot.Near(shot.AtScreen(c), TestPicture.RingFill), $"{shot.AtScreen(c)}");

        // The circle sits on a square of its ring's colour, so from the ring's inner edge outwards everything is that colour.
        var stray = new List<string>();
        // Walks the whole circle in steps of one degree and, at each, outwards in half pixels from
        // 2 pixels outside the ring's inner edge to 4 past its outer edge. A ring 3 pixels wide
        // gives 11 points per degree, fine enough to meet a thin seam of fill.
        for (var degrees = 0; degrees < 360; degrees++)
        {
            var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180);
            for (var d = TestPicture.RingRadius - TestPicture.RingWidth + 2; d <= TestPicture.RingRadius + 4; d += 0.5f)
            {
                var p = c + (new Vector2(cos, sin) * d);
                // The tolerance is twice the usual 12, so slight blending passes while a clear
                // trace of the fill does not. Strays are gathered instead of failing at the first,
                // so the message shows how many there are and where.
                if (!Screenshot.Near(shot.AtScreen(p), TestPicture.RingLine, 24))
                {
                    stray.Add($"{shot.AtScreen(p)} at {degrees}° r={d}");
                }
            }
        }

        Assert.True(stray.Count == 0, $"{stray.Count} points show the fill: " + string.Join("; ", stray.Take(8)));
    }

    [SkippableFact]
    public void A_turned_ellipse_is_turned_with_its_outline_width_inside()
    {
        var shot = Picture();
        var c = new Vector2(TestPicture.EllipseCentre.X * shot.Width, TestPicture.EllipseCentre.Y * shot.Height);
        var (sin, cos) = MathF.SinCos(TestPicture.EllipseTurn * MathF.PI / 180);
        // The two axes as unit vectors in y-up pixels, the short one a further quarter turn
        // anticlockwise. A turn of 30° gives (0.87, 0.5) and (-0.5, 0.87), so an ellipse turned
        // the wrong way misses these points.
        var major = new Vector2(cos, sin);
        var minor = new Vector2(-sin, cos);
        var w = TestPicture.EllipseLineWidth;
        void Expect(Vector2 p, Color color, string what) => Assert.True(Screenshot.Near(shot.AtScreen(p), color), $"{what}: {shot.AtScreen(p)} at {p}");

        Expect(c, TestPicture.EllipseFill, "the centre");
        // Both ends of each axis are checked, so an ellipse that is shifted off its centre fails
        // even if one end happens to fit.
        foreach (var side in new[] { 1f, -1f })
        {
            // Half the line width in from the end is the middle of the outline. The same width is
            // used on both axes, so an outline that thins out along one of them or lies outside
            // the radius is caught.
            Expect(c + (major * side * (TestPicture.EllipseRx - (w / 2))), TestPicture.EllipseLine, "the outline at the end of the long axis");
            Expect(c + (major * side * (TestPicture.EllipseRx - w - 4)), TestPicture.EllipseFill, "inside the outline on the long axis");
            Expect(c + (major * side * (TestPicture.EllipseRx + 3)), TestPicture.Background, "past the end of the long axis");
            Expect(c + (minor * side * (TestPicture.EllipseRy - (w / 2))), TestPicture.EllipseLine, "the outline at the end of the short axis");
            Expect(c + (minor * side * (TestPicture.EllipseRy - w - 4)), TestPicture.EllipseFill, "inside the outline on the short axis");
            Expect(c + (minor * side * (TestPicture.EllipseRy + 3)), TestPicture.Background, "past the end of the short axis");
        }
    }

    /// <summary>
    /// Each of the three heights belongs to one stage: 0.25 is drawn under both clips, 0.215 after
    /// the inner one is popped and 0.285 after both are.
    /// </summary>
    [SkippableFact]
    public void Nested_clips_cut_to_both_and_each_pop_restores_the_one_before()
    {
        var shot = Picture();
        void Expect(float x, float y, Color c, string what) => Assert.True(Screenshot.Near(shot.At(x, y), c), $"{what}: {shot.At(x, y)}");

        Expect(0.4f, 0.25f, TestPicture.NestedInner, "inside both clips");
        Expect(0.2f, 0.25f, TestPicture.Background, "inside the outer clip only");
        // This point fails if the inner clip replaces the outer one instead of being cut down to
        // what they share.
        Expect(0.6f, 0.25f, TestPicture.Background, "inside the inner clip only");
        Expect(0.2f, 0.215f, TestPicture.NestedOuter, "the outer clip after the inner one is popped");
        // This point fails if popping the inner clip removes clipping altogether, while the one
        // before it fails if the inner clip stays in force.
        Expect(0.7f, 0.215f, TestPicture.Background, "outside the outer clip after the inner one is popped");
        Expect(0.8f, 0.285f, TestPicture.AfterClips, "no clip after both are popped");
    }

    [SkippableFact]
    public void Without_system_fonts_text_uses_the_built_in_font_after_one_warning()
    {
        var config = Path.Combine(folder, "no-fonts.conf");
        // A configuration without font folders leaves fontconfig nothing to find. It is passed by
        // an environment variable of the child alone, so the machine's own setup is not touched.
        File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<fontconfig></fontconfig>\n");
        var path = Path.Combine(folder, "shot.png");
        // Three frames are drawn so that a warning repeated on every frame would be counted three
        // times. Shoot cannot be used, as it has no way to set the environment.
        var run = WindowRun.Start(WindowRun.ProbeDll, display.Require(), display.SoftwareGl, ["--frames", "3", "--screenshot", path], ("FONTCONFIG_FILE", config));
        Assert.True(run.ExitCode == 0, run.ToString());
        var warnings = run.Errors.Split('\n').Count(l => l.Contains("built-in font", StringComparison.Ordinal));
        Assert.True(warnings == 1, run.ToString());
        var l = TestPicture.Label;
        // Asks for fewer pixels than the 300 that the system font must reach in the same area; it
        // shows that text still appears, not how it looks.
        Assert.True(Screenshot.Open(path).CountDifferent(l.X0, l.Y0, 0.3f, l.Y1, TestPicture.Background) > 100);
    }

    [SkippableFact]
    public void The_game_opens_on_its_first_scene_and_draws_it()
    {
        var (run, shot) = Shoot(WindowRun.GameDll, "--frames", "5", "--data", Path.Combine(folder, "data"));
        Assert.DoesNotContain("[error]", run.Errors);

        // Raylib's messages come through the game's log, never raw.
        var raw = (run.Output + "\n" + run.Errors).Split('\n').Where(l => l.StartsWith("INFO:", StringComparison.Ordinal) || l.StartsWith("WARNING:", StringComparison.Ordinal));
        // A raw Raylib line starts with its level and a colon, whereas the game's own lines carry
        // the level in brackets, as in "[error]", so the start of the line tells them apart.
        Assert.Empty(raw);

        // Most of the window is background; the scene covers a real part of it.
        var background = shot.At(0.01f, 0.01f);
        var drawn = 0;
        // Looks at every fourth pixel in both directions, which is enough for a share of the area
        // and a sixteenth of the reads.
        for (var y = 0; y < shot.Height; y += 4)
        {
            for (var x = 0; x < shot.Width; x += 4)
            {
                var p = shot.At(x / (float)shot.Width, y / (float)shot.Height);
                drawn += Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 60 ? 1 : 0;
            }
        }

        // The bounds are 1% and 50% of the sampled points. A window of 540 by 960 has 32400 of
        // them, so between 324 and 16200 must differ from the background: neither an empty window
        // nor one filled all over passes.
        Assert.InRange(drawn, shot.Width * shot.Height / 16 / 100, shot.Width * shot.Height / 16 / 2);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_one_error_with_raylibs_reason_and_a_failed_exit()
    {
        // A folder where the file should go: the folder check passes, the write cannot.
        var path = Path.Combine(folder, "taken.png");
        Directory.CreateDirectory(path);
        var run = WindowRun.Start(WindowRun.ProbeDll, display.Require(), display.SoftwareGl, "--frames", "1", "--screenshot", path);
        Assert.True(run.ExitCode == 1, run.ToString());
        var lines = (run.Output + "\n" + run.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Gathers every line about the failure from both streams, whether the game's or Raylib's.
        // Exactly one may remain, so Raylib's reason has to be part of the game's error and not a
        // line of its own.
        var reports = lines.Where(l => l.Contains("screenshot", StringComparison.OrdinalIgnoreCase) || l.Contains("FILEIO", StringComparison.Ordinal)).ToArray();
        Assert.True(reports.Length == 1, run.ToString());
        Assert.StartsWith("[error] The screenshot could not be written to " + path + " (FILEIO", reports[0]);
        Assert.DoesNotContain(lines, l => l.StartsWith("WARNING:", StringComparison.Ordinal) || l.StartsWith("INFO:", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Closing_the_window_quits_the_game_cleanly()
    {
        var x = display.Require();

        // Far more frames than the run may take: only the close request can end it in time.
        string[] args = ["--frames", "1000000", "--data", Path.Combine(folder, "data")];
        // The callback runs while the game is open. If something in it throws, Start kills the
        // child before passing the exception on, so a failed check leaves no game running.
        var run = WindowRun.Start(WindowRun.GameDll, x, display.SoftwareGl, args, process =>
        {
            // Waits until the window is visible, so the pause and the check after it test a game
            // that is really open.
            var window = X11.FindGameWindow(x, process);
            Thread.Sleep(500);
            Assert.False(process.HasExited, "the game keeps running until it is closed");
            X11.RequestClose(x, window);
        });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        // Lines of a .NET stack trace begin this way, so this catches an exception that was logged
        // although the exit code was 0.
        Assert.DoesNotContain("   at ", run.Errors);
    }

    [SkippableFact]
    public void A_missing_sound_card_is_reported_once_by_the_game_alone()
    {
        var run = WindowRun.Start(WindowRun.GameDll, display.Require(), display.SoftwareGl, "--frames", "2", "--data", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, run.ToString());

        // With a sound card there is no line at all; without one, only the game's own warning.
        var lines = (run.Output + "\n" + run.Errors).Split('\n');
        var reports = lines.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.StartsWith("ALSA", StringComparison.Ordinal)).ToArray();
        // Zero lines must pass too, as the machine may have a sound card; Assert.All then has
        // nothing to check and succeeds.
        Assert.True(reports.Length <= 1, run.ToString());
        Assert.All(reports, r => Assert.StartsWith("[warning] No audio device", r));
    }

    /// <summary>
    /// A plain Fact, since it needs no display: passing null makes Start remove DISPLAY from the
    /// child's environment, even when the test run itself has one.
    /// </summary>
    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_an_error()
    {
        var run = WindowRun.Start(WindowRun.GameDll, null, false, "--frames", "1");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("The window could not be opened", run.Errors);
        Assert.Contains("--headless", run.Errors);
        Assert.DoesNotContain("   at ", run.Errors);
    }

    /// <summary>
    /// The frame limit ends the run by itself, and the data folder keeps what the game saves inside
    /// the test's own folder.
    /// </summary>
    [Fact]
    public void Headless_runs_without_a_display()
    {
        var run = WindowRun.Start(WindowRun.GameDll, null, false, "--headless", "--frames", "10", "--data", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [Theory]
    [InlineData(Signals.SigInt)]
    [InlineData(Signals.SigQuit)]
    public void Ctrl_c_or_ctrl_backslash_ends_an_open_ended_headless_run_cleanly(int signal)
    {
        Assert.True(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Ctrl+C is sent as SIGINT, which needs a Unix");
        var data = Path.Combine(folder, "data");
        var run = WindowRun.Start(WindowRun.GameDll, null, false, ["--headless", "--data", data], process =>
        {
            // The saved progress is written by the first frames, so the loop (and its Ctrl+C handler) is running
            // however long a busy machine took to start it; a signal sent earlier would find no handler yet.
            var started = Path.Combine(data, "gd.json");
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Also stops when the process has ended, so a game that dies at the start fails at
            // once and not after the full minute.
            while (!File.Exists(started) && !process.HasExited && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(20);
            }

            Assert.True(File.Exists(started), "the run saved no progress within 60 s");
            Thread.Sleep(500);
            Assert.False(process.HasExited, "an open-ended headless run keeps running");
            // The id is the game's even when Start went through env, because env replaces itself
            // with the program it runs and keeps the process id.
            Signals.Send(process.Id, signal);
        });
        // No frame count was given, so the signal is what ends this run. A process killed by the
        // signal itself would not report 0; the game has to handle it and leave normally.
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    /// <summary>
    /// xUnit calls this after each test case, passed or failed. The delete must be recursive, as
    /// tests leave data folders and even a folder named like a picture behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
