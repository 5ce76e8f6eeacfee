using System.Globalization;
using Game;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.KillTest;

/// <summary>
/// The key presses that solve a level (--keys FRAME@KEY;…), worked out on the real battle scene run headless:
/// Space shows the focus, arrows walk it to each point of a hint, Enter taps it.
/// </summary>
public static class KeyScript
{
    /// <summary>Late enough that the battle has started even when the bundles take a while in a fast headless run.</summary>
    public const int FirstKey = 2000;

    private const int KeyGap = 4;
    private const int SwapFrames = 75;

    /// <summary>The script and the frame by which the win form has saved.</summary>
    public static (string Keys, int Frames)? Solve(int level, string streamingAssets)
    {
        using var world = new TestWorld();
        AppInfo.StreamingAssetsPath = streamingAssets;
        GameManager.GetInstance().CurrentLevel = level;
        AssetBoundleManager.GetInstance().LoadAssetBoundle(Battle.LevelsBundle);
        world.LoadScene("BattleScene");
        world.Step();
        var battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        var play = battle.GetComponent<BoardPlay>();
        var keys = battle.GetComponent<BoardKeys>();
        if (battle.BuildError is not null || play is null || keys is null)
        {
            return null;
        }

        var items = new List<string>();
        var frame = FirstKey;
        void Press(Key key, int wait = KeyGap)
        {
            world.Backend.Script(input =>
            {
                input.KeysDown.Add(key);
                input.KeysHeld.Add(key);
            });
            items.Add(string.Create(CultureInfo.InvariantCulture, $"{frame}@{key}"));
            world.Step(wait);
            frame += wait;
        }

        Press(Key.Space);
        while (!battle.gameEnd && items.Count < 2000)
        {
            if (play.arrangement?.Hint() is not { } hint)
            {
                return null;
            }

            foreach (var target in new[] { hint.A, hint.B })
            {
                for (var steps = 0; keys.focused != target && steps < 40; steps++)
                {
                    var to = battle.points[target].Node.Position - battle.points[keys.focused].Node.Position;
                    Press(MathF.Abs(to.X) > MathF.Abs(to.Y) ? (to.X > 0 ? Key.Right : Key.Left) : (to.Y > 0 ? Key.Up : Key.Down));
                }

                if (keys.focused != target)
                {
                    return null;
                }

                Press(Key.Enter, target == hint.B ? SwapFrames : KeyGap);
            }
        }

        // The win form pops after the board's delay and saves as it opens.
        return battle.gameEnd ? (string.Join(';', items), frame + 120) : null;
    }
}
