/*
 * Builds a throwaway content folder and brings a test world to the point where form tests can
 * start. The constructor writes scenes, clips and templates as JSON, builds them into a bundle,
 * caches the bundle's templates and loads the Forms scene, and each of these steps needs the one
 * before it. Tests then pop forms by asset name, click on screen and read the canvas or the
 * managers through static shortcuts, which reach shared singletons and the current scene rather
 * than this instance. Dispose ends the world and then deletes the content folder.
 */
using Knotless.BundleBuilder;
using Knotless.Tests;

namespace Knotless.Tools.Tests;

/// <summary>A form that keeps its template's layout, as the game's win form does.</summary>
public sealed class KeptLayoutForm : BaseUIForm
{
    /// <summary>
    /// Empty and without a base call, so the base form's work at this point is skipped and the
    /// position, scale, rotation and size in the "placed" template stay as written.
    /// </summary>
    protected override void BeforeFirstFrame()
    {
    }
}

/// <summary>
/// A test world with a small content folder (scenes with and without a UI canvas) and a real
/// "toolsassets" bundle built from form fixtures and bulk-cached as start-up does.
/// </summary>
public sealed class FormWorld : IDisposable
{
    /// <summary>
    /// A panel stretched over its whole parent. Its alpha of 0 makes it invisible, but the image
    /// still takes the pointer, which is how it keeps clicks from what lies beneath.
    /// </summary>
    public const string Mask = """
        {"root":{"name":"_uimaskpanel","ui":true,"node":{"anchorMin":[0,0],"anchorMax":[1,1],"size":[0,0]},
          "components":[{"type":"Image","fields":{"color":[1,1,1,0]}}]}}
        """;

    /// <summary>A mask whose image does not take the pointer: what a click test must be able to tell apart.</summary>
    public const string MaskWithoutPointer = """
        {"root":{"name":"_uimaskpanel","ui":true,"node":{"anchorMin":[0,0],"anchorMax":[1,1],"size":[0,0]},
          "components":[{"type":"Image","fields":{"color":[1,1,1,0],"raycastTarget":false}}]}}
        """;

