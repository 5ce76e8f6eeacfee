using Raylib_cs;

namespace Knotless.Platform.Desktop;

/// <summary>PNG images loaded once per path; a missing or broken file is reported once and then drawn as nothing.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    /// <summary>A texture with Id 0 when the file cannot be used.</summary>
    public Texture2D Get(string path)
    {
        if (textures.TryGetValue(path, out var texture))
        {
            return texture;
        }

        var file = Path.IsPathRooted(path) ? path : Path.Combine(AppInfo.ContentPath, path);
        if (!File.Exists(file))
        {
            Log.Error($"Image not found: {file}");
        }
        else
        {
            texture = Raylib.LoadTexture(file);
            if (texture.Id == 0)
            {
                Log.Error($"Image could not be read: {file}");
            }
            else
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

                // Stretched images must not blend their opposite edge into their border.
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            }
        }

        textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            if (t.Id != 0)
            {
                Raylib.UnloadTexture(t);
            }
        }

        textures.Clear();
    }
}
