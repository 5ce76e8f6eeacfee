using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Knotless.Platform.Desktop;

/// <summary>
/// The fonts text is drawn with: system faces found through fontconfig, each loaded with exactly
/// the characters seen so far in drawn texts and reloaded when new ones appear; or Raylib's
/// built-in font when the machine has none.
/// </summary>
internal sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    /// <summary>Glyphs are rasterized at this size and scaled; large enough that titles stay crisp.</summary>
    private const int RasterSize = 64;

    /// <summary>Empty pixels around each glyph in the atlas so bilinear filtering does not bleed neighbours in.</summary>
    private const int Padding = 2;

    private readonly List<LoadedFace> faces = [];
    private readonly HashSet<int> known = [];
    private readonly Dictionary<int, GlyphRef> glyphs = [];
    private Font builtIn;
    private bool usingBuiltIn;
    private bool dirty;

    private FontSet()
    {
    }

    /// <summary>Characters in the atlases.</summary>
    public int GlyphCount => glyphs.Count;

    /// <summary>Glyph images still held beside the atlases, which already hold their pixels: none.</summary>
    public int HeldGlyphImages
    {
        get
        {
            var held = 0;
            foreach (var face in faces)
            {
                for (var i = 0; face.Loaded && i < face.Font.GlyphCount; i++)
                {
                    held += face.Font.Glyphs[i].Image.Data != null ? 1 : 0;
                }
            }

            return held;
        }
    }

    /// <summary>Whether a character already seen is drawn with its own glyph, not another font's missing-glyph box or "?".</summary>
    public bool Draws(int codepoint) =>
        glyphs.TryGetValue(codepoint, out var g) && (g.Face < 0 || faces[g.Face].Face.Coverage.Contains(codepoint));

    /// <summary>
    /// The part of <see cref="Create(Prepared)"/> that needs no window: the faces and printable ASCII rasterized
    /// (start-up does it on a worker thread while the window opens).
    /// </summary>
    public static Prepared Prepare(IReadOnlyList<FontFace> found)
    {
        var set = new FontSet();
        foreach (var face in found)
        {
            set.faces.Add(new LoadedFace(face));
        }

        if (set.faces.Count > 0)
        {
            // Printable ASCII up front so the first frames rarely need a reload.
            for (var cp = 32; cp < 127; cp++)
            {
                set.Add(cp);
            }

            foreach (var face in set.faces)
            {
                if (face.Changed)
                {
                    var codepoints = face.CodepointsNow();
                    face.Messages = RaylibLog.KeepOnThisThread(() => face.Rasterized = Rasterize(face, codepoints));
                }
            }
        }

        return new Prepared(set);
    }

    /// <summary>Must be called with the window open (fonts become GPU textures).</summary>
    public static FontSet Create(Prepared prepared)
    {
        var set = prepared.Take();
        if (set.faces.Count == 0)
        {
            set.UseBuiltIn("No system font was found through fontconfig; text is drawn with the built-in font.");
        }
        else
        {
            set.Flush();
        }

        return set;
    }

    /// <summary>Notes the characters of a text about to be drawn; no allocation for characters already known.</summary>
    public void Require(string text)
    {
        if (usingBuiltIn)
        {
            return;
        }

        for (var i = 0; i < text.Length;)
        {
            var cp = TextLayout.CodepointAt(text, i, out var length);
            i += length;
            if (cp >= 32 && !known.Contains(cp))
            {
                Add(cp);
            }
        }
    }

    /// <summary>Reloads the faces that gained characters since the last flush.</summary>
    public void Flush()
    {
        if (!dirty || usingBuiltIn)
        {
            return;
        }

        dirty = false;
        foreach (var face in faces)
        {
            if (!face.Changed)
            {
                continue;
            }

            face.Changed = false;
            if (face.Loaded)
            {
                Raylib.UnloadFont(face.Font);
                face.Loaded = false;
            }

            var font = Upload(face.TakeRasterized() ?? Rasterize(face, face.CodepointsNow()));
            if (font is not { } loaded)
            {
                Log.Warning($"The font '{face.Face.File}' could not be loaded; its characters are drawn with another font.");
                face.Failed = true;
                continue;
            }

            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
            face.Font = loaded;
            face.Loaded = true;
        }

        if (faces.TrueForAll(static f => f.Failed))
        {
            UseBuiltIn("No system font could be loaded; text is drawn with the built-in font.");
            return;
        }

        // Characters of a face that failed go to the faces that remain.
        var orphaned = false;
        foreach (var face in faces)
        {
            if (face.Failed && face.Codepoints.Count > 0)
            {
                foreach (var cp in face.Codepoints)
                {
                    Add(cp);
                }

                face.Codepoints.Clear();
                orphaned = true;
            }
        }

        if (orphaned)
        {
            Flush();
            return;
        }

        RebuildGlyphs();
    }

    public float Advance(int codepoint, float fontSize)
    {
        if (!glyphs.TryGetValue(codepoint, out var g) && !glyphs.TryGetValue('?', out g))
        {
            return fontSize * 0.5f;
        }

        var font = FontOf(g);
        return (g.Advance * fontSize / font.BaseSize) + (usingBuiltIn ? fontSize / 10f : 0f);
    }

    /// <summary>Draws one character with its line box's top-left at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void DrawGlyph(int codepoint, Vector2 topLeft, float fontSize, RlColor tint)
    {
        if (codepoint <= 32 || (!glyphs.TryGetValue(codepoint, out var g) && !glyphs.TryGetValue('?', out g)))
        {
            return;
        }

        var font = FontOf(g);
        var scale = fontSize / font.BaseSize;
        var rec = font.Recs[g.Index];
        var info = font.Glyphs[g.Index];
        float pad = font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2 * pad), rec.Height + (2 * pad));
        var dest = new Rectangle(
            topLeft.X + ((info.OffsetX - pad) * scale),
            topLeft.Y + ((info.OffsetY - pad) * scale),
            source.Width * scale,
            source.Height * scale);
        Raylib.DrawTexturePro(font.Texture, source, dest, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        foreach (var face in faces)
        {
            if (face.Loaded)
            {
                Raylib.UnloadFont(face.Font);
                face.Loaded = false;
            }
        }

        glyphs.Clear();
    }

    /// <summary>
    /// Reads the face's file and rasterizes the characters into an atlas image, without the window; null on
    /// failure. The file is read anew for each reload rather than kept: a Chinese face is several megabytes,
    /// and reloads are rare.
    /// </summary>
    private static Rasterized? Rasterize(LoadedFace face, int[] codepoints)
    {
        var count = codepoints.Length;
        GlyphInfo* glyphs;
        try
        {
            using var file = NativeFileBuffer.Read(face.Face.File);
            if (!FontCollection.MakeSingleFace(file.Span, face.Face.Index))
            {
                return null;
            }

            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(file.Pointer, file.Length, RasterSize, cps, count, FontType.Default);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (glyphs == null)
        {
            return null;
        }

        // The atlas is packed here rather than by Raylib, whose size estimate can leave glyphs out.
        var sizes = new (int, int)[count];
        for (var i = 0; i < count; i++)
        {
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }

        var positions = new (int X, int Y)[count];
        if (GlyphAtlas.Pack(sizes, Padding, positions) is not var (width, height))
        {
            Raylib.UnloadFontData(glyphs, count);
            return null;
        }

        // Native and freed right after the upload: as a managed array it would stay resident until a full collection.
        // Coverage only, one byte a texel (see CoverageTexture); the smaller copies follow the atlas in the same buffer.
        var size = MipmapChain.Size(width, height, 1);
        var pixels = (byte*)NativeMemory.AllocZeroed((nuint)size);

        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var (x0, y0) = positions[i];
            recs[i] = new Rectangle(x0, y0, image.Width, image.Height);
            if (image.Data != null && image.Format == PixelFormat.UncompressedGrayscale)
            {
                var source = (byte*)image.Data;
                for (var y = 0; y < image.Height; y++)
                {
                    new ReadOnlySpan<byte>(source + (y * image.Width), image.Width).CopyTo(new Span<byte>(pixels + ((y0 + y) * width) + x0, image.Width));
                }
            }

            // Drawing reads only the glyph's metrics and its place in the atlas.
            Raylib.UnloadImage(image);
            glyphs[i].Image = default;
        }

        MipmapChain.Fill(new Span<byte>(pixels, size), width, height, 1);
        return new Rasterized(pixels, width, height, glyphs, recs, count);
    }

    /// <summary>The atlas made a GPU texture; its image is freed either way. Null on failure.</summary>
    private static Font? Upload(Rasterized? rasterized)
    {
        if (rasterized is not { } r)
        {
            return null;
        }

        var texture = CoverageTexture.Load(r.Pixels, r.Width, r.Height, MipmapChain.Levels(r.Width, r.Height));
        NativeMemory.Free(r.Pixels);
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(r.Glyphs, r.Count);
            Raylib.MemFree(r.Recs);
            return null;
        }

        return new Font { BaseSize = RasterSize, GlyphCount = r.Count, GlyphPadding = Padding, Texture = texture, Recs = r.Recs, Glyphs = r.Glyphs };
    }

    private Font FontOf(GlyphRef g) => g.Face < 0 ? builtIn : faces[g.Face].Font;

    private void Add(int cp)
    {
        known.Add(cp);
        var target = -1;
        for (var i = 0; i < faces.Count; i++)
        {
            if (!faces[i].Failed && faces[i].Face.Coverage.Contains(cp))
            {
                target = i;
                break;
            }
        }

        // Nobody covers it: the first usable face draws its missing-glyph box.
        if (target < 0)
        {
            target = faces.FindIndex(static f => !f.Failed);
        }

        if (target < 0)
        {
            return;
        }

        faces[target].Codepoints.Add(cp);
        faces[target].Changed = true;
        dirty = true;
    }

    private void RebuildGlyphs()
    {
        glyphs.Clear();
        for (var f = faces.Count - 1; f >= 0; f--)
        {
            var face = faces[f];
            if (!face.Loaded)
            {
                continue;
            }

            for (var i = 0; i < face.Font.GlyphCount; i++)
            {
                var info = face.Font.Glyphs[i];
                var advance = info.AdvanceX != 0 ? info.AdvanceX : face.Font.Recs[i].Width;
                if (face.Codepoints.Contains(info.Value) || !glyphs.ContainsKey(info.Value))
                {
                    glyphs[info.Value] = new GlyphRef(f, i, advance);
                }
            }
        }
    }

    private void UseBuiltIn(string warning)
    {
        Log.Warning(warning);
        Dispose();
        usingBuiltIn = true;
        builtIn = Raylib.GetFontDefault();
        glyphs.Clear();
        for (var i = 0; i < builtIn.GlyphCount; i++)
        {
            var info = builtIn.Glyphs[i];
            glyphs[info.Value] = new GlyphRef(-1, i, info.AdvanceX != 0 ? info.AdvanceX : builtIn.Recs[i].Width);
        }
    }

    private readonly record struct GlyphRef(int Face, int Index, float Advance);

    /// <summary>A face's glyphs and its atlas image in native memory, not yet a texture.</summary>
    private readonly struct Rasterized(byte* pixels, int width, int height, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        public byte* Pixels { get; } = pixels;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public void Free()
        {
            NativeMemory.Free(Pixels);
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
        }
    }

    /// <summary>A font set made without the window, to be finished by <see cref="Create(Prepared)"/> once, or discarded.</summary>
    public sealed class Prepared
    {
        private FontSet? set;

        internal Prepared(FontSet set) => this.set = set;

        internal FontSet Take()
        {
            var taken = set ?? throw new InvalidOperationException("A prepared font set is used once.");
            set = null;
            return taken;
        }

        /// <summary>Frees the rasterized atlases of a set that will not be made (a window never shown).</summary>
        public void Discard()
        {
            foreach (var face in set?.faces ?? [])
            {
                face.Rasterized?.Free();
                face.Rasterized = null;
            }

            set = null;
        }
    }

    private sealed class LoadedFace(FontFace face)
    {
        public FontFace Face { get; } = face;

        public HashSet<int> Codepoints { get; } = [];

        // Copied by the set itself: LINQ's ToArray would be the only code of its kind a level run pages in.
        public int[] CodepointsNow()
        {
            var now = new int[Codepoints.Count];
            Codepoints.CopyTo(now);
            return now;
        }

        public Font Font { get; set; }

        public bool Loaded { get; set; }

        public bool Changed { get; set; }

        public bool Failed { get; set; }

        /// <summary>Rasterized ahead of the window, with Raylib's messages from meanwhile, until the first flush takes it.</summary>
        public Rasterized? Rasterized { get; set; }

        public IReadOnlyList<(TraceLogLevel Level, string Text)> Messages { get; set; } = [];

        /// <summary>The rasterized atlas, its messages now in the log where rasterizing here would have put them.</summary>
        public Rasterized? TakeRasterized()
        {
            foreach (var (level, text) in Messages)
            {
                RaylibLog.Deliver(level, text);
            }

            Messages = [];
            var r = Rasterized;
            Rasterized = null;
            return r;
        }
    }
}
