/*
 * Checks loading by path from the resources folder: text files, settings files mapped onto a
 * class, and refusals. The constructor writes a small content tree to a unique temporary folder
 * and opens a test world on it; Dispose removes both.
 */
namespace Knotless.Platform.Tests;

/// <summary>
/// Filled from a settings file whose "type" is this class's name and whose "fields" keys match
/// these field names exactly.
/// </summary>
public sealed class TestSettings : SettingsAsset
{
    public string title = "";
    public int count;
    public List<string> names = [];
}

public sealed class ResourcesTests : IDisposable
{
    private readonly TestWorld world;
    private readonly string content;

    public ResourcesTests()
    {
        content = Path.Combine(Path.GetTempPath(), "knotless-resources-" + Guid.NewGuid().ToString("N"));
        // The files are written before the world is created on that folder. "Broken" misspells
        // title as titel, and secret.json lies one level above the resources.
        BundleFixtures.WriteFiles(content,
        [
            ("resources/TestSettings.asset.json", """{"type":"TestSettings","fields":{"title":"Ads","count":3,"names":["a","b"]}}"""),
            ("resources/forms/help.json", "help text"),
            ("resources/Broken.asset.json", """{"type":"TestSettings","fields":{"titel":"x"}}"""),
            ("secret.json", "outside the resources"),
        ]);
        world = new TestWorld(content);
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(content, true);
    }

    [Fact]
    public void LoadsResourcesByPathBelowTheResourcesFolder()
    {
        Assert.Equal("help text", Resources.Load<TextAsset>("forms/help")!.Text);
        // Repeated loads return the same instance.
        Assert.Same(Resources.Load<TextAsset>("forms/help"), Resources.Load<TextAsset>("forms/help"));
        // An existing resource of another type answers null, just like a missing path.
        Assert.Null(Resources.Load<AudioClip>("forms/help"));
        Assert.Null(Resources.Load<TextAsset>("forms/none"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("forms/../../secret")]
    [InlineData("/etc/passwd")]
    public void RefusesPathsThatLeaveTheResourcesFolder(string path)
    {
        // "../secret" would lead to a file that exists, so the null comes from the refusal, and
        // exactly one warning must report it.
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Single(world.Warnings);
    }

    [Fact]
    public void MapsASettingsFileToItsClass()
    {
        var settings = Resources.Load<TestSettings>("TestSettings")!;

        Assert.Equal("TestSettings", settings.Name);
        Assert.Equal("Ads", settings.title);
        Assert.Equal(3, settings.count);
        Assert.Equal(["a", "b"], settings.names);
    }

    [Fact]
    public void ADamagedSettingsFileIsLoggedAndAnswersNone()
    {
        Assert.Null(Resources.Load<TestSettings>("Broken"));

        // The error has to name the unknown field, so that the author of the file can find it.
        Assert.Contains("titel", Assert.Single(world.Errors));
    }
}
