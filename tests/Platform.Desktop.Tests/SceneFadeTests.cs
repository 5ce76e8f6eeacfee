using Knotless.Platform.Testing;

namespace Knotless.Platform.Desktop.Tests;

public sealed class SceneFadeTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("knotless-scene-fade-").FullName;
    private readonly SceneFade fade = new();

    public SceneFadeTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Empty.scene.json"), """{"objects":[]}""");
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Fact]
    public void Only_a_change_from_a_scene_already_drawn_fades()
    {
        using var test = new TestWorld(content);
        fade.Watch(test.World);

        // A start like --level's: frames of no scene, then the first one.
        fade.FrameDrawn(0.016f);
        test.LoadScene("Empty");
        Assert.False(fade.TakeChange());

        // A scene loaded twice before a frame is drawn (a new world's start) has nothing to fade from either.
        using var fresh = new TestWorld(content);
        fade.Watch(fresh.World);
        fresh.LoadScene("Empty");
        fresh.LoadScene("Empty");
        Assert.False(fade.TakeChange());

        fade.FrameDrawn(0.016f);
        fresh.LoadScene("Empty");
        fresh.LoadScene("Empty");
        Assert.True(fade.TakeChange());
        Assert.False(fade.TakeChange());
        Assert.Equal((true, 1f), (fade.IsActive, fade.Opacity));
    }

    [Fact]
    public void The_fade_falls_to_nothing_in_its_time_and_a_slow_frame_does_not_skip_it()
    {
        using var test = new TestWorld(content);
        test.LoadScene("Empty");
        fade.Watch(test.World);
        fade.FrameDrawn(0.016f);
        test.LoadScene("Empty");
        Assert.True(fade.TakeChange());

        // The new scene's first frame took a second: the fade moves on by one step's worth only.
        fade.FrameDrawn(1);
        Assert.True(fade.IsActive);
        var opacities = new List<float> { fade.Opacity };
        while (fade.IsActive)
        {
            fade.FrameDrawn(SceneFade.LongestStep);
            opacities.Add(fade.Opacity);
        }

        Assert.Equal((int)MathF.Ceiling(SceneFade.Duration / SceneFade.LongestStep), opacities.Count);
        Assert.Equal(opacities.OrderDescending(), opacities);
        Assert.Equal(0, opacities[^1]);

        fade.TakeChange();
        fade.Stop();
        Assert.False(fade.IsActive);
    }
}
