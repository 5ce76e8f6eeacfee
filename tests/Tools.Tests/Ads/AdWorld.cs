namespace Knotless.Tools.Tests;

/// <summary>
/// A headless world for the ad tests: the repository's content (or a folder holding only the given ad unit
/// settings), and the fake network in place of the simulated one.
/// </summary>
public sealed class AdWorld : IDisposable
{
    private readonly string? content;

    /// <param name="settingsFields">The "fields" of an AdUnitIdSettings asset, or null for the shipped one; "" for no asset at all.</param>
    public AdWorld(string? settingsFields = null, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        if (settingsFields is not null)
        {
            content = Path.Combine(Path.GetTempPath(), "knotless-ads-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(content, "resources"));
            if (settingsFields.Length > 0)
            {
                File.WriteAllText(Path.Combine(content, "resources", "AdUnitIdSettings.asset.json"), "{\"type\":\"AdUnitIdSettings\",\"fields\":{" + settingsFields + "}}");
            }
        }

        World = new TestWorld(content);
        AppInfo.Platform = platform;
        AdUnitIdSettings.ForgetInstance();
        AdNetwork.Current = Network;
    }

    public TestWorld World { get; }

    public FakeAdNetwork Network { get; } = new();

    public void Dispose()
    {
        AdNetwork.Current = new SimulatedAdNetworkAdapter();
        AdUnitIdSettings.ForgetInstance();
        World.Dispose();
        if (content is not null)
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
