using System.Numerics;
using Knotless.Game.Tests.board;

namespace Knotless.Game.Tests.Reliability;

public sealed class RandomPlayTests : IDisposable
{
    private const int Frames = 12_000;

    private static readonly Key[] Keys = [Key.Z, Key.H, Key.Left, Key.Right, Key.Up, Key.Down, Key.Enter];

    private readonly TestWorld w = new();
    private readonly Dictionary<int, Vector3[]> endpoints = [];

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Several seeds on levels of different sizes reach more kinds of board than one long run of one seed:
    /// level 1 is won often enough by chance to go on through the win form to the next levels.
    /// </summary>
    [Theory]
    [InlineData(1505, 5)]
    [InlineData(77, 1)]
    [InlineData(2024, 12)]
    [InlineData(9, 30)]
    public void RandomInputFramesKeepTheBoardWhole(int seed, int level)
    {
        LevelBundles.OpenShipped();
        var game = GameManager.GetInstance();
        game.MaxLevel = Math.Max(5, level);
        game.CurrentLevel = level;
        w.LoadScene("BattleScene");
        w.Step();
        var random = new Random(seed);
        var swaps = 0;
        Battle? b = null;
        for (var frame = 0; frame < Frames; frame++)
        {
            // A won level may go on to the next: the board is looked up again only once the old one is gone.
            b = b.IsAlive() ? b : Board();
            Act(random, b);
            var wasMoving = b?.moving ?? false;
            w.Step();
            b = b.IsAlive() ? b : Board();
            if (b is null || b.BuildError is not null)
            {
                continue;
            }

            swaps += wasMoving && !b.moving ? 1 : 0;

            // Every drawn frame shows each line ending at its points, moving or not.
            foreach (var line in b.lines)
            {
                var lr = b.lrDic[line];
                Assert.True(lr.GetPosition(0) == line.lstart.Position && lr.GetPosition(1) == line.lend.Position, $"frame {frame}: a line is off its points");
            }

            if (!b.moving)
            {
                var at = new Vector3[b.points.Count];
                for (var i = 0; i < at.Length; i++)
                {
                    at[i] = b.points[i].Node.Position;
                }

                Array.Sort(at, ByPlace);
                Assert.True(at.AsSpan().SequenceEqual(Endpoints(game.CurrentLevel)), $"frame {frame}: the points stand off the level's endpoints");
            }
        }

        Assert.True(swaps > 80, $"only {swaps} swaps were played");
    }

    private static int ByPlace(Vector3 a, Vector3 b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);

    private static Battle? Board() => SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).FirstOrDefault();

    /// <summary>One frame's input: mostly nothing, else a tap (quick or held), a tap off the points, or a key.</summary>
    private void Act(Random random, Battle? b)
    {
        var roll = random.Next(100);
        if (roll < 55 || b is null || b.points.Count == 0)
        {
            return;
        }

        Vector2 Spot() => roll < 95
            ? ((UIRect)b.points[random.Next(b.points.Count)].Node).ScreenRect.Center
            : new Vector2(random.Next(w.World.ScreenWidth), random.Next(w.World.ScreenHeight));

        switch (roll)
        {
            case < 75:
                var p = Spot();
                w.Backend.Script(input =>
                {
                    input.PointerPosition = p;
                    input.PointerDown = true;
                    input.PointerUp = true;
                });
                break;
            case < 85:
                var down = Spot();
                w.PressAt(down.X, down.Y);
                break;
            case < 95:
                var up = Spot();
                w.ReleaseAt(up.X, up.Y);
                break;
            default:
                var key = Keys[random.Next(Keys.Length)];
                w.Backend.Script(input => input.KeysDown.Add(key));
                break;
        }
    }

    /// <summary>The level's distinct endpoints in the board's order of comparison, read once per level.</summary>
    private Vector3[] Endpoints(int level)
    {
        if (!endpoints.TryGetValue(level, out var list))
        {
            var text = File.ReadAllText(Path.Combine(RepoFolders.Assets, "levels", $"{level}.json"));
            var layout = LevelLayout.Read(text, System.Globalization.CultureInfo.CurrentCulture, out _)!;
            endpoints[level] = list = layout.Endpoints.Select(e => new Vector3(e, 0)).ToArray();
            Array.Sort(list, ByPlace);
        }

        return list;
    }
}
