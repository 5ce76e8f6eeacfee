/*
 * Watches the scale of the level buttons frame by frame: the button of the newest level pulses
 * while the others keep still.
 */
namespace Knotless.Game.Tests.screens;

public sealed class LevelInviteTests : IDisposable
{
    private readonly ScreenWorld s = new(maxLevel: 60, level: 2);

    public void Dispose() => s.Dispose();

    [Fact]
    public void OnlyTheLevelToSolveNextBreathesAndItStopsWhenItsButtonTurnsToAnotherLevel()
    {
        s.Load("MainScene");
        var items = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<LevelBtnItem>()).ToList();
        var next = items.Single(i => i.levelId == 2);
        var rest = items.Single(i => i.levelId == 1).Node.LocalScale;

        // Sizes are taken relative to level 1's resting button, so 1.04 means 4% larger than at
        // rest.
        var least = float.MaxValue;
        var most = float.MinValue;
        for (var f = 0; f < 120; f++)
        {
            s.W.Step();
            least = MathF.Min(least, next.Node.LocalScale.X / rest.X);
            most = MathF.Max(most, next.Node.LocalScale.X / rest.X);
            Assert.All(items.Where(i => i != next), i => Assert.Equal(rest, i.Node.LocalScale));
        }

        // In 120 steps the pulse must come back close to rest and also reach its peak, without
        // shrinking below 1.
        Assert.InRange(least, 1f, 1.005f);
        Assert.InRange(most, 1.04f, 1.05f);

        // On the next page the same button stands for level 22, which is locked, so its scale must
        // return to rest.
        ScreenWorld.Find<MainForm>().NextPage();
        s.W.Step(2);
        Assert.Equal(LevelState.locking, next.ls);
        Assert.Equal(rest, next.Node.LocalScale);
    }
}
