/*
 * Checks how sprite and material files in a content folder become assets, and how bad ones are
 * refused. Each test gets its own temporary folder with an art subfolder, and a TestWorld that
 * reads its content from there. Tests put files in with Write, which also reloads the library, and
 * then look the asset up by its name without the ending through ContentLibrary.Current.
 */
namespace Knotless.Platform.Tests;

public sealed class DrawingAssetTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps test cases that run side by side from sharing a folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "knotless-art-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld w;

    public DrawingAssetTests()
    {
        // The folder has to exist before the world that takes its content from it is created.
        Directory.CreateDirectory(Path.Combine(folder, "art"));
        w = new TestWorld(folder);
    }

    public void Dispose()
    {
        // The world goes first, so that it no longer uses the folder when that is deleted.
        w.Dispose();
        Directory.Delete(folder, true);
    }

    private void Write(string name, string text)
    {
        File.WriteAllText(Path.Combine(folder, "art", name), text);
        // Without the reload, a lookup could miss a file written after the library was set up.
        ContentLibrary.Reload();
    }

    [Fact]
    public void TheSharedArtLoads()
    {
        // A world made without a folder uses the shared art, and Current then refers to that
        // library and not to the one over the empty temporary folder.
        using var repo = new TestWorld();
        var lib = ContentLibrary.Current;
        foreach (var name in new[] { "point_normal", "point_selected", "button_round", "white", "mask_full" })
        {
            Assert.IsType<Sprite>(lib.Find(name, typeof(Sprite)));
        }

        var normal = (Material)lib.Find("line_normal", typeof(Material))!;
        var cross = (Material)lib.Find("line_cross", typeof(Material))!;
        // Only the stronger channel is compared, so the exact shades can change as long as one
        // line stays greenish and the other reddish.
        Assert.True(normal.color.G > normal.color.R);
        Assert.True(cross.color.R > cross.color.G);
        // Repeated lookups return one shared instance, so a change made to it is seen by all its
        // users.
        Assert.Same(normal, lib.Find("line_normal", typeof(Material)));
    }

    [Fact]
    public void ASpriteCanShowAPngBesideIt()
    {
        // The smallest PNG header our reader needs: signature, IHDR length, type, width 3, height 2.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0];
        // Written directly, without a reload of its own: the Write call that follows reloads the
        // library for both files.
        File.WriteAllBytes(Path.Combine(folder, "art", "pic.png"), png);
        Write("framed.sprite.json", """{"image":"pic.png","pixelsPerUnit":50}""");

        var framed = (Sprite)ContentLibrary.Current.Find("framed", typeof(Sprite))!;
        var pic = (Sprite)ContentLibrary.Current.Find("pic", typeof(Sprite))!;

        Assert.Equal(Path.Combine(folder, "art", "pic.png"), framed.TexturePath);
        // Width and height come from the PNG header, 3 by 2, and the 50 comes from the JSON.
        Assert.Equal((3f, 2f, 50f), (framed.width, framed.height, framed.pixelsPerUnit));
        // The picture is also a sprite in its own right, under its own name and with no JSON file.
        Assert.Equal(framed.TexturePath, pic.TexturePath);
    }

    [Theory]
    [InlineData("""{"shape":"Star"}""", "\"shape\" must be one of")]
    [InlineData("""{"fill":"green"}""", "\"fill\" must be")]
    [InlineData("""{"width":0}""", "\"width\" must be above zero")]
    [InlineData("""{"image":"../../etc/passwd"}""", "must stay inside the sprite's folder")]
    [InlineData("""{"image":"missing.png"}""", "not found")]
    [InlineData("""{"colour":"#FFFFFFFF"}""", "unknown key \"colour\"")]
    [InlineData("""{"shape":""", "not valid JSON")]
    [InlineData("""{"width":1} {"width":2}""", "not valid JSON")]
    public void ABadSpriteFileIsRefusedWithTheFileNamed(string json, string message)
    {
        Write("bad.sprite.json", json);
        // The file is read at lookup and not at reload: Write has already returned normally, and
        // the exception is expected only from Find.
        var ex = Assert.Throws<AssetFileException>(() => ContentLibrary.Current.Find("bad", typeof(Sprite)));
        Assert.Contains(message, ex.Message);
        Assert.Contains("bad.sprite.json", ex.Message);
    }

    /// <summary>
    /// A list of three gets an alpha of 1. Hex digits are read as red, green, blue, alpha, so the
    /// final 80 is 128 out of 255, about 0.5. A trailing comma adds no fourth entry.
    /// </summary>
    [Theory]
    [InlineData("""{"color":[0.5,0.25,1]}""", 0.5f, 0.25f, 1f, 1f)]
    [InlineData("""{"color":"#FF000080"}""", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("""/* tint */ {"color":[0.5,0.25,1,],} // trailing commas and comments are allowed""", 0.5f, 0.25f, 1f, 1f)]
    public void MaterialColoursAreListsOrHex(string json, float r, float g, float b, float a)
    {
        Write("m.material.json", json);
        var m = (Material)ContentLibrary.Current.Find("m", typeof(Material))!;
        Assert.Equal(new Color(r, g, b, a), m.color);
    }
}
