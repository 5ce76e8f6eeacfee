using System.Globalization;

namespace Knotless.EndToEnd;

/// <summary>The glyph atlases behind the window's text: made on demand, complete for every language, lean.</summary>
public sealed class FontWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>
{
    [SkippableFact]
    public void Text_drawn_far_below_its_raster_size_keeps_every_stroke()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"knotless-e2e-small-{Guid.NewGuid():N}.png");
        try
        {
            var run = WindowRun.Start(WindowRun.ProbeDll, display.Require(), display.SoftwareGl, ["--frames", "3", "--screenshot", shot], (SmallTextProbe.Variable, "1"));
            Assert.True(run.ExitCode == 0, run.ToString());
            var png = BigGustave.Png.Open(shot);

            // Sampled without smaller copies of the atlas, a stroke thinner than the sampling step is missed in some cells.
            var top = png.Height - (int)(SmallTextProbe.Bottom + SmallTextProbe.Height);
            var faintest = Enumerable.Range(0, SmallTextProbe.Cells).Min(i =>
            {
                var left = 10 + (int)(i * SmallTextProbe.CellWidth);
                var brightest = 0;
                for (var y = top; y < top + (int)SmallTextProbe.Height; y++)
                {
                    for (var x = left; x < left + (int)SmallTextProbe.CellWidth; x++)
                    {
                        var p = png.GetPixel(x, y);
                        brightest = Math.Max(brightest, Math.Min(p.R, Math.Min(p.G, p.B)));
                    }
                }

                return brightest;
            });
            Assert.True(faintest > 45, $"the faintest '{SmallTextProbe.Letter}' reaches only {faintest} of 255");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void Every_language_table_is_drawn_with_real_glyphs_added_on_demand_and_no_glyph_images_kept()
    {
        // Tables in turn (Chinese, English, Chinese, English): switching back must find everything in place.
        var run = WindowRun.Start(WindowRun.ProbeDll, display.Require(), display.SoftwareGl, ["--frames", "5"], (LanguageProbe.Variable, "1"));
        Assert.True(run.ExitCode == 0, run.ToString());
        var reports = run.Output.Split('\n')
            .Where(l => l.StartsWith(LanguageProbe.ReportPrefix, StringComparison.Ordinal))
            .Select(l => l[LanguageProbe.ReportPrefix.Length..].Trim().Split(' ', 7))
            .Select(f => (Table: f[0], Glyphs: int.Parse(f[2], CultureInfo.InvariantCulture), Images: int.Parse(f[4], CultureInfo.InvariantCulture), Missing: f[6]))
            .ToArray();
        Assert.True(reports.Length == 4, run.ToString());
        Assert.Equal(["Chinese", "English", "Chinese", "English"], reports.Select(r => r.Table));
        Assert.All(reports, r => Assert.True(r.Missing == "[]", $"{r.Table} draws stand-ins for {r.Missing}"));
        Assert.All(reports, r => Assert.Equal(0, r.Images));

        // The Chinese texts bring their characters; English adds the few it has that Chinese does not; then nothing changes.
        Assert.True(reports[0].Glyphs > 95 + 50, $"only {reports[0].Glyphs} glyphs after the Chinese table");
        Assert.True(reports[1].Glyphs >= reports[0].Glyphs);
        Assert.Equal(reports[1].Glyphs, reports[2].Glyphs);
        Assert.Equal(reports[1].Glyphs, reports[3].Glyphs);
    }
}
