/*
 * Covers what the form and mask managers do when something they need is missing or is destroyed
 * without their knowledge, and separately how NodeHelper finds and attaches nodes. Each form test
 * makes its own FormWorld, sometimes with a different mask template, and reads the managers
 * through its static members. The usual pattern is to provoke the failure, compare the logged
 * errors, and then check that the form stack and mask are still usable.
 */
using System.Numerics;

namespace Knotless.Tools.Tests;

public sealed class FormFailureTests
{
    private const string NoCanvas = "未找到标签为_UICanvas的UI画布!";

    [Fact]
    public void PopFormWithoutACanvasLogsAndOpensNothing()
    {
        using var w = new FormWorld();
        w.World.LoadScene("NoCanvas");
        // Counted before the attempts, so that a clone made and then abandoned at the root would
        // show up as a difference.
        var roots = SceneObject.RootObjects.Count;

        // Both ways of opening, from a template object and by asset name, must stop at the missing
        // canvas, which gives one error each.
        Assert.Null(FormWorld.Forms.PopForm(FormWorld.Template("reverse")));
        Assert.Null(FormWorld.Forms.PopForm("Popup"));

        Assert.Equal([NoCanvas, NoCanvas], w.Errors);
        Assert.Empty(FormWorld.Forms.UIForms);
        Assert.Equal(roots, SceneObject.RootObjects.Count);
    }

    [Fact]
    public void ATemplateWithoutTheRequestedFormClassLogsAndOpensNothing()
    {
        using var w = new FormWorld();
        var open = FormWorld.Pop("plain");

        // The template does carry a form, but not of the requested class; the next call uses a
        // template with no form at all, and the last a name that is not loaded.
        Assert.Null(FormWorld.Forms.PopForm<KeptLayoutForm>(FormWorld.Template("reverse")));
        Assert.Null(FormWorld.Forms.PopForm(FormWorld.Template("_uimaskpanel")));
        Assert.Null(FormWorld.Forms.PopForm("nothing"));

        Assert.Equal(
            ["The form template \"reverse\" has no KeptLayoutForm component!", "The form template \"_uimaskpanel\" has no BaseUIForm component!", "The asset named \"nothing\" is not loaded!"],
            w.Errors);
        Assert.Equal([open], FormWorld.Forms.UIForms);
        // A form of the "reverse" template hides the one below when it opens. The open form is
        // still active, so the rejected request did not get as far as hiding it.
        Assert.True(open.Owner.ActiveSelf);
    }

    /// <summary>
    /// A null template means the mask asset is not loaded at all; the JSON one loads but has no
    /// image. Either way the form itself must open and be registered.
    /// </summary>
    [Theory]
    [InlineData(null, "The asset named \"_uimaskpanel\" is not loaded!")]
    [InlineData("""{"root":{"name":"_uimaskpanel","ui":true}}""", "The mask template \"_uimaskpanel\" has no UI image!")]
    public void AMissingOrWrongMaskTemplateLogsAndLeavesTheFormUnmasked(string? maskTemplate, string error)
    {
        using var w = new FormWorld(maskTemplate);
        var form = FormWorld.Pop("popup");
        Assert.Equal([error], w.Errors);
        Assert.Null(FormWorld.Masks.Mask);
        Assert.Equal([form], FormWorld.Forms.UIForms);

        // Closing still works; the form's own mask cannot be made either.
        w.Step();
        form.Close();
        Assert.Null(form.mask);
        // The popup's longest out-animation lasts 0.5 s, so 0.6 s covers it even though no mask is
        // shown meanwhile.
        w.World.StepSeconds(0.6f);
        Assert.True(form.IsDestroyed);
        Assert.Empty(FormWorld.Forms.UIForms);
    }

    [Fact]
    public void TheMaskManagerWithoutACanvasLogsRecoloursAndTriesAgainNextTime()
    {
        using var w = new FormWorld();
        w.World.LoadScene("NoCanvas");
        var shown = new SceneObject("Shown", uiRect: true);
        // The mask is still created and coloured without a canvas; it just stays at the root, and
        // MaskInCanvas stays false.
        FormWorld.Masks.SetMaskWindow(shown, UIFormLucencyType.ImPenetrable);
        Assert.Equal([NoCanvas], w.Errors);
        Assert.False(FormWorld.Masks.MaskInCanvas);
        Assert.Equal(UIMaskManager.ImPenetrableColor, FormWorld.Masks.Mask!.color);
        Assert.Null(FormWorld.Masks.Mask.Node.Parent);

        // Because the mask never reached a canvas, the call looks for one again and logs a second
        // error instead of treating the work as done.
        FormWorld.Masks.AddMask();
        Assert.Equal(2, w.Errors.Count);
    }

    [Fact]
    public void AMaskDestroyedBehindTheManagersBackIsRemadeUnderTheCanvas()
    {
        using var w = new FormWorld();
        // Opening and closing a form leaves the manager holding a hidden mask. Destroying that
        // object directly leaves the manager with a dead reference, which the next form must not
        // reuse.
        FormWorld.Pop("plain").DestroyForm();
        SceneObject.Destroy(FormWorld.Masks.Mask!.Owner);
        w.Step();

        var form = FormWorld.Pop("trans");
        Assert.Same(FormWorld.Canvas.Node, FormWorld.Masks.Mask!.Node.Parent);
        Assert.Equal(form.Node.SiblingIndex - 1, FormWorld.Masks.Mask.Node.SiblingIndex);
    }

