/*
 * Checks how SourceTree.LevelsFolder maps a starting folder to the levels' source folder, once
 * against the checkout the tests run from and otherwise against a throwaway tree under temp. Each
 * test case gets its own instance, hence its own temp folder, which Dispose deletes with all it
 * holds.
 */
using Knotless.Platform.Testing;

namespace Knotless.App.Tests;

public sealed class SourceTreeTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("knotless-source-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void Inside_the_checkout_the_editor_saves_where_the_levels_bundle_is_built_from()
    {
        Assert.Equal(Path.Combine(RepoFolders.Root, "assets", "levels"), SourceTree.LevelsFolder(AppContext.BaseDirectory));
    }

    [Theory]
    [InlineData("""{"bundles":[{"name":"levels","folder":"maps/all"}]}""", "maps/all")]
    [InlineData("""{"bundles":[{"name":"levels","folder":"../outside"}]}""", null)]
    [InlineData("""{"bundles":[{"name":"audio","folder":"audio"}]}""", null)]
    [InlineData("not json", null)]
    public void The_folder_is_the_one_the_bundle_list_names_and_never_one_outside_assets(string list, string? folder)
    {
        Directory.CreateDirectory(Path.Combine(temp, "assets"));
        File.WriteAllText(Path.Combine(temp, "Knotless.slnx"), "<Solution />");
        File.WriteAllText(Path.Combine(temp, "assets", "bundles.json"), list);
        // Starts three folders below the one holding the solution and the bundle list, so the
        // lookup has to climb to find them.
        var inside = Directory.CreateDirectory(Path.Combine(temp, "src", "App", "bin")).FullName;

        var expected = folder is null ? null : Path.GetFullPath(Path.Combine(temp, "assets", folder));
        Assert.Equal(expected, SourceTree.LevelsFolder(inside));
    }

    [Fact]
    public void Outside_a_checkout_there_is_none()
    {
        // Here temp is still empty: no solution file and no bundle list.
        Assert.Null(SourceTree.LevelsFolder(temp));
    }
}