    /// <summary>
    /// A null mask leaves the mask template out of the bundle. Entries in extra are paths relative
    /// to the content folder; they join the list before the build, so a file under
    /// bundles/toolsassets is bundled and cached with the rest.
    /// </summary>
    public FormWorld(string? maskTemplate = Mask, params (string Path, string Text)[] extra)
    {
        World = new TestWorld(Path.Combine(Path.GetTempPath(), "knotless-forms-" + Guid.NewGuid().ToString("N")));
        // Read once the world exists, and kept because the writing, the build and the final delete
        // must all use the same folder.
        Content = AppInfo.ContentPath;
        // An asset goes by its file name without the suffixes, as in "popup" or "slow_out". The
        // clip lengths all differ, so a test can tell which clip set a delay: in "layered" the
        // root's clip lasts 0.8, the active child's 0.5 and the inactive child's 2, with a
        // clipless animation nested below the active child.
        var files = new List<(string, object)>
        {
            ("bundles.json", """{"bundles":[{"name":"toolsassets","folder":"bundles/toolsassets"}]}"""),
            ("scenes/Forms.scene.json", Scene("Forms")),
            ("scenes/Other.scene.json", Scene("Other")),
            ("scenes/NoCanvas.scene.json", """{"objects":[{"name":"Camera"}]}"""),

            // Found by name, but it cannot be built.
            ("scenes/Broken.scene.json", """{"objects":[{"name":"Camera","components":[{"type":"NoSuchComponent"}]}]}"""),
            ("scenes/WithForm.scene.json", """
                {"objects":[{"name":"WithFormCanvas","tag":"_UICanvas","ui":true,"components":[{"type":"Canvas"}],
                  "children":[{"name":"Authored","ui":true,"components":[{"type":"BaseUIForm"}]}]}]}
                """),
            ("bundles/toolsassets/slow_out.anim.json", Clip(0.5f)),
            ("bundles/toolsassets/quick_in.anim.json", Clip(0.1f)),
            ("bundles/toolsassets/mid_out.anim.json", Clip(0.8f)),
            ("bundles/toolsassets/long_out.anim.json", Clip(2f)),
            ("bundles/toolsassets/plain.template.json", Form("Plain", "Normal", "Normal", "Lucency")),
            ("bundles/toolsassets/trans.template.json", Form("Trans", "Normal", "Normal", "TransLucency")),
            ("bundles/toolsassets/dark.template.json", Form("Dark", "Normal", "Normal", "ImPenetrable")),
            ("bundles/toolsassets/pentrate.template.json", Form("Pentrate", "Normal", "Normal", "Pentrate")),
            ("bundles/toolsassets/reverse.template.json", Form("Reverse", "Normal", "ReverseChange", "ImPenetrable")),
            ("bundles/toolsassets/popup.template.json", Form("Popup", "PopUP", "Normal", "TransLucency", children: """
                [{"name":"Part","ui":true,"components":[
                   {"type":"Animator","fields":{"states":[{"asset":"quick_in"},{"asset":"slow_out"}]}},
                   {"type":"InOutAnimation","fields":{"inAni":{"asset":"quick_in"},"outAni":{"asset":"slow_out"}}}]},
                 {"name":"Close","ui":true,"node":{"anchoredPosition":[0,-400],"size":[100,60]},"components":[
                   {"type":"Image"},{"type":"Button"},{"type":"CloseFormButton","fields":{"form":{"ref":"form"}}}]}]
                """)),
            ("bundles/toolsassets/noclips.template.json", Form("NoClips", "PopUP", "Normal", "Lucency", children: """
                [{"name":"Part","ui":true,"components":[{"type":"Animator"},{"type":"InOutAnimation"}]}]
                """)),
            ("bundles/toolsassets/layered.template.json", """
                {"root":{"name":"Layered","ui":true,"node":{"anchorMin":[0,0],"anchorMax":[1,1],"size":[0,0]},
                  "components":[{"type":"BaseUIForm"},
                    {"type":"Animator","fields":{"states":[{"asset":"mid_out"}]}},
                    {"type":"InOutAnimation","fields":{"outAni":{"asset":"mid_out"}}}],
                  "children":[
                    {"name":"Slow","ui":true,"components":[
                      {"type":"Animator","fields":{"states":[{"asset":"slow_out"}]}},
                      {"type":"InOutAnimation","fields":{"outAni":{"asset":"slow_out"}}}],
                     "children":[{"name":"NoClips","ui":true,"components":[{"type":"Animator"},{"type":"InOutAnimation"}]}]},
                    {"name":"Hidden","ui":true,"active":false,"components":[
                      {"type":"Animator","fields":{"states":[{"asset":"long_out"}]}},
                      {"type":"InOutAnimation","fields":{"outAni":{"asset":"long_out"}}}]}]}}
                """),
            ("bundles/toolsassets/placed.template.json", """
                {"root":{"name":"Placed","ui":true,"node":{"anchoredPosition":[30,40],"scale":[2,2,1],"rotation":[0,0,30],"size":[200,100]},
                  "components":[{"type":"KeptLayoutForm","fields":{"uiType":{"lucencyType":"TransLucency"}}}]}}
                """),
        };
        if (maskTemplate is not null)
        {
            files.Add(("bundles/toolsassets/_uimaskpanel.template.json", maskTemplate));
        }

        foreach (var (path, text) in extra)
        {
            files.Add((path, text));
        }

        // The files must be on disk before the library rereads the folder, and the bundle must be
        // built before it can be loaded.
        BundleFixtures.WriteFiles(Content, files);
        ContentLibrary.Reload();
        Builder.BuildAll(Content, AppInfo.StreamingAssetsPath, "Linux");
        var bundles = AssetBoundleManager.GetInstance();
        // Caching runs in the load callback, when the bundle is there to read from. Without it the
        // lookups by name in Template would have no cached templates to find.
        bundles.LoadAssetBoundle("toolsassets", ab => bundles.LoadAssets<SceneObject>(ab!.Name, true));
        World.LoadScene("Forms");
        // Cleared last, so that messages logged during set-up are not mistaken for a test's own.
        Log.Clear();
    }

    public TestWorld World { get; }

    public string Content { get; }

    public static UIManager Forms => UIManager.GetInstance();

    public static UIMaskManager Masks => UIMaskManager.GetInstance();

    /// <summary>
    /// Looked up by tag on every access, so it follows a scene change. In a scene without a tagged
    /// canvas, such as NoCanvas, there is nothing to find and it must not be used.
    /// </summary>
    public static SceneObject Canvas => SceneObject.FindWithTag("_UICanvas")!;

    public IReadOnlyList<string> Errors => World.Errors;

    public static SceneObject Template(string name) => AssetBoundleManager.GetInstance().LoadAsset<SceneObject>(name)!;

    /// <summary>
    /// The null-forgiving marks hide a missing template or a refused form from the compiler; a test
    /// that expects null should call the manager itself.
    /// </summary>
    public static BaseUIForm Pop(string name) => Forms.PopForm(Template(name))!;

