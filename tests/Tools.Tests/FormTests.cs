/*
 * Tests the life of forms in a FormWorld: opening, stacking, masking, closing and changing scene.
 * Forms are popped from named templates, and each change is checked on three sides: the manager's
 * stack, the order of the canvas children, and the mask's colour and active state. The canvas
 * order matters because a later child lies on top, so the mask blocks whatever comes before it.
 * Closing leaves the stack and destroys the object at different moments, which is why many tests
 * look once before a step and again after it.
 */
using System.Numerics;

namespace Knotless.Tools.Tests;

public sealed class FormTests : IDisposable
{
    private readonly FormWorld w = new();

    public void Dispose() => w.Dispose();

    private static UIManager Forms => FormWorld.Forms;

    private static Image Mask => FormWorld.Masks.Mask!;

    /// <summary>
    /// The full rule for a masked top form: the form is the last canvas child, and the active mask
    /// sits directly before it under the same canvas.
    /// </summary>
    private static void AssertMaskBeneath(BaseUIForm form)
    {
        Assert.True(Mask.Owner.ActiveSelf);
        Assert.Same(FormWorld.Canvas.Node, Mask.Node.Parent);
        Assert.Equal(form.Node.SiblingIndex - 1, Mask.Node.SiblingIndex);
        Assert.Equal(FormWorld.Canvas.Node.ChildCount - 1, form.Node.SiblingIndex);
    }

