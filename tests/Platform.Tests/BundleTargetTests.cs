/*
 * Checks when BundleBuilder.targets runs the bundle builder and what its clean step deletes. The
 * constructor lays out a small game folder with a copied builder, two generated project files and
 * a few assets. The test then works through Build and Run, which start MSBuild as a separate
 * process and judge it by exit code and output text. Its steps depend on their order, since each
 * build finds the files that the one before it left behind.
 */
using System.Diagnostics;

namespace Knotless.Platform.Tests;

/// <summary>
/// The build step that makes the bundles, run by MSBuild on a small project of its own: a copy of the builder's
/// output stands in for the builder project, so its libraries can be changed without touching the real build.
/// </summary>
public sealed class BundleTargetTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly string root;
    private readonly string builder;

    public BundleTargetTests()
    {
        root = Path.Combine(world.TempFolder, "game");
        builder = Path.Combine(root, "builder");
        Directory.CreateDirectory(builder);

        // The real builder's output folder, of the same configuration and framework as these tests.
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The tests' own folder ends in configuration and then framework, so its parent's name and
        // its own name pick the matching folder of the builder. The check below stops with a clear
        // message if that folder has no builder in it.
        var builderOutput = Path.Combine(RepoFolders.Root, "tools", "BundleBuilder", "bin", testOutput.Parent!.Name, testOutput.Name);
        Assert.True(File.Exists(Path.Combine(builderOutput, "Knotless.BundleBuilder.dll")), "the bundle builder is not built at " + builderOutput);
        foreach (var file in Directory.EnumerateFiles(builderOutput))
        {
            File.Copy(file, Path.Combine(builder, Path.GetFileName(file)));
        }

        // Answers GetTargetPath with the copied library and compiles nothing, so changing a file
        // in the copy is all a test needs to do to change the builder.
        File.WriteAllText(Path.Combine(builder, "Builder.proj"), """
            <Project>
              <Target Name="GetTargetPath" Returns="$(MSBuildThisFileDirectory)Knotless.BundleBuilder.dll" />
            </Project>
            """);
        var targets = Path.Combine(RepoFolders.Root, "tools", "BundleBuilder", "BundleBuilder.targets");
        // MSBuild evaluates properties from top to bottom and the last value wins. The output
        // folders are therefore set before the import, where the imported file can use them, and
        // the three Knotless properties after it, where they override its values. Build and Clean
        // are empty, so whatever a run does comes from the imported targets.
        File.WriteAllText(Path.Combine(root, "Game.proj"), $"""
            <Project>
              <PropertyGroup>
                <OutDir>$(MSBuildThisFileDirectory)out/</OutDir>
                <IntermediateOutputPath>$(MSBuildThisFileDirectory)obj/</IntermediateOutputPath>
              </PropertyGroup>
              <Import Project="{targets}" />
              <PropertyGroup>
                <KnotlessAssetsDir>$(MSBuildThisFileDirectory)assets</KnotlessAssetsDir>
                <KnotlessBundleBuilderProject>$(MSBuildThisFileDirectory)builder/Builder.proj</KnotlessBundleBuilderProject>
                <KnotlessBundlePlatform>Linux</KnotlessBundlePlatform>
              </PropertyGroup>
              <Target Name="Build" />
              <Target Name="Clean" />
            </Project>
            """);
        BundleFixtures.WriteFiles(Path.Combine(root, "assets"),
        [
            ("bundles.json", """{"bundles":[{"name":"levels","folder":"levels","pattern":"*.json"}]}"""),
            ("levels/1.json", """{"points":[]}"""),
        ]);
        Directory.CreateDirectory(Path.Combine(root, "obj"));
    }

    private string Streaming => Path.Combine(root, "out", "StreamingAssets");

    public void Dispose() => world.Dispose();

    [Fact]
    public void BuildsOnceRebuildsWhenTheAssetsOrTheBuildersLibrariesChangeAndCleansItsFolderOnly()
    {
        Assert.True(Build(), "the first build makes the bundles");
        Assert.Equal(["Linux", "bundles.list", "levels"], Directory.EnumerateFiles(Streaming).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // An unchanged second build must skip the builder; without this step a target that runs
        // each time would pass the other checks.
        Assert.False(Build(), "nothing changed");

        File.WriteAllText(Path.Combine(root, "assets", "levels", "2.json"), """{"points":[]}""");
        Assert.True(Build(), "a level was added");
        Assert.Equal(["assets/levels/1.json", "assets/levels/2.json"], AssetBundle.LoadFromFile(Path.Combine(Streaming, "levels"))!.GetAllAssetNames());
        Assert.False(Build(), "nothing changed");

        // The manifest format, the path rules and the decoders live in the builder's libraries.
        File.SetLastWriteTimeUtc(Path.Combine(builder, "Knotless.Platform.dll"), DateTime.UtcNow);
        // Only the library's write time was moved, not its bytes, so a newer time alone has to
        // cause a rebuild.
        Assert.True(Build(), "a library of the builder changed");

        // This file lies in the output folder next to StreamingAssets and must survive the clean.
        var other = Path.Combine(root, "out", "Game.dll");
        File.WriteAllText(other, "stays");
        Run("Clean");
        Assert.False(Directory.Exists(Streaming));
        Assert.True(File.Exists(other));
    }

    /// <summary>Builds; answers whether the bundle builder ran.</summary>
    private bool Build() => Run("Build").Contains("BundleBuilder: ", StringComparison.Ordinal);

    /// <summary>
    /// Runs one target of Game.proj in a new process and returns its standard output. A non-zero
    /// exit code or a run that does not end fails the test.
    /// </summary>
    private string Run(string target)
    {
        // Prefers the dotnet host named by the environment, then the current process if that is
        // dotnet itself, and last whatever dotnet the search path offers.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
            : Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        // Without node reuse, no MSBuild worker process stays alive after the run.
        foreach (var a in new[] { "msbuild", "Game.proj", "-t:" + target, "-v:n", "-nologo", "-nodeReuse:false" })
        {
            info.ArgumentList.Add(a);
        }

        // The outer build's settings would steer this one.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToArray())
        {
            info.Environment.Remove(name);
        }

        using var process = Process.Start(info)!;
        // Standard error is read in the background while standard output is read here. Reading one
        // after the other could block both processes once the pipe of the unread stream is full.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // MSBuild starts the builder as a child, so the whole process tree is ended.
            process.Kill(entireProcessTree: true);
            Assert.Fail("MSBuild did not finish: " + output);
        }

        Assert.True(process.ExitCode == 0, output + errors.Result);
        return output;
    }
}