    /// <summary>The objects directly under the canvas, bottom to top.</summary>
    public static string[] CanvasOrder() => Canvas.Node.Children.Select(c => c.Owner.Name).ToArray();

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>How many objects of this name are in the world, roots and children alike.</summary>
    public static int CountInWorld(string name)
    {
        var count = 0;
        foreach (var root in SceneObject.RootObjects)
        {
            Visit(root.Node);
        }

        return count;

        void Visit(Node node)
        {
            // An object already destroyed but still hanging in the tree is not counted. The walk
            // goes on into its children either way.
            if (node.Owner.Name == name && node.Owner.IsAlive())
            {
                count++;
            }

            foreach (var child in node.Children)
            {
                Visit(child);
            }
        }
    }

    /// <summary>A press and release at the centre of <paramref name="target"/> on screen.</summary>
    public void Click(SceneObject target)
    {
        // The target needs a UI rect. The click goes to a screen position, not to the object, so
        // whatever lies on top there receives it.
        var p = target.Rect!.ScreenRect.Center;
        World.ClickAt(p.X, p.Y);
    }

    /// <summary>
    /// Opens the pop-up with a click on the scene's "Below" button, then clicks that button again, beneath
    /// the mask. Answers the form and how many clicks reached the button.
    /// </summary>
    public (BaseUIForm Form, int BelowClicks) ClickBelowTwice()
    {
        var below = Canvas.Node.FindChild("Below")!.Owner;
        var clicks = 0;
        // The first click both opens the pop-up and counts as 1. A final count of 1 therefore
        // means the mask stopped the second click, and 2 means it went through.
        below.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        Click(below);
        // Holds only if no other form was open before the call.
        var form = Assert.Single(Forms.UIForms);
        // The instance is named after the asset "popup", not after the template's root object,
        // which is called "Popup".
        Assert.Equal("popup(Clone)", form.Owner.Name);

        // Only the mask covers this spot: the pop-up's close button lies elsewhere.
        var spot = below.Rect!.ScreenRect.Center;
        // Close is 60 high and sits 400 below its anchor point, while Below is 100 high and not
        // shifted, so they should not overlap. Were they to, the second click could hit Close and
        // the count would say nothing about the mask.
        Assert.False(form.Owner.Node.FindChild("Close")!.Owner.Rect!.ScreenRect.Contains(spot));
        Click(below);
        return (form, clicks);
    }

    /// <summary>
    /// Fills the placeholders by plain, case-sensitive replacement, so keys such as "formType" are
    /// untouched. The children go in last, which keeps their own text from being searched for
    /// placeholders; they must be a JSON array. The id "form" is what a child's {"ref":"form"}
    /// points to, as the pop-up's Close button does.
    /// </summary>
    public static string Form(string name, string formType, string showMode, string lucency, string children = "[]") => """
        {"root":{"name":"NAME","id":"root","ui":true,"node":{"anchorMin":[0,0],"anchorMax":[1,1],"size":[0,0]},
          "components":[{"type":"BaseUIForm","id":"form","fields":{"uiType":{"formType":"TYPE","showMode":"MODE","lucencyType":"LUCENCY"}}}],
          "children":CHILDREN}}
        """.Replace("NAME", name).Replace("TYPE", formType).Replace("MODE", showMode).Replace("LUCENCY", lucency).Replace("CHILDREN", children);

    /// <summary>
    /// The name becomes part of the canvas name, "FormsCanvas" or "OtherCanvas", so tests can tell
    /// which scene's canvas they have, while the shared tag lets Canvas find either.
    /// </summary>
    private static string Scene(string name) => """
        {"objects":[{"name":"NAMECanvas","tag":"_UICanvas","ui":true,"components":[{"type":"Canvas"}],
          "children":[{"name":"Below","ui":true,"node":{"size":[200,100]},"components":[
            {"type":"Image"},{"type":"Button"},{"type":"PopFormButton","fields":{"formPrefab":{"asset":"popup"}}}]}]}]}
        """.Replace("NAME", name);

    /// <summary>
    /// The length is written twice, as the clip's length and as the time of its last key, so the
    /// curve ends exactly with the clip. The invariant culture matters: under a culture with a
    /// decimal comma 0.5 would become "0,5" and break the JSON.
    /// </summary>
    private static string Clip(float length) => """
        {"length":LENGTH,"curves":[
          {"component":"Node","property":"LocalScale","keys":[{"time":0,"value":[1,1,1]},{"time":LENGTH,"value":[0.5,0.5,1]}]}]}
        """.Replace("LENGTH", length.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Dispose()
    {
        var content = Content;
        World.Dispose();
        try
        {
            // Runs after the world is disposed. A file still in use, or a folder already gone,
            // raises an IOException, which is swallowed so that clean-up does not fail a test that
            // passed.
            Directory.Delete(content, true);
        }
        catch (IOException)
        {
        }
    }
}
