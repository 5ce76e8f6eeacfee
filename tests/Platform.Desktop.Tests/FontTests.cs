/*
 * Follows a font from the question to the atlas: parsing character ranges, finding a file through
 * fontconfig, reading it into native memory, bringing one face of a collection to the front, and
 * packing glyphs. The tests that need fontconfig return early on a machine without it. Those that
 * need a file write one under a fresh name in the temporary folder and delete it in a finally
 * block, so runs do not disturb each other.
 */
using System.Buffers.Binary;

namespace Knotless.Platform.Desktop.Tests;

public class FontTests
{
    [Fact]
    public void Charset_ranges_answer_membership_and_skip_garbage()
    {
        // Two of the six entries are dropped: "zz" is not hexadecimal and "300-2ff" runs
        // backwards. The lone "2000" counts as a range of one.
        var set = CodepointRanges.Parse("20-7e a0-17f 4e00-9fff zz 300-2ff 2000");
        Assert.Equal(4, set.RangeCount);
        Assert.True(set.Contains('A'));
        Assert.True(set.Contains(0x4E2D));
        Assert.True(set.Contains(0x2000));
        // These lie just outside the ranges: one below 20, one above 17f and one above 9fff.
        Assert.False(set.Contains(0x1F));
        Assert.False(set.Contains(0x180));
        Assert.False(set.Contains(0xA000));
    }

    [Fact]
    public void A_match_needs_an_existing_outline_font_file()
    {
        var file = Path.Combine(Path.GetTempPath(), "knotless-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(file, [0]);
        try
        {
            // The answer has one item per line: file, face index, character ranges. The file only
            // has to exist at this stage; its single byte is no font, and the match is accepted
            // all the same.
            var face = FontLocator.ParseMatch($"{file}\n2\n20-7e\n");
            Assert.NotNull(face);
            Assert.Equal(2, face.Index);
            Assert.True(face.Coverage.Contains('a'));

            Assert.Null(FontLocator.ParseMatch(file.Replace(".ttf", ".pcf.gz") + "\n0\n20-7e\n"));
            Assert.Null(FontLocator.ParseMatch("/no/such/font.ttf\n0\n20-7e\n"));
            Assert.Null(FontLocator.ParseMatch("relative.ttf\n0\n"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Fontconfig answers an unknown family with its nearest substitute, so even the last pattern
    /// yields a font to compare.
    /// </summary>
    [Theory]
    [InlineData("sans-serif")]
    [InlineData("sans-serif:lang=zh-cn")]
    [InlineData("no-such-family-at-all")]
    public void The_library_matches_what_fc_match_prints(string pattern)
    {
        using var library = Fontconfig.TryOpen();
        var tool = FontLocator.Match(pattern);
        if (library is null || tool is null)
        {
            // Nothing to compare on a machine without fontconfig.
            return;
        }

        var text = library.Match(pattern, FontLocator.MatchFormat);
        Assert.NotNull(text);
        var face = FontLocator.ParseMatch(text);
        Assert.NotNull(face);
        // Coverage is compared by its number of ranges, not range by range.
        Assert.Equal((tool.File, tool.Index, tool.Coverage.RangeCount), (face.File, face.Index, face.Coverage.RangeCount));
    }

    [Fact]
    public void Fontconfig_stays_loaded_while_any_handle_is_open_and_leaves_after_the_last()
    {
        // The probe is closed at the end of this block, before the check that the library is
        // unloaded; left open, it would fail that check.
        using (var probe = Fontconfig.TryOpen())
        {
            if (probe is null)
            {
                // Nothing to open on a machine without fontconfig.
                return;
            }
        }

        Assert.False(NativeMaps.Has("libfontconfig"));
        var first = Fontconfig.TryOpen();
        var second = Fontconfig.TryOpen();
        Assert.NotNull(first);
        Assert.NotNull(second);
        var expected = first.Match("sans-serif", FontLocator.MatchFormat);
        first.Dispose();

        // The other handle still asks a loaded library, and gets the same answer.
        Assert.Equal(expected, second.Match("sans-serif", FontLocator.MatchFormat));
        second.Dispose();
        // A second Dispose on the same handle must not count as another release, or the
        // bookkeeping would be wrong for the reopening below.
        second.Dispose();
        Assert.False(NativeMaps.Has("libfontconfig"));

        // Loaded afresh for a later question.
        using var again = Fontconfig.TryOpen();
        Assert.NotNull(again);
        Assert.Equal(expected, again.Match("sans-serif", FontLocator.MatchFormat));
    }

    [Fact]
    public void A_collection_face_directory_is_moved_to_the_front()
    {
        // "ttcf" header with two faces; face 1's directory (one table) sits at offset 40.
        var data = new byte[80];
        BinaryPrimitives.WriteUInt32BigEndian(data, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 2);
        // The directory offset of face n is stored at 12 + 4 * n, so face 0 points to 20 and face
        // 1 to 40.
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), 20);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(16), 40);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(40), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(44), 1);
        // The directory's own header takes 12 bytes, so its first record starts at 40 + 12 = 52.
        // Once the directory is moved to the front, the same byte is expected at 12.
        data[52] = 0xAB; // inside the table record

        // Moved in place: no second copy of the file.
        Assert.True(FontCollection.MakeSingleFace(data, 1));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(data));
        Assert.Equal(0xAB, data[12]);
    }

