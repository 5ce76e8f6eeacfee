/*
 * Runs animation clips from JSON files through an Animator in a test world, and checks curve
 * evaluation and clip-file errors directly. The constructor writes two clips and makes the world,
 * Build loads a small UI tree whose animator refers to them, and world.Step then moves time on.
 * Tests that write another clip afterwards call ContentLibrary.Reload before looking it up.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

/// <summary>A stand-in for a UI image: a colour to fade.</summary>
public sealed class Tint : Component
{
    public Color color = Color.White;
}

public sealed class AnimationTests : IDisposable
{
    /// <summary>
    /// Covers a whole vector, one colour channel and two children reached by path. The alpha curve
    /// ends at 0.25 s, halfway through the clip, so it also has to hold its last value while the
    /// others go on.
    /// </summary>
    private const string Pop = """
        {"length": 0.5, "curves": [
          {"component": "Node", "property": "LocalScale", "keys": [{"time": 0, "value": [0, 0, 1]}, {"time": 0.5, "value": [1, 2, 1]}]},
          {"component": "Tint", "property": "color.a", "keys": [{"time": 0, "value": 0}, {"time": 0.25, "value": 1}]},
          {"path": "Panel/Title", "component": "UIRect", "property": "AnchoredPosition.y", "keys": [{"time": 0, "value": -100}, {"time": 0.5, "value": 0}]},
          {"path": "Panel", "component": "Node", "property": "LocalEulerAngles.z", "keys": [{"time": 0, "value": 90}, {"time": 0.5, "value": 0}]}
        ]}
        """;

    private readonly string content = Path.Combine(Path.GetTempPath(), "knotless-anim-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld world;

    /// <summary>
    /// The clips are on disk before the world is given their folder. A frame of 0.05 s makes pop
    /// last ten steps.
    /// </summary>
    public AnimationTests()
    {
        Write("animations/pop.anim.json", Pop);
        // No length and a single key at 0 make a clip of zero length.
        Write("animations/still.anim.json", """{"curves": [{"component": "Node", "property": "LocalPosition.x", "keys": [{"time": 0, "value": 7}]}]}""");
        world = new TestWorld(content, frameTime: 0.05f);
    }

    /// <summary>
    /// The world goes first, while its content folder still exists.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(content, true);
    }

    private void Write(string rel, string text)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The paths in pop start below Form, the animator's own object: "Panel/Title" is its
    /// grandchild. The states name their clips by file name without the extension.
    /// </summary>
    private Animator Build()
    {
        var roots = world.LoadSceneText("""
            {"objects":[{"name":"Form","ui":true,"components":[
                {"type":"Animator","fields":{"states":[{"asset":"pop"},{"asset":"still"}]}},
                {"type":"Tint"}],
              "children":[{"name":"Panel","ui":true,"children":[{"name":"Title","ui":true}]}]}]}
            """);
        return roots[0].GetComponent<Animator>()!;
    }

    [Fact]
    public void APlayedStateWritesItsFirstValuesAtOnceRunsOnTheFrameLoopAndHoldsItsLastValues()
    {
        var animator = Build();
        var form = animator.Owner;
        var panel = form.Node.FindChild("Panel")!;
        var title = (UIRect)panel.FindChild("Title")!;
        Assert.Equal(0.5f, animator.GetStateLength("pop"));

        animator.Play("pop");
        // No step has run since Play, so these values were written by Play itself.
        Assert.Equal(new Vector3(0, 0, 1), form.Node.LocalScale);
        Assert.Equal(0f, form.GetComponent<Tint>()!.color.A);
        Assert.Equal(-100f, title.AnchoredPosition.Y);
        Assert.Equal(90f, panel.LocalEulerAngles.Z, 3);

        // Halfway through, the scale is (0.5, 1, 1), the title has gone from -100 to -50 and the
        // panel from 90 to 45 degrees, while alpha has reached its last key.
        world.Step(5); // 0.25 s
        Assert.Equal(0.25f, animator.StateTime, 4);
        Assert.Equal(0.5f, form.Node.LocalScale.X, 4);
        Assert.Equal(1f, form.Node.LocalScale.Y, 4);
        Assert.Equal(1f, form.GetComponent<Tint>()!.color.A, 4);
        // Only the alpha channel is animated; red, green and blue must keep their values.
        Assert.Equal(Color.White with { A = 1 }, form.GetComponent<Tint>()!.color);
        Assert.Equal(-50f, title.AnchoredPosition.Y, 3);
        Assert.Equal(45f, panel.LocalEulerAngles.Z, 2);
        Assert.True(animator.IsPlaying);

        world.Step(5);
        Assert.False(animator.IsPlaying);
        Assert.Equal(new Vector3(1, 2, 1), form.Node.LocalScale);

        // Holding: nothing writes any more, so a change made afterwards stays.
        form.Node.LocalScale = Vector3.One * 3;
        world.Step(3);
        Assert.Equal(Vector3.One * 3, form.Node.LocalScale);
        // A finished state leaves the system's playing count even though the animator still holds
        // its last values.
        Assert.Equal(0, world.World.GetSystem<AnimationSystem>()!.PlayingCount);
        Assert.Empty(world.Errors);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void PlayingAgainRestartsAndAnInactiveAnimatorWaits()
    {
        var animator = Build();
        animator.Play("pop");
        world.Step(4);
        animator.Owner.SetActive(false);
        // Four steps gave 0.2 s. These twenty would run past the clip's end if an inactive
        // animator advanced; the two after it wakes bring it to 0.3 s.
        world.Step(20);
        Assert.Equal(0.2f, animator.StateTime, 4);
        animator.Owner.SetActive(true);
        world.Step(2);
        Assert.Equal(0.3f, animator.StateTime, 4);

        animator.Play("pop");
        Assert.Equal(0f, animator.StateTime);
        // The restart rewrites the first key at once, with no step in between.
        Assert.Equal(0f, animator.Owner.Node.LocalScale.X);
    }

    [Fact]
    public void AZeroLengthClipSetsItsValuesAndEndsAtOnce()
    {
        var animator = Build();
        animator.Play("still");
        // Play both writes the key and finishes, so no frame is needed.
        Assert.False(animator.IsPlaying);
        Assert.Equal(7f, animator.Owner.Node.LocalPosition.X);
        Assert.Equal(0f, animator.GetStateLength("still"));
    }

    [Fact]
    public void AnUnknownStateIsAnErrorAndAMissingTargetAWarningThatSparesTheOtherCurves()
    {
        var animator = Build();
        animator.Play("nope");
        Assert.Equal("Animator on 'Form' has no state named \"nope\".", Assert.Single(world.Errors));
        Assert.Null(animator.CurrentState);

        // Title goes with its parent Panel, so two of pop's four curves lose their target and each
        // gives one warning.
        SceneObject.Destroy(animator.Owner.Node.FindChild("Panel")!.Owner);
        world.Step();
        animator.Play("pop");
        Assert.Equal(2, world.Warnings.Count);
        Assert.Contains("no UIRect on 'Form/Panel/Title'", world.Warnings[0]);
        world.Step(10);
        // The curves on Form itself still run to their end.
        Assert.Equal(new Vector3(1, 2, 1), animator.Owner.Node.LocalScale);
    }

    [Fact]
    public void ADestroyedAnimatorLeavesTheSystem()
    {
        var animator = Build();
        animator.Play("pop");
        world.Step();
        Assert.Equal(1, world.World.GetSystem<AnimationSystem>()!.PlayingCount);
        SceneObject.Destroy(animator.Owner);
        world.Step(2);
        Assert.Equal(0, world.World.GetSystem<AnimationSystem>()!.PlayingCount);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void SteppingAPlayingClipAllocatesNothing()
    {
        var animator = Build();
        animator.Play("pop");
        world.Step();
        var system = world.World.GetSystem<AnimationSystem>()!;
        // One call ahead of the measurement keeps first-call allocations out of it. The tiny step
        // keeps the clip from reaching its end, which the last assertion confirms.
        system.Step(0.0001f);
        Assert.Equal(0, SteadyAllocation.Least(5, 200, () => system.Step(0.0001f)));
        Assert.True(animator.IsPlaying);
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 0.25f)]
    [InlineData(KeyInterpolation.Linear, 0.5f, 0.5f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 0.15625f)]
    [InlineData(KeyInterpolation.Smooth, 0.5f, 0.5f)]
    [InlineData(KeyInterpolation.Smooth, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 2f, 1f)]
    public void KeysInterpolateLinearlyOrSmoothlyAndHoldOutsideTheirSpan(KeyInterpolation interpolation, float time, float expected)
    {
        // The first key's interpolation governs the span up to the second. Smooth gives 3t² - 2t³:
        // at 0.25 that is 0.1875 - 0.03125 = 0.15625. Times -1 and 2 lie outside the keys and give
        // the nearest key's value.
        var curve = new AnimationCurve("", "Node", "LocalPosition.x", [new Keyframe(0, [0], interpolation), new Keyframe(1, [1])]);
        Assert.Equal(expected, curve.Evaluate(0, time), 5);
    }

    [Fact]
    public void ASmoothKeyBetweenTwoOthersPassesThroughWithoutAKink()
    {
        var curve = new AnimationCurve("", "Node", "LocalPosition.x",
            [new Keyframe(0, [0], KeyInterpolation.Smooth), new Keyframe(1, [1], KeyInterpolation.Smooth), new Keyframe(2, [2])]);
        // Passing through the key is not enough: a curve that eased to a stop there would also
        // give 1, so the slopes are measured too.
        Assert.Equal(1f, curve.Evaluate(0, 1f), 5);

        // Slopes either side of the middle key match (1 per second, the neighbours' difference).
        var left = (curve.Evaluate(0, 1f) - curve.Evaluate(0, 0.999f)) / 0.001f;
        var right = (curve.Evaluate(0, 1.001f) - curve.Evaluate(0, 1f)) / 0.001f;
        Assert.Equal(1f, left, 1);
        Assert.Equal(1f, right, 1);
    }

    /// <summary>
    /// Each row breaks one rule, and item is the part of the message that must name it. A misspelt
    /// key such as "valu" is reported, not ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"curves":[{"component":"Nothing","property":"x","keys":[{"time":0,"value":0}]}]}""", "unknown component type \"Nothing\"")]
    [InlineData("""{"curves":[{"component":"Node","property":"LocalSize","keys":[{"time":0,"value":0}]}]}""", "Node has no member \"LocalSize\"")]
    [InlineData("""{"curves":[{"component":"Node","property":"LocalScale","keys":[{"time":0,"value":1}]}]}""", "Vector3 with 3 channels")]
    [InlineData("""{"curves":[{"component":"Node","property":"LossyScale.x","keys":[{"time":0,"value":1}]}]}""", "cannot be written")]
    [InlineData("""{"curves":[{"component":"Node","property":"LocalPosition.x","keys":[{"time":1,"value":0},{"time":0.5,"value":1}]}]}""", "does not come after")]
    [InlineData("""{"curves":[{"component":"Node","property":"LocalPosition","keys":[{"time":0,"value":[1,2]},{"time":1,"value":[1]}]}]}""", "has 1 values where the first key has 2")]
    [InlineData("""{"curves":[{"component":"Node","property":"LocalPosition.x","interpolation":"bouncy","keys":[{"time":0,"value":0}]}]}""", "\"linear\" or \"smooth\"")]
    [InlineData("""{"length":-1,"curves":[]}""", "\"length\"")]
    [InlineData("""{"curves":[{"component":"Node","property":"LocalPosition.x","keys":[{"time":0,"valu":0}]}]}""", "unknown key \"valu\"")]
    public void ABadClipFileFailsWhenReadNamingTheFileAndTheCurve(string json, string item)
    {
        Write("animations/bad.anim.json", json);
        // The world was made before this file existed, so the library has to be reloaded. The
        // reload itself does not throw; the error comes when Find reads the clip.
        ContentLibrary.Reload();
        var ex = Assert.Throws<AssetFileException>(() => ContentLibrary.Current.Find("bad", typeof(AnimationClip)));
        Assert.Contains("bad.anim.json", ex.Message);
        Assert.Contains(item, ex.Message);
    }

    [Fact]
    public void AClipLengthDefaultsToItsLastKey()
    {
        Write("animations/tail.anim.json", """{"curves":[{"component":"Node","property":"LocalPosition.x","keys":[{"time":0,"value":0},{"time":0.75,"value":1}]}]}""");
        ContentLibrary.Reload();
        var clip = Assert.IsType<AnimationClip>(ContentLibrary.Current.Find("tail", typeof(AnimationClip)));
        // With no "length" given, the last key's time, 0.75, is used.
        Assert.Equal(0.75f, clip.Length);
        Assert.Equal("tail", clip.Name);
    }
}
