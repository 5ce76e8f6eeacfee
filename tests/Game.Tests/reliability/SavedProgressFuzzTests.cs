/*
 * Writes 10,000 damaged save files, one at a time, and checks what the game manager makes of each.
 * Expected works out separately whether the text holds usable progress. If it does, the manager
 * must hold the same record and leave the file alone until Save; if not, it must hold the defaults
 * and have written them to disk. The manager is destroyed after each round so that the next one
 * starts from the new file.
 */
using System.Text;
using System.Text.Json;

namespace Knotless.Game.Tests.Reliability;

public sealed class SavedProgressFuzzTests : IDisposable
{
    private const int Seed = 1501;
    private const int Count = 10_000;

    private static readonly string[] RealFiles =
    [
        """{"Level":1,"MusicEnable":true,"SoundEnable":true}""",
        """{"Level":37,"MusicEnable":false,"SoundEnable":true}""",
        """{"Level":61,"MusicEnable":true,"SoundEnable":false}""",
        """{"Level":7}""",
    ];

    private readonly TestWorld world = new();
    private readonly string folder;

    public SavedProgressFuzzTests()
    {
        // Every save waits for the disk; memory-backed storage, where the machine has it, keeps the suite to seconds.
        var memory = Directory.Exists("/dev/shm") ? "/dev/shm" : world.TempFolder;
        // The random name keeps test runs on the same machine out of each other's folder.
        folder = Path.Combine(memory, "knotless-fuzz-" + Guid.NewGuid().ToString("N"));
        // Field initializers run before this body, so the path is redirected after the test world
        // has been built.
        AppInfo.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Worked out on each read, so it follows the folder set in the constructor.
    /// </summary>
    private static string SavePath => Path.Combine(AppInfo.PersistentDataPath, "gd.json");

    [Fact]
    public void TenThousandMutatedSavesWithSeed1501EachLoadOrAreSetAsideAndWhatLoadsRoundTrips()
    {
        var mutator = new Mutator(Seed);
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        var loaded = 0;
        for (var i = 0; i < Count; i++)
        {
            var text = mutator.MutateJson(RealFiles[i % RealFiles.Length]);
            File.WriteAllBytes(SavePath, Encoding.UTF8.GetBytes(text));

            var gm = GameManager.GetInstance();
            world.Step(2);
            Assert.True(gm.GD is not null, $"mutant {i} left no progress: {text}");

            var expected = Expected(text);
            if (expected is not null)
            {
                loaded++;
                Assert.Equivalent(expected, gm.GD);
                // Loading alone must not rewrite a good file, not even to tidy its formatting.
                Assert.Equal(text, File.ReadAllText(SavePath));
                gm.Save();
                // The saved file is compared as a record, since a mutant's own spacing or unknown
                // fields need not survive a save.
                Assert.Equivalent(expected, JsonSerializer.Deserialize<GameData>(File.ReadAllText(SavePath)));
            }
            else
            {
                Assert.Equivalent(new GameData(), gm.GD);
                // A refused file must already have been replaced by the serialized defaults,
                // without a call to Save.
                Assert.Equal(JsonSerializer.Serialize(new GameData()), File.ReadAllText(SavePath));
            }

            SceneObject.Destroy(gm.Owner);
            world.Step();
            // The pattern needs "bad" at the end, so it matches the files set aside but not
            // gd.json itself. Removing them each round keeps them from piling up over the run.
            foreach (var aside in Directory.GetFiles(AppInfo.PersistentDataPath, "gd.json*bad"))
            {
                File.Delete(aside);
            }
        }

        // The suite is only worth its time if both outcomes occur often.
        Assert.InRange(loaded, Count / 20, Count - (Count / 20));
    }

    /// <summary>What a reader that knows the format would make of the text: the record, or null for damage.</summary>
    private static GameData? Expected(string text)
    {
        if (text.Length == 0)
        {
            return null;
        }

        try
        {
            // The game writes no level below 1, so one is damage too.
            var data = JsonSerializer.Deserialize<GameData>(text);
            // A Level of 0 gives null here, and so does the JSON literal null, which deserializes
            // without an exception to no record.
            return data is { Level: < 1 } ? null : data;
        }
        catch (JsonException)
        {
            // Broken syntax and values of the wrong type both arrive as JsonException, so both
            // count as damage.
            return null;
        }
    }
}