    [Fact]
    public void Plain_fonts_pass_through_and_damaged_collections_are_refused()
    {
        byte[] plain = [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        // MakeSingleFace works on the array it is given, so only a copy can show that nothing
        // changed.
        var before = plain.ToArray();
        Assert.True(FontCollection.MakeSingleFace(plain, 0));
        Assert.Equal(before, plain);

        var truncated = new byte[16];
        BinaryPrimitives.WriteUInt32BigEndian(truncated, 0x74746366);
        // 1000 faces would need 4000 bytes of offsets after the 12-byte header, but the array ends
        // at 16. The answer must be false, not a read past the end.
        BinaryPrimitives.WriteUInt32BigEndian(truncated.AsSpan(8), 1000);
        Assert.False(FontCollection.MakeSingleFace(truncated, 0));
    }

    /// <summary>
    /// An empty file, a single byte, and 3145735 bytes, an odd length that leaves a remainder for
    /// any even block size.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3 * 1024 * 1024 + 7)]
    public void A_font_file_is_read_whole_into_native_memory(int length)
    {
        var path = Path.Combine(Path.GetTempPath(), $"knotless-font-{Guid.NewGuid():N}.ttf");
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        try
        {
            using var file = NativeFileBuffer.Read(path);
            Assert.Equal(length, file.Length);
            Assert.True(file.Span.SequenceEqual(bytes));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_font_file_is_an_io_error()
    {
        Assert.ThrowsAny<IOException>(() => NativeFileBuffer.Read(Path.Combine(Path.GetTempPath(), $"knotless-missing-{Guid.NewGuid():N}.ttf")));
    }

    [Fact]
    public void Atlas_holds_every_glyph_without_overlap()
    {
        // The fixed seed gives the same sizes on each run: widths from 1 to 69 and heights from 1
        // to 79, as the upper bound of Next is excluded.
        var rng = new Random(7);
        var glyphs = Enumerable.Range(0, 300).Select(_ => (rng.Next(1, 70), rng.Next(1, 80))).ToArray();
        var positions = new (int X, int Y)[glyphs.Length];
        var size = GlyphAtlas.Pack(glyphs, 2, positions);
        Assert.NotNull(size);
        var (w, h) = size.Value;
        Assert.True(int.IsPow2(w) && int.IsPow2(h));

        // A cell is the glyph with its padding of 2 on each side: a glyph 10 wide placed at X 2
        // takes 0 to 14. Cells may not overlap, so neighbouring glyphs stay at least 4 apart.
        var cells = glyphs.Select((g, i) => (X0: positions[i].X - 2, Y0: positions[i].Y - 2, X1: positions[i].X + g.Item1 + 2, Y1: positions[i].Y + g.Item2 + 2)).ToArray();
        Assert.All(cells, c => Assert.True(c.X0 >= 0 && c.Y0 >= 0 && c.X1 <= w && c.Y1 <= h));
        for (var i = 0; i < cells.Length; i++)
        {
            for (var j = i + 1; j < cells.Length; j++)
            {
                // The comparisons are strict, so cells that only touch, such as 0 to 14 and 14 to
                // 20, do not overlap.
                var overlap = cells[i].X0 < cells[j].X1 && cells[j].X0 < cells[i].X1 && cells[i].Y0 < cells[j].Y1 && cells[j].Y0 < cells[i].Y1;
                Assert.False(overlap, $"glyphs {i} and {j} overlap");
            }
        }
    }
}
