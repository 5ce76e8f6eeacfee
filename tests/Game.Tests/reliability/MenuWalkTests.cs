using System.Numerics;
using Knotless.Game.Tests.screens;

namespace Knotless.Game.Tests.Reliability;

/// <summary>
/// Random presses on whatever buttons are up (those under a pop-up's mask and the test ads' included), Escape and
/// wheel turns, through the cover, the level pages with their pop-ups and the battle: nothing logs an error, every
/// form on the stack is alive, the mask stays shown directly beneath the top form and goes once no form is left.
/// </summary>
public sealed class MenuWalkTests : IDisposable
{
    private const int Frames = 6000;

    private readonly ScreenWorld s = new(maxLevel: 60, level: 3);

    public void Dispose()
    {
        SimulatedAdNetwork.Reset();
        s.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void RandomPressesKeepTheFormsAndTheirMaskInOrder(int seed)
    {
        var random = new Random(seed);
        var trail = new List<string>();

        // Ads that load at once and run half a second, so the walk also opens, skips and outlives them across scene changes.
        SimulatedAdNetwork.Latency = TimeSpan.FromMilliseconds(5);
        SimulatedAdNetwork.RewardedLength = 0.5f;
        AdManager.GetInstance().InitAds(null);
        s.Load("CoverScene");
        for (var frame = 0; frame < Frames; frame++)
        {
            Act(random, frame, trail);
            s.W.Step();

            var forms = UIManager.GetInstance().UIForms;
            var mask = UIMaskManager.GetInstance().Mask;
            string Where() => $"frame {frame} in {SceneLoader.CurrentSceneName}, forms [{string.Join(", ", forms.Select(f => f.Owner.Name))}], after {string.Join(" / ", trail.TakeLast(8))}";
            Assert.True(s.W.Errors.Count == 0, string.Join("\n", s.W.Errors) + "\n" + Where());
            Assert.All(forms, f => Assert.True(f.IsAlive(), Where()));
            if (forms.Count > 0 && mask.IsAlive())
            {
                var top = forms[^1];
                Assert.True(mask.Owner.ActiveInHierarchy, "the mask is hidden under a form: " + Where());
                Assert.True(mask.Node.Parent == top.Node.Parent && mask.Node.SiblingIndex == top.Node.SiblingIndex - 1, "the mask is not beneath the top form: " + Where());
            }

            // Once the last form has played its way out, nothing is left dimming the screen.
            if (mask.IsAlive() && !SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<BaseUIForm>()).Any())
            {
                Assert.False(mask.Owner.ActiveInHierarchy, "the mask outlived every form: " + Where());
            }
        }

        // The walk reached the pop-ups and the board, not only the cover.
        Assert.Contains(trail, t => t.Contains("Settings", StringComparison.Ordinal));
        Assert.Contains(trail, t => t.Contains("BattlePoint", StringComparison.Ordinal));
        Assert.Contains(trail, t => t.Contains("HintButton", StringComparison.Ordinal));
        Assert.Contains(Log.Infos, l => l.StartsWith("RewardedAd alias=reward opened", StringComparison.Ordinal));
    }

    private void Act(Random random, int frame, List<string> trail)
    {
        var roll = random.Next(100);
        var scene = SceneLoader.CurrentSceneName;
        if (roll < 25)
        {
            // Back is left out: it only loads the previous scene, which Escape does as well.
            var buttons = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Button>())
                .Where(b => b.Owner.ActiveInHierarchy && b.interactable && b.Owner.Name != "Back").ToArray();
            if (buttons.Length == 0)
            {
                return;
            }

            var b = buttons[random.Next(buttons.Length)];
            trail.Add($"{frame} {scene}: {b.Owner.Name}");
            var c = b.Owner.Rect!.ScreenRect.Center;
            s.W.PressAt(c.X, c.Y);
            if (random.Next(2) == 0)
            {
                s.W.Step();
            }

            s.W.ReleaseAt(c.X, c.Y);
        }
        else if (roll < 27 && !(scene == "CoverScene" && UIManager.GetInstance().UIForms.Count == 0))
        {
            // Escape on the bare cover quits, which would end the walk.
            trail.Add($"{frame} {scene}: Escape");
            s.W.Backend.Script(input => input.KeysDown.Add(Key.Escape));
        }
        else if (roll < 32)
        {
            var at = new Vector2(random.Next(s.W.World.ScreenWidth), random.Next(s.W.World.ScreenHeight));
            var notches = random.Next(-20, 21);
            trail.Add($"{frame} {scene}: wheel {notches}");
            s.W.Backend.Script(input =>
            {
                input.PointerPosition = at;
                input.WheelDelta = notches;
            });
        }
    }
}
