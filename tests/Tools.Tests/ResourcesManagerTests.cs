/*
 * Runs the resources manager against real files in a temporary content folder. xUnit makes a new
 * instance of the class for each test, so the constructor writes the files and starts a world on
 * them, and Dispose takes both away again. The tests load by path without folder prefix or
 * extension, then look at the manager's cache table and the world's recorded errors to tell a
 * cached answer from a fresh load or a failure.
 */
namespace Knotless.Tools.Tests;

/// <summary>
/// The class name must equal both the file name and the "type" value in the JSON written by the
/// constructor.
/// </summary>
public sealed class AdLikeSettings : SettingsAsset
{
    public string bannerId = "";
}

public sealed class MissingSettings : SettingsAsset
{
}

public sealed class ResourcesManagerTests : IDisposable
{
    /// <summary>
    /// Compared as a whole with the path appended, so it must match the manager's message character
    /// for character.
    /// </summary>
    private const string NotFound = "TOOLS.ResourcesManager/GetInstance()/TResource not found,please check it. Path=";
    private readonly string content = Path.Combine(Path.GetTempPath(), "knotless-res-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld world;
    private readonly ResourcesManager m;

    public ResourcesManagerTests()
    {
        BundleFixtures.WriteFiles(content,
        [
            ("resources/forms/Panel.template.json", """{"root":{"name":"Panel"}}"""),
            ("resources/forms/Player.template.json", """{"root":{"name":"Player","components":[{"type":"AudioSource","fields":{"playOnCreate":false}}]}}"""),
            ("resources/texts/hello.txt", "hello"),
            ("resources/AdLikeSettings.asset.json", """{"type":"AdLikeSettings","fields":{"bannerId":"test-banner"}}"""),
        ]);
        world = new TestWorld(content);
        m = ResourcesManager.GetInstance();
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(content, true);
    }

    [Fact]
    public void CachesByPathWhenAskedAndOnlyThen()
    {
        var first = m.LoadResource<TextAsset>("texts/hello", isCache: false);
        Assert.Empty(m.ht);

        var cached = m.LoadResource<TextAsset>("texts/hello", isCache: true);
        // With the file gone, the second cached load can only be answered from the table.
        File.Delete(Path.Combine(content, "resources/texts/hello.txt"));

        Assert.Equal("hello", first!.Text);
        Assert.Same(cached, m.LoadResource<TextAsset>("texts/hello", isCache: true));
        // The path is cached as a TextAsset, so asking for another type gives null, and no error
        // is logged.
        Assert.Null(m.LoadResource<AudioClip>("texts/hello", isCache: true));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ACachedTemplateIsNoComponent()
    {
        var template = m.LoadResource<SceneObject>("forms/Player", isCache: true)!;

        Assert.NotNull(template.GetComponent<AudioSource>());
        // The cached entry is the template object itself. Asking for a component type does not
        // reach into it, although the line above finds an AudioSource there.
        Assert.Null(m.LoadResource<AudioSource>("forms/Player", isCache: true));
        Assert.Same(template, m.LoadResource<SceneObject>("forms/Player", isCache: true));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ClonesATemplateEachTimeAndCachesTheTemplateOnce()
    {
        var a = m.LoadAsset("forms/Panel", isCache: true)!;
        var b = m.LoadAsset("forms/Panel", isCache: true)!;

        Assert.NotSame(a, b);
        Assert.False(a.IsTemplate);
        // Two clones leave one entry, keyed by the path as asked for, and that entry is still the
        // template.
        Assert.Single(m.ht);
        Assert.True(((SceneObject)m.ht["forms/Panel"]).IsTemplate);
    }

    [Theory]
    [InlineData("forms/Missing")]
    [InlineData("../outside")]
    public void AMissingTemplateLogsBothErrorsInOrder(string path)
    {
        Assert.Null(m.LoadAsset(path, isCache: true));

        // The failed load logs first and the failed clone second. Nothing is cached for the path.
        Assert.Equal([NotFound + path, "TOOLS.ResourcesManager/LoadAsset()/clone asset fail,please check it. Path=" + path], world.Errors);
        Assert.Empty(m.ht);
    }

    [Fact]
    public void LoadsASettingsAssetNamedAfterItsClassAndAnswersNoneSilentlyWithoutOne()
    {
        Assert.Equal("test-banner", CustomAssetUtility.CreateScriptableAsset<AdLikeSettings>()!.bannerId);
        // No file carries this class's name, and the answer is null without an error or a warning.
        Assert.Null(CustomAssetUtility.CreateScriptableAsset<MissingSettings>());
        Assert.Empty(world.Errors);
        Assert.Empty(world.Warnings);
    }
}