    [Fact]
    public void AMaskTemplateWhoseImageDoesNotTakeThePointerLetsTheClickThrough()
    {
        // What the click-beneath-the-mask test must be able to tell apart.
        using var w = new FormWorld(FormWorld.MaskWithoutPointer);
        // With the normal mask the same helper reports one click and one form; here both clicks
        // reach the button and each opens a form.
        var (_, belowClicks) = w.ClickBelowTwice();
        Assert.Equal(2, belowClicks);
        Assert.Equal(2, FormWorld.Forms.UIForms.Count);
    }

    [Fact]
    public void AFormDestroyedDirectlyLeavesTheStackAndTakesTheMaskAlong()
    {
        using var w = new FormWorld();
        var lower = FormWorld.Pop("trans");
        var popup = FormWorld.Pop("popup");
        // Destroying the object skips Close and the manager's own closing calls, so the form has
        // to leave the stack as part of its destruction.
        SceneObject.Destroy(popup.Owner);
        w.Step();
        Assert.False(FormWorld.Forms.HasPopForm());
        Assert.Equal([lower], FormWorld.Forms.UIForms);
        var mask = FormWorld.Masks.Mask!;
        Assert.True(mask.Owner.ActiveSelf);
        Assert.Equal(lower.Node.SiblingIndex - 1, mask.Node.SiblingIndex);

        // The last one gone: nothing is left for the mask to guard, so it must not block the scene.
        SceneObject.Destroy(lower.Owner);
        w.Step();
        Assert.Empty(FormWorld.Forms.UIForms);
        Assert.False(mask.Owner.ActiveSelf);
        Assert.Empty(w.Errors);
    }
}

/// <summary>
/// Works on plain node trees without any form or canvas. The lookups return null for a name that is
/// not found, so each test checks both a hit and a miss where that matters.
/// </summary>
public sealed class NodeHelperTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Node.SetParent(parent.Node);
        return o;
    }

    [Fact]
    public void FindTheChildNodePrefersADirectChildThenSearchesSubtreesInOrder()
    {
        var root = new SceneObject("Root");
        var a = Child(root, "A");
        // This T is three levels below the root, while the one under C is only two levels down.
        var deepInA = Child(Child(a, "B"), "T");
        var c = Child(root, "C");
        var inC = Child(c, "T");

        // A's subtree is searched to its full depth before C's, so the deeper T wins because A
        // comes first.
        Assert.Same(deepInA.Node, NodeHelper.FindTheChildNode(root, "T"));
        // Added last, yet it is found first, because direct children are checked before any
        // subtree.
        var direct = Child(root, "T");
        Assert.Same(direct.Node, NodeHelper.FindTheChildNode(root, "T"));
        Assert.Same(inC.Node, NodeHelper.FindTheChildNode(c, "T"));
        // Names are compared with case, and the starting object itself is not a candidate.
        Assert.Null(NodeHelper.FindTheChildNode(root, "t"));
        Assert.Null(NodeHelper.FindTheChildNode(root, "Root"));
    }

    [Fact]
    public void AddChildNodeToParentNodePlacesTheChildAtTheParentsOriginUnscaledAndUnturned()
    {
        var parent = new SceneObject("Parent");
        parent.Node.LocalPosition = new Vector3(5, 6, 0);
        parent.Node.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("Child");
        child.Node.LocalPosition = new Vector3(1, 2, 3);
        child.Node.LocalScale = new Vector3(3, 3, 3);
        child.Node.LocalEulerAngles = new Vector3(0, 0, 45);
        var other = Child(parent, "Other");

        NodeHelper.AddChildNodeToParentNode(parent.Node, child.Node);

        Assert.Same(parent.Node, child.Node.Parent);
        // "Other" already holds index 0, so the new child is appended after it.
        Assert.Equal(1, child.Node.SiblingIndex);
        Assert.Equal(Vector3.Zero, child.Node.LocalPosition);
        Assert.Equal(Vector3.One, child.Node.LocalScale);
        Assert.Equal(Vector3.Zero, child.Node.LocalEulerAngles);
        // Local position zero puts the child at the parent's (5, 6, 0) in the world; its earlier
        // offset, scale and turn are dropped.
        Assert.Equal(parent.Node.Position, child.Node.Position);
        Assert.Same(parent.Node, other.Node.Parent);
    }

    [Fact]
    public void TheTypedLookupsFindOrAddAComponentOnANamedDescendant()
    {
        var root = new SceneObject("Root", uiRect: true);
        var label = new SceneObject("Label", uiRect: true);
        label.Node.SetParent(Child(root, "Box").Node);
        var existing = label.AddComponent<TextLabel>();

        Assert.Same(existing, NodeHelper.GetTheChildNodeComponentScript<TextLabel>(root, "Label"));
        // The getter does not add a missing component; it answers null both for that and for a
        // missing node.
        Assert.Null(NodeHelper.GetTheChildNodeComponentScript<Image>(root, "Label"));
        Assert.Null(NodeHelper.GetTheChildNodeComponentScript<TextLabel>(root, "Missing"));

        // An existing component is returned instead of a duplicate, and a new one is added only
        // when the named node has none.
        Assert.Same(existing, NodeHelper.AddChildNodeComponent<TextLabel>(root, "Label"));
        var added = NodeHelper.AddChildNodeComponent<Image>(root, "Label");
        Assert.NotNull(added);
        Assert.Same(added, label.GetComponent<Image>());
        Assert.Null(NodeHelper.AddChildNodeComponent<Image>(root, "Missing"));
    }
}
