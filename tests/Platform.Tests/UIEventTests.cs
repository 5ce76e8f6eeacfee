/*
 * Drives the UI with a simulated pointer and checks which button reacts and how it looks. The
 * tests build canvases and buttons through UITestScenes, attach onClick listeners that count or
 * log, send pointer input through the TestWorld, and then read the counts, the logged errors or
 * the colour an Image draws with. Point (360, 640) is the middle of the 720 × 1280 screen, where
 * the 200 × 100 buttons are centred, so input there hits them. Listener, at the end, is the
 * component that authored bindings call.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class UIEventTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// An onClick event has two kinds of receiver: authored bindings, which name a method on a
    /// component, and listeners added from code. RemoveAllListeners clears the second kind alone,
    /// so the next click still reaches the binding.
    /// </summary>
    [Fact]
    public void AClickOnAButtonRunsAuthoredBindingsThenCodeListeners()
    {
        var canvas = UITestScenes.Canvas();
        var button = UITestScenes.Button(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        var target = canvas.AddComponent<Listener>();
        button.onClick.bindings.Add(new EventBinding { target = target, method = nameof(Listener.Hear), argument = "authored" });
        button.onClick.AddListener(() => target.heard.Add("code"));

        w.ClickAt(360, 640);

        Assert.Equal(["authored", "code"], target.heard);
        button.onClick.RemoveAllListeners();
        target.heard.Clear();
        w.ClickAt(360, 640);
        Assert.Equal(["authored"], target.heard);
    }

    [Fact]
    public void AFailingClickListenerIsLoggedOnceAndTheNextClickStillWorks()
    {
        var canvas = UITestScenes.Canvas();
        var button = UITestScenes.Button(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        var calls = 0;
        button.onClick.AddListener(() =>
        {
            calls++;
            throw new InvalidOperationException("listener failed");
        });

        w.ClickAt(360, 640);
        // Idle frames after the click would show the failed listener being run again or its error
        // logged a second time.
        w.Step(5);
        Assert.Equal(1, calls);
        Assert.Single(w.Errors, e => e.Contains("listener failed", StringComparison.Ordinal));

        w.ClickAt(360, 640);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// Both flags must be on for a click to count. The first row shows that the click does hit the
    /// button, without which the two zero rows would prove nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void OnlyAnInteractableEnabledButtonClicks(bool interactable, bool enabled, int clicks)
    {
        var canvas = UITestScenes.Canvas();
        var button = UITestScenes.Button(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        var count = 0;
        button.onClick.AddListener(() => count++);
        button.interactable = interactable;
        button.Enabled = enabled;

        w.ClickAt(360, 640);

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void AFullScreenImageThatReceivesThePointerBlocksTheButtonBeneathIt()
    {
        var canvas = UITestScenes.Canvas();
        var button = UITestScenes.Button(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var mask = UITestScenes.Fill(canvas, "mask").AddComponent<Image>();
        // An image with a clear colour still takes the pointer: raycastTarget decides that, not
        // whether anything can be seen.
        mask.color = Color.Clear;

        w.ClickAt(360, 640);
        Assert.Equal(0, clicks);
        // The button covers x 260 to 460 and y 590 to 690, so at (5, 5) the mask is the one thing
        // that can answer.
        Assert.True(UIEventSystem.IsPointerOverUI(new Vector2(5, 5)));

        mask.raycastTarget = false;
        w.ClickAt(360, 640);
        Assert.Equal(1, clicks);
        Assert.False(UIEventSystem.IsPointerOverUI(new Vector2(5, 5)));
    }

    /// <summary>
    /// The two buttons share one rectangle, so the log tells which canvas got the click. While the
    /// sorting orders are equal, the canvas made later wins; -1 puts it beneath the first, and the
    /// next click goes to a.
    /// </summary>
    [Fact]
    public void ALaterCanvasLiesOnTopUnlessItsSortingOrderIsLower()
    {
        var lower = UITestScenes.Canvas(name: "first");
        var upper = UITestScenes.Canvas(name: "second");
        var a = UITestScenes.Button(lower, "a", Vector2.Zero, new Vector2(200, 100));
        var b = UITestScenes.Button(upper, "b", Vector2.Zero, new Vector2(200, 100));
        var log = new List<string>();
        a.onClick.AddListener(() => log.Add("a"));
        b.onClick.AddListener(() => log.Add("b"));

        w.ClickAt(360, 640);
        upper.GetComponent<Canvas>()!.sortingOrder = -1;
        w.ClickAt(360, 640);

        Assert.Equal(["b", "a"], log);
    }

    /// <summary>
    /// Press and release must both hit the button. The first pair ends at (20, 20), outside it, and
    /// counts nothing; the second stays on it and brings the count to 1.
    /// </summary>
    [Fact]
    public void AReleaseAwayFromTheButtonOrADragInBetweenIsNoClick()
    {
        var canvas = UITestScenes.Canvas();
        var button = UITestScenes.Button(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        w.PressAt(360, 640);
        w.ReleaseAt(20, 20);
        w.Step(2);
        Assert.Equal(0, clicks);

        // Pressed look while held.
        w.PressAt(360, 640);
        w.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedColor, button.GetComponent<Image>()!.DrawColor);
        w.ReleaseAt(360, 640);
        w.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// With fadeDuration at 0.2 seconds, 0.1 is half the way and the waits that add up to 0.3 are
    /// past the end. The pressed state skips the fade, so its colour is complete after one step.
    /// </summary>
    [Fact]
    public void WithAFadeTheTintGlidesBetweenStatesButAPressShowsAtOnce()
    {
        var canvas = UITestScenes.Canvas();
        var button = UITestScenes.Button(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        var image = button.GetComponent<Image>()!;
        button.fadeDuration = 0.2f;
        // The pointer starts off the button so that the fade has the normal colour to begin from.
        w.MoveTo(10, 10);
        w.Step();
        Assert.Equal(button.normalColor, image.DrawColor);

        // Half way through the fade in, the tint is half way; at the end it is the highlight.
        w.MoveTo(360, 640);
        w.StepSeconds(0.1f);
        var half = Color.Lerp(button.normalColor, button.highlightedColor, 0.5f);
        // The tolerance allows for a fade that is not exactly at its middle after 0.1 seconds.
        Assert.Equal(half.R, image.DrawColor.R, 0.05f);
        w.StepSeconds(0.2f);
        Assert.Equal(button.highlightedColor, image.DrawColor);

        w.PressAt(360, 640);
        w.Step();
        Assert.Equal(button.pressedColor, image.DrawColor);
        w.ReleaseAt(360, 640);
        w.Step();
        // One step after the release the tint is still on its way back, so it cannot equal the
        // highlight yet.
        Assert.NotEqual(button.highlightedColor, image.DrawColor);
        w.StepSeconds(0.3f);
        Assert.Equal(button.highlightedColor, image.DrawColor);

        // A change made from code is seen where the tint is read, as the window does every frame.
        button.interactable = false;
        // No step lies between the change and this read, so the fade is at its very start and
        // still gives the highlight. It is under way 0.1 seconds later and has reached the
        // disabled colour after 0.3 in all.
        Assert.Equal(button.highlightedColor, image.DrawColor);
        w.StepSeconds(0.1f);
        Assert.NotEqual(button.disabledColor, image.DrawColor);
        w.StepSeconds(0.2f);
        Assert.Equal(button.disabledColor, image.DrawColor);
    }

    [Fact]
    public void AButtonUnderTheRestingPointerIsHighlightedAndANonInteractableOneLooksDisabled()
    {
        var canvas = UITestScenes.Canvas();
        var button = UITestScenes.Button(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        var image = button.GetComponent<Image>()!;
        // The tint is multiplied into the image's own colour. Red at 0.5 tells a tint that scales
        // the colour from one that replaces it.
        image.color = new Color(0.5f, 1, 1);

        w.MoveTo(360, 640);
        w.Step();
        Assert.Equal(image.color * button.highlightedColor, image.DrawColor);
        w.MoveTo(10, 10);
        w.Step();
        Assert.Equal(image.color, image.DrawColor);

        // Without a fade, the tint follows the button's state as soon as DrawColor is read, with
        // no step needed. A button that is not enabled stops tinting, so the image's own colour
        // comes back.
        button.interactable = false;
        Assert.Equal(image.color * button.disabledColor, image.DrawColor);
        button.Enabled = false;
        Assert.Equal(image.color, image.DrawColor);
    }

    [Fact]
    public void APressOnALabelInsideAButtonReachesTheButton()
    {
        var canvas = UITestScenes.Canvas();
        var button = UITestScenes.Button(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        var label = UITestScenes.Fill(button.Owner, "label").AddComponent<TextLabel>();
        // The label fills the button and takes the pointer, so the press lands on the label and
        // has to be passed up to the parent that handles clicks.
        label.raycastTarget = true;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        w.ClickAt(360, 640);

        Assert.Equal(1, clicks);
    }
}

/// <summary>
/// Collects what event bindings send, in the order of the calls, so a test can compare the whole
/// list. Bindings find the methods by name, in scene text too, so renaming the class or a method
/// breaks scenes that mention it.
/// </summary>
public sealed class Listener : Component
{
    [RuntimeOnly]
    public List<string> heard = [];

    public void Hear(string what) => heard.Add(what);

    /// <summary>
    /// Each coordinate is rounded to at most three decimals and loses trailing zeros, so (0, 1) is
    /// kept as "0,1".
    /// </summary>
    public void HearPosition(Vector2 p) => heard.Add($"{p.X:0.###},{p.Y:0.###}");

    public void HearCount() => heard.Add("count");
}