    [Theory]
    [InlineData("plain", 255, 255, 255, 0)]
    [InlineData("trans", 220, 220, 220, 50)]
    [InlineData("dark", 50, 50, 50, 200)]
    public void TheFirstFormOfASceneMakesTheMaskUnderTheCanvasDirectlyBeneathItWithTheLookOfItsType(string template, byte r, byte g, byte b, byte a)
    {
        var form = FormWorld.Pop(template);

        Assert.True(FormWorld.Masks.MaskInCanvas);
        AssertMaskBeneath(form);
        Assert.Equal(Color.FromBytes(r, g, b, a), Mask.color);
        Assert.Equal(["Below", "_uimaskpanel(Clone)", form.Owner.Name], FormWorld.CanvasOrder());

        // Later forms reuse it.
        var second = FormWorld.Pop("plain");
        // Counts the canvas children holding this mask image, which must have been moved up to the
        // second form and not left behind.
        Assert.Single(FormWorld.Canvas.Node.Children, c => c.Owner.GetComponent<Image>() == Mask);
        AssertMaskBeneath(second);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// A Pentrate form does not pull the mask up to itself. The mask keeps its place under the
    /// lower form and stays active, but turns clear.
    /// </summary>
    [Fact]
    public void APentrateFormOverAnotherLeavesTheMaskBeneathTheLowerFormAndMakesItClear()
    {
        var lower = FormWorld.Pop("trans");
        var top = FormWorld.Pop("pentrate");
        Assert.Equal(["Below", "_uimaskpanel(Clone)", "trans(Clone)", "pentrate(Clone)"], FormWorld.CanvasOrder());
        Assert.True(Mask.Owner.ActiveSelf);
        Assert.Equal(Color.Clear, Mask.color);

        // Down to the lower form again: the mask takes its look and its place.
        top.DestroyForm();
        AssertMaskBeneath(lower);
        Assert.Equal(UIMaskManager.TransLucencyColor, Mask.color);
    }

    [Fact]
    public void WithTwoOrMoreFormsTheMaskIsSetForTheTopFormEvenWhenItIsPentrate()
    {
        FormWorld.Pop("trans");
        var middle = FormWorld.Pop("plain");
        FormWorld.Pop("pentrate");
        // Removing the middle form leaves two on the stack. The mask is then set for the new
        // situation, with the Pentrate form on top, and stays active since there is still a form
        // below.
        middle.DestroyForm();
        w.Step();
        Assert.Equal(["Below", "trans(Clone)", "_uimaskpanel(Clone)", "pentrate(Clone)"], FormWorld.CanvasOrder());
        Assert.True(Mask.Owner.ActiveSelf);
        Assert.Equal(Color.Clear, Mask.color);
    }

    [Fact]
    public void APentrateFormKeepsAHiddenMaskHiddenAndClosingDownToOneHidesTheMask()
    {
        // Opening and closing one form leaves an existing but hidden mask, which is the starting
        // point this test needs.
        var first = FormWorld.Pop("dark");
        first.DestroyForm();
        Assert.False(Mask.Owner.ActiveSelf);
        Assert.Empty(Forms.UIForms);

        var pentrate = FormWorld.Pop("pentrate");
        // The Pentrate form changes the mask's colour but does not switch it on.
        Assert.False(Mask.Owner.ActiveSelf);
        Assert.Equal(Color.Clear, Mask.color);
        Assert.Equal(FormWorld.Canvas.Node.ChildCount - 1, pentrate.Node.SiblingIndex);

        // Two forms: the mask shows beneath the top; back to the single Pentrate form: hidden again.
        var plain = FormWorld.Pop("plain");
        AssertMaskBeneath(plain);
        // The form that remains decides: a lone Pentrate form needs no mask, whereas a lone
        // "trans" form gets it back beneath itself.
        plain.DestroyForm();
        Assert.False(Mask.Owner.ActiveSelf);
    }

    /// <summary>
    /// Differs from the case above in that no mask exists yet. A freshly made one comes out active,
    /// as in its template, and the Pentrate form does not hide it.
    /// </summary>
    [Fact]
    public void AMaskMadeForAPentrateFormKeepsTheActiveStateOfItsTemplate()
    {
        var pentrate = FormWorld.Pop("pentrate");
        Assert.True(Mask.Owner.ActiveSelf);
        Assert.Equal(Color.Clear, Mask.color);
        Assert.Equal(["Below", "_uimaskpanel(Clone)", "pentrate(Clone)"], FormWorld.CanvasOrder());
        Assert.Same(pentrate, Forms.UIForms.Single());
    }

    [Fact]
    public void AReverseChangeFormHidesTheFormBelowAndShowsItAgainWithTheMaskBeneathIt()
    {
        var below = FormWorld.Pop("trans");
        var reverse = FormWorld.Pop("reverse");
        Assert.False(below.Owner.ActiveSelf);
        Assert.Equal([below, reverse], Forms.UIForms);
        Assert.Equal(UIMaskManager.ImPenetrableColor, Mask.color);

        // The form below returns within this call, before any step. It must already be the last
        // canvas child, although the closing form is only destroyed by the next step.
        reverse.Close();
        Assert.True(below.Owner.ActiveSelf);
        AssertMaskBeneath(below);
        Assert.Equal(UIMaskManager.TransLucencyColor, Mask.color);
        w.Step();
        Assert.True(reverse.IsDestroyed);
        Assert.Equal([below], Forms.UIForms);
    }

    [Fact]
    public void AReverseChangeFormShownAgainDoesNotHideItself()
    {
        var bottom = FormWorld.Pop("plain");
        var middle = FormWorld.Pop("reverse");
        var top = FormWorld.Pop("reverse");
        Assert.False(bottom.Owner.ActiveSelf);
        Assert.False(middle.Owner.ActiveSelf);

        // The middle form is itself a ReverseChange form. Bringing it back must show it, yet keep
        // the bottom form hidden, because the middle one still covers it.
        top.DestroyForm();
        Assert.True(middle.Owner.ActiveSelf);
        Assert.False(bottom.Owner.ActiveSelf);
        Assert.Equal([bottom, middle], Forms.UIForms);
        AssertMaskBeneath(middle);

        middle.DestroyForm();
        Assert.True(bottom.Owner.ActiveSelf);
    }

    /// <summary>
    /// Follows the stack and not what is visible: a pop-up counts for as long as it is registered.
    /// The two ways of closing differ in when they unregister it, either after the out-animation or
    /// at once.
    /// </summary>
    [Fact]
    public void HasPopFormCountsHiddenPopUpsAndOnesClosingByTheirOwnButtonButNotOnesClosedThroughTheManager()
    {
        Assert.False(Forms.HasPopForm());
        var popup = FormWorld.Pop("popup");
        Assert.True(Forms.HasPopForm());
        var reverse = FormWorld.Pop("reverse");
        // Hidden by the ReverseChange form, but still registered, so it still counts.
        Assert.False(popup.Owner.ActiveSelf);
        Assert.True(Forms.HasPopForm());
        reverse.DestroyForm();
        w.Step();

        // Closed by its own close button: registered through the out-animation.
        w.Click(popup.Owner.Node.FindChild("Close")!.Owner);
        Assert.True(popup.IsAlive());
        Assert.True(Forms.HasPopForm());
        w.World.StepSeconds(0.5f);
        Assert.True(popup.IsDestroyed);
        Assert.False(Forms.HasPopForm());

        // Closed through the manager: gone from the stack at once, still animating.
        var second = FormWorld.Pop("popup");
        // The manager drops the form from its stack first, so the check turns false while the
        // object lives on for its 0.5 s animation.
        Forms.CloseForm(second);
        Assert.False(Forms.HasPopForm());
        Assert.True(second.IsAlive());
        w.World.StepSeconds(0.5f);
        Assert.True(second.IsDestroyed);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void ClosingPlaysTheLongestOutAnimationBehindTheFormsOwnMaskThenDestroys()
    {
        var popup = FormWorld.Pop("popup");
        w.Step();
        popup.Close();
        var own = popup.mask!;
        Assert.True(own.ActiveSelf);
        Assert.Same(popup.Node, own.Node.Parent);
        // As the last child of the form, its own mask covers the other parts, so they cannot be
        // clicked during the out-animation.
        Assert.Equal(popup.Node.ChildCount - 1, own.Node.SiblingIndex);
        Assert.Equal("slow_out", popup.Owner.Node.FindChild("Part")!.Owner.GetComponent<Animator>()!.CurrentState);

        // The slowest part takes 0.5 s: at 0.45 s the form must still exist, and at 0.51 s it must
        // be gone.
        w.World.StepSeconds(0.45f);
        Assert.True(popup.IsAlive());
        w.World.StepSeconds(0.06f);
        Assert.True(popup.IsDestroyed);
        Assert.False(Mask.Owner.ActiveSelf);
    }

    [Fact]
    public void CloseWaitsForTheLongestOutAnimationOfTheActivePartsTheRootIncluded()
    {
        // Root 0.8 s, a child 0.5 s, a grandchild without clips 0.02 s; the hidden child's 2 s does not count.
        var form = FormWorld.Pop("layered");
        w.Step();
        form.Close();
        Assert.Equal("mid_out", form.GetComponent<Animator>()!.CurrentState);
        Assert.Equal("slow_out", form.Owner.Node.FindChild("Slow")!.Owner.GetComponent<Animator>()!.CurrentState);
        // The hidden child's animator is left alone; had it been counted, the form would have
        // lived for 2 s.
        Assert.NotEqual("long_out", form.Owner.Node.FindChild("Hidden")!.Owner.GetComponent<Animator>()!.CurrentState);

        // The limits lie on both sides of the root's 0.8 s: 0.75 s is too early, 0.81 s is past
        // it.
        w.World.StepSeconds(0.75f);
        Assert.True(form.IsAlive());
        w.World.StepSeconds(0.06f);
        Assert.True(form.IsDestroyed);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnknownLucencyTypeKeepsTheMasksLookButStillPutsItBeneathTheForm(bool shown)
    {
        FormWorld.Pop("trans");
        if (!shown)
        {
            // Hides the mask first, so that the second case can show that an unknown type does not
            // switch it on again.
            FormWorld.Masks.CancelMaskWindow();
        }

        var odd = new SceneObject("Odd", uiRect: true);
        odd.Node.SetParent(FormWorld.Canvas.Node);
        // The cast gives a value the mask manager has no look for. Colour and active state stay as
        // they were, while the order still changes: the mask leaves its place under "trans" and
        // goes directly beneath the new object.
        FormWorld.Masks.SetMaskWindow(odd, (UIFormLucencyType)7);

        Assert.Equal(["Below", "trans(Clone)", "_uimaskpanel(Clone)", "Odd"], FormWorld.CanvasOrder());
        Assert.Equal(shown, Mask.Owner.ActiveSelf);
        Assert.Equal(UIMaskManager.TransLucencyColor, Mask.color);
    }

    [Fact]
    public void PartsWithoutOutClipsCloseAfterTheDefaultTwoHundredthsOfASecondWithTheOwnMaskShown()
    {
        // With frames of 0.01 s the default wait of 0.02 s spans two steps, so the form can be
        // seen alive after the first and destroyed after the second.
        w.World.FrameTime = 0.01f;
        var form = FormWorld.Pop("noclips");
        w.Step();
        form.Close();
        Assert.True(form.mask!.ActiveSelf);
        w.Step();
        Assert.True(form.IsAlive());
        w.Step();
        Assert.True(form.IsDestroyed);
    }

    [Fact]
    public void AFormWithoutAnimatedPartsIsDestroyedAtOnceAndATwiceClosedFormRunsItsCloseActionOnce()
    {
        var form = FormWorld.Pop("plain");
        var runs = 0;
        form.RegisterCloseAction(() => runs++);
        form.Close();
        // The form has already left the stack here. Neither this call nor the DestroyForm after it
        // may run the action again.
        form.Close();
        form.DestroyForm();
        Assert.Empty(Forms.UIForms);
        Assert.Equal(1, runs);
        // With no out-animation to wait for, there is no moment in which the form's own mask is
        // needed, so none is made.
        Assert.Null(form.mask);
    }

    [Fact]
    public void AThrowingCloseActionIsLoggedAndTheFormStillCloses()
    {
        var below = FormWorld.Pop("trans");
        var reverse = FormWorld.Pop("reverse");
        reverse.RegisterCloseAction(() => throw new InvalidOperationException("broken callback"));
        // The exception must not escape from Close or cut it short: unregistering, showing the
        // form below and moving the mask all come after the callback.
        reverse.Close();

        Assert.Contains("broken callback", Assert.Single(w.Errors));
        Assert.Equal([below], Forms.UIForms);
        Assert.True(below.Owner.ActiveSelf);
        AssertMaskBeneath(below);
        Assert.Equal(UIMaskManager.TransLucencyColor, Mask.color);
        w.Step();
        Assert.True(reverse.IsDestroyed);
    }

    [Fact]
    public void RegisterCloseActionKeepsTheLastCallbackWhichRunsBeforeTheFormIsUnregistered()
    {
        var form = FormWorld.Pop("plain");
        var log = new List<string>();
        form.RegisterCloseAction(() => log.Add("first"));
        // Registering replaces the earlier callback, so "first" never appears. Reading the stack
        // inside the callback proves that the form is still registered when it runs.
        form.RegisterCloseAction(() => log.Add("second:" + Forms.UIForms.Contains(form)));
        form.Close();
        Assert.Equal(["second:True"], log);
    }

    [Fact]
    public void LoadSceneForgetsTheFormsWithoutTheirCloseActionsAndTheNextSceneMakesItsOwnMask()
    {
        var ran = false;
        FormWorld.Pop("popup").RegisterCloseAction(() => ran = true);
        FormWorld.Pop("plain");
        // Kept so that the test can show later that this mask died with its scene and was not
        // carried into the next one.
        var oldMask = Mask;

        Forms.LoadScene("Other");
        w.Step();
        Assert.Empty(Forms.UIForms);
        Assert.Null(FormWorld.Masks.Mask);
        Assert.False(FormWorld.Masks.MaskInCanvas);
        // Changing scene is not closing: the forms are dropped without their callbacks, so code
        // that must run on a scene change cannot rely on a close action.
        Assert.False(ran);
        Assert.True(oldMask.IsDestroyed);
        Assert.Equal("OtherCanvas", FormWorld.Canvas.Name);
        Assert.Empty(w.Errors);

        var form = FormWorld.Pop("trans");
        Assert.NotSame(oldMask, Mask);
        Assert.True(FormWorld.Masks.MaskInCanvas);
        AssertMaskBeneath(form);
    }

    [Fact]
    public void LoadSceneOfASceneThatCannotBeBuiltKeepsTheFormsAndTheirMask()
    {
        var lower = FormWorld.Pop("trans");
        var top = FormWorld.Pop("dark");
        var mask = Mask;
        // The scene exists but names an unknown component, so building it fails. The old canvas
        // stays, and the managers must therefore not have forgotten its forms and mask.
        Forms.LoadScene("Broken");
        w.Step();
        Assert.Contains("NoSuchComponent", Assert.Single(w.Errors));
        Assert.Equal("FormsCanvas", FormWorld.Canvas.Name);
        Assert.Equal([lower, top], Forms.UIForms);
        Assert.Same(mask, Mask);
        Assert.True(FormWorld.Masks.MaskInCanvas);

        // The stack still works: closing moves the mask down, closing the last one hides it.
        top.Close();
        AssertMaskBeneath(lower);
        lower.Close();
        Assert.False(mask.Owner.ActiveSelf);

        // And a later change that does happen forgets them as usual.
        FormWorld.Pop("plain");
        Forms.LoadScene("Other");
        w.Step();
        Assert.Empty(Forms.UIForms);
        Assert.Null(FormWorld.Masks.Mask);
    }

    /// <summary>
    /// The new scene brings a form of its own, which registers while that scene loads. Only the old
    /// scene's forms may be forgotten; clearing the whole stack afterwards would lose the authored
    /// one.
    /// </summary>
    [Fact]
    public void AFormAuthoredInTheNewSceneStaysRegisteredAfterLoadScene()
    {
        FormWorld.Pop("popup");
        Forms.LoadScene("WithForm");
        w.Step();
        var authored = Assert.Single(Forms.UIForms);
        Assert.Equal("Authored", authored.Owner.Name);
        Assert.False(Forms.HasPopForm());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AChangeOfSceneWithAStackOfFormsLeavesNoStrayMask(bool throughTheManager)
    {
        // The mask lies beneath the lowest form; the forms above it are Pentrate.
        FormWorld.Pop("trans");
        FormWorld.Pop("pentrate");
        FormWorld.Pop("pentrate");
        Assert.Equal(["Below", "_uimaskpanel(Clone)", "trans(Clone)", "pentrate(Clone)", "pentrate(Clone)"], FormWorld.CanvasOrder());

        if (throughTheManager)
        {
            Forms.LoadScene("Other");
            w.Step();
        }
        else
        {
            // Changes the scene without telling the form manager, so the stack and the mask have
            // to be cleaned up without its LoadScene.
            w.World.LoadScene("Other");
        }

        // Searches the whole world and not just the canvas, since a stray mask could have ended up
        // outside it.
        Assert.Equal(0, FormWorld.CountInWorld("_uimaskpanel(Clone)"));
        Assert.Empty(Forms.UIForms);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void LoadSceneOfAMissingSceneKeepsTheFormsOpen()
    {
        var form = FormWorld.Pop("plain");
        Forms.LoadScene("Nowhere");
        w.Step();
        // A missing scene is reported and the request dropped, with stack and mask left as they
        // were.
        Assert.Equal("Scene 'Nowhere' not found; the forms stay open.", Assert.Single(w.Errors));
        Assert.Equal([form], Forms.UIForms);
        Assert.True(FormWorld.Masks.MaskInCanvas);
    }

    [Fact]
    public void AFormFromATemplateKeepsItsWorldPlacementWhileOneByNameSitsAtTheCanvasOrigin()
    {
        var template = FormWorld.Template("placed");
        // Read before popping, because the clone is compared with the template's world position
        // after it has been put under the canvas.
        var expected = template.Node.Position;
        var fromTemplate = Forms.PopForm(template)!;
        Assert.Same(FormWorld.Canvas.Node, fromTemplate.Node.Parent);
        Assert.Equal(expected.X, fromTemplate.Node.Position.X, 3);
        Assert.Equal(expected.Y, fromTemplate.Node.Position.Y, 3);
        Assert.Equal(Vector3.One, fromTemplate.Node.LocalScale);
        Assert.Equal(30f, fromTemplate.Node.LocalEulerAngles.Z, 2);

        // Opening by name resets position, scale and turn to the canvas origin, where the template
        // route kept the world position and the 30 degree turn.
        var byName = Forms.PopForm<KeptLayoutForm>("Placed")!;
        Assert.Same(FormWorld.Canvas.Node, byName.Node.Parent);
        Assert.Equal(FormWorld.Canvas.Node.Position, byName.Node.Position);
        Assert.Equal(Vector3.One, byName.Node.LocalScale);
        Assert.Equal(Vector3.Zero, byName.Node.LocalEulerAngles);
        AssertMaskBeneath(byName);
        Assert.Equal(2, Forms.UIForms.Count);
    }

    [Fact]
    public void AnOpenedFormFillsItsParentBeforeItsFirstFrameUnlessItKeepsItsLayout()
    {
        var plain = FormWorld.Pop("plain");
        // The layout is spoiled after opening but before the first step. Filling the parent
        // happens in that step and overwrites these values, while the form that keeps its layout
        // stays at 200 by 100.
        plain.Owner.Rect!.SizeDelta = new Vector2(-50, 20);
        plain.Owner.Rect.AnchorMin = new Vector2(0.2f, 0.2f);
        var kept = Forms.PopForm(FormWorld.Template("placed"))!;
        w.Step();
        Assert.Equal(Vector2.Zero, plain.Owner.Rect.AnchorMin);
        Assert.Equal(Vector2.One, plain.Owner.Rect.AnchorMax);
        Assert.Equal(Vector2.Zero, plain.Owner.Rect.SizeDelta);
        Assert.Equal(Vector2.Zero, plain.Owner.Rect.AnchoredPosition);
        Assert.Equal(FormWorld.Canvas.Rect!.ScreenRect, plain.Owner.Rect.ScreenRect);
        Assert.Equal(new Vector2(200, 100), kept.Owner.Rect!.SizeDelta);
    }

    [Fact]
    public void CloseFormByNameClosesTheFirstFormWithExactlyThatName()
    {
        var first = FormWorld.Pop("plain");
        var second = FormWorld.Pop("plain");
        // Neither name matches: the comparison heeds case, and the "(Clone)" suffix belongs to the
        // name.
        Forms.CloseForm("Plain(Clone)");
        Forms.CloseForm("plain");
        Assert.Equal(2, Forms.UIForms.Count);

        // Two forms share this name; only the one opened first is closed.
        Forms.CloseForm("plain(Clone)");
        Assert.Equal([second], Forms.UIForms);
        Assert.True(first.Owner.IsAlive());
        w.Step();
        Assert.True(first.IsDestroyed);
        // Closing a form that is already gone must leave the stack untouched.
        Forms.CloseForm(first);
        Assert.Equal([second], Forms.UIForms);
    }

    [Fact]
    public void AClickOnTheScenesButtonOpensAFormAndASecondClickBeneathTheMaskDoesNothing()
    {
        var (form, belowClicks) = w.ClickBelowTwice();
        Assert.Equal(1, belowClicks);
        Assert.Same(form, Assert.Single(Forms.UIForms));
        // The blocked click must not have begun to close the form either: no destroy call is
        // waiting and no closing mask was made.
        Assert.False(form.IsCallPending(nameof(BaseUIForm.DestroyForm)));
        Assert.Null(form.mask);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void ATransparentLucencyMaskStillTakesThePointer()
    {
        // This type's mask has alpha 0, so it cannot be seen, yet the click on the button below it
        // must not open another form.
        FormWorld.Pop("plain");
        w.Click(FormWorld.Canvas.Node.FindChild("Below")!.Owner);
        Assert.Single(Forms.UIForms);
    }

    [Fact]
    public void ACloseButtonWithoutAFormWarns()
    {
        var button = new SceneObject("Lonely", uiRect: true);
        button.AddComponent<Button>();
        var close = button.AddComponent<CloseFormButton>();
        // No form is found for this button, so the click ends in a warning and closes nothing.
        button.GetComponent<Button>()!.Click();
        Assert.Equal("Form is null", Assert.Single(w.World.Warnings));
        Assert.Null(close.form);
    }

    [Fact]
    public void InOutAnimationWithoutTheRequestedClipAnswersTheDefaultAndFiresNothing()
    {
        var o = new SceneObject("Part", uiRect: true);
        o.AddComponent<Animator>();
        var part = o.AddComponent<InOutAnimation>();
        // Only the in clip is set, borrowed from the popup template, and the animator gets it as a
        // state so that it can play. The out clip stays empty on purpose.
        part.inAni = FormWorld.Template("popup").Node.FindChild("Part")!.Owner.GetComponent<InOutAnimation>()!.inAni;
        part.animator!.states.Add(part.inAni);
        var fired = 0;
        part.outEvent.AddListener(() => fired++);
        w.Step();
        // The in-animation has started by itself in the first step, and its event is waiting for
        // the clip to end.
        Assert.True(part.IsCallPending(nameof(InOutAnimation.RunInEvent)));

        // Passing true asks for the out clip. Without one the answer is the default 0.02 s, the
        // animator stays in its current state and no out event is scheduled.
        Assert.Equal(0.02f, part.Play(true));
        Assert.False(part.IsCallPending(nameof(InOutAnimation.RunOutEvent)));
        Assert.Equal(part.inAni!.Name, part.animator.CurrentState);
        w.World.StepSeconds(1);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void InOutAnimationFiresItsEventsWhenTheClipsHaveRunTheirLength()
    {
        // Short frames let the checks fall close to either side of the moment at which an event is
        // due.
        w.World.FrameTime = 0.01f;
        var form = FormWorld.Pop("popup");
        var part = form.Owner.Node.FindChild("Part")!.Owner.GetComponent<InOutAnimation>()!;
        var log = new List<string>();
        part.inEvent.AddListener(() => log.Add("in"));
        part.outEvent.AddListener(() => log.Add("out"));
        w.Step();
        Assert.Equal("quick_in", part.animator!.CurrentState);
        // The in event must still be missing after 0.09 s and be there 0.02 s later, so it follows
        // the clip's length and not its start.
        w.World.StepSeconds(0.09f);
        Assert.Empty(log);
        w.World.StepSeconds(0.02f);
        Assert.Equal(["in"], log);

        // The returned length is what a closing form has to wait for. The out event comes after
        // the same 0.5 s: not yet at 0.45 s, but there at 0.51 s.
        Assert.Equal(0.5f, part.Play(true));
        Assert.Equal("slow_out", part.animator.CurrentState);
        w.World.StepSeconds(0.45f);
        Assert.Equal(["in"], log);
        w.World.StepSeconds(0.06f);
        Assert.Equal(["in", "out"], log);
    }
}
