/*
 * Tests the real form assets end to end: each test builds the bundles, loads the demo scene and
 * then drives it with clicks at screen positions. One test inspects the mask template itself, the
 * other follows a form from the opening click to its destruction. UIManager and UIMaskManager are
 * reached through GetInstance, so the tests see the same stack and mask as the scene's buttons.
 */
using Knotless.BundleBuilder;

namespace Knotless.Tools.Tests;

/// <summary>The shipped mask, pop-up form and forms demo scene (which opens the tools bundle itself), with bundles built from the repository's assets.</summary>
public sealed class FormContentTests : IDisposable
{
    private readonly TestWorld w = new();

    public FormContentTests()
    {
        // The bundles have to be written before the scene loads, because the scene opens the tools
        // bundle itself.
        Builder.BuildAll(RepoFolders.Assets, AppInfo.StreamingAssetsPath, "Linux");
        w.LoadScene("FormsDemo");
        w.Step();
    }

    public void Dispose() => w.Dispose();

    private static SceneObject Find(SceneObject root, string name) => NodeHelper.FindTheChildNode(root, name)!.Owner;

    private void Click(SceneObject target)
    {
        var p = target.Rect!.ScreenRect.Center;
        w.ClickAt(p.X, p.Y);
    }

    [Fact]
    public void TheMaskTemplateIsAFullCanvasImageThatReceivesThePointer()
    {
        // A second opener (another demo scene) finds the bundle open and changes nothing.
        new SceneObject("again").AddComponent<ToolsBundleOpener>();
        var mask = AssetBoundleManager.GetInstance().LoadAsset<SceneObject>("_uimaskpanel")!;
        var image = mask.GetComponent<Image>()!;
        Assert.True(image.raycastTarget);
        Assert.Equal(System.Numerics.Vector2.Zero, mask.Rect!.AnchorMin);
        Assert.Equal(System.Numerics.Vector2.One, mask.Rect.AnchorMax);
        Assert.Equal(System.Numerics.Vector2.Zero, mask.Rect.SizeDelta);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void TheDemoButtonPopsAFadingFormOverAFaintMaskThatBlocksTheButtonAndTheFormClosesAfterItsOutAnimation()
    {
        var canvas = SceneObject.FindWithTag("_UICanvas")!;
        var open = Find(canvas, "OpenButton");
        Click(open);

        var form = Assert.Single(UIManager.GetInstance().UIForms);
        Assert.True(UIManager.GetInstance().HasPopForm());
        var mask = UIMaskManager.GetInstance().Mask!;
        Assert.Equal(UIMaskManager.TransLucencyColor, mask.color);
        // The form is the last child of the canvas and the mask sits directly before it, hence the
        // count minus two.
        Assert.Equal(canvas.Node.ChildCount - 2, mask.Node.SiblingIndex);
        Assert.Equal(canvas.Rect!.ScreenRect, mask.Owner.Rect!.ScreenRect);

        // The in-animation grows and fades the panel in, then holds.
        var panel = Find(form.Owner, "Panel");
        w.Step();
        Assert.True(panel.Node.LocalScale.X < 1f);
        w.StepSeconds(0.3f);
        Assert.Equal(1f, panel.Node.LocalScale.X, 4);
        Assert.Equal(1f, panel.GetComponent<Image>()!.color.A, 4);

        // The button now lies under the mask, so this click must not add a second form.
        Click(open);
        Assert.Single(UIManager.GetInstance().UIForms);

        // Closing is not immediate: the form stays alive behind its own mask while the
        // out-animation plays, and 0.25 s is enough for it to finish. Only then is the shared mask
        // expected to be hidden.
        Click(Find(form.Owner, "CloseButton"));
        Assert.True(form.IsAlive());
        Assert.True(form.mask!.ActiveSelf);
        w.StepSeconds(0.25f);
        Assert.True(form.IsDestroyed);
        Assert.False(mask.Owner.ActiveSelf);
        Assert.False(UIManager.GetInstance().HasPopForm());
        Assert.Empty(w.Errors);
        Assert.Empty(w.Warnings);
    }
}
