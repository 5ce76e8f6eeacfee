/*
 * Loads a UI scene from JSON text and checks that the objects, references and event bindings
 * written in it work together once the world runs. The first two tests share one scene: one takes
 * it through layout, drawing, clicking and typing, the other clones its list. A Listener in the
 * scene, called sink, gathers what the bindings send, so the outcome of the input can be read from
 * a single list. The last test loads small broken scenes and checks the error text.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class UISceneFileTests : IDisposable
{
    /// <summary>
    /// The tests depend on the order in this text: they read the roots by index, 2 for the dot and
    /// 3 for the canvas, and they expect the drawing in a fixed sequence. A ref may name an id that
    /// comes later, as the list does with content and sink. An id can stand on an object or, as for
    /// sink, on a component.
    /// </summary>
    private const string Scene = """
    {"objects":[
      {"name":"Main Camera","tag":"MainCamera","node":{"position":[0,0,-10]},
       "components":[{"type":"Camera","fields":{"orthographicSize":6.4,"backgroundColor":"#102030FF"}}]},
      {"name":"line","components":[{"type":"LineRenderer","fields":{
         "material":{"asset":"line_normal"},"startWidth":0.1,"endWidth":0.1,"positions":[[-1,0,0],[1,0,0]]}}]},
      {"name":"dot","node":{"position":[0,2,0]},"components":[
         {"type":"SpriteRenderer","fields":{"sprite":{"asset":"point_normal"},"sortingOrder":1}},
         {"type":"EdgeCollider","fields":{"points":[[0,0],[1,0]],"edgeRadius":0.2}}]},
      {"name":"Canvas","id":"canvas","ui":true,"tag":"_UICanvas","components":[
         {"type":"Canvas"},
         {"type":"CanvasScaler","fields":{"referenceResolution":[720,1280],"matchWidthOrHeight":1}}],
       "children":[
         {"name":"list","id":"list","ui":true,"node":{"size":[400,400]},"components":[
            {"type":"Image","fields":{"sprite":{"asset":"white"},"color":[1,1,1,0.5]}},
            {"type":"ScrollArea","fields":{"content":{"ref":"content"},"horizontal":false,
               "onValueChanged":{"bindings":[{"target":{"ref":"sink"},"method":"HearPosition"}]}}}],
          "children":[
            {"name":"content","id":"content","ui":true,"node":{"anchorMin":[0.5,1],"anchorMax":[0.5,1],"pivot":[0.5,1],"size":[400,100]},
             "components":[{"type":"VerticalLayoutGroup","fields":{"spacing":4,"childAlignment":"UpperCenter",
                 "padding":{"left":2,"right":2,"top":2,"bottom":2}}},{"type":"SizeFitter"}],
             "children":[
               {"name":"play","ui":true,"node":{"size":[300,120]},"components":[
                  {"type":"Image","fields":{"sprite":{"asset":"button_round"}}},
                  {"type":"Button","fields":{"onClick":{"bindings":[{"target":{"ref":"sink"},"method":"Hear","argument":"play"}]}}}],
                "children":[{"name":"label","ui":true,"node":{"anchorMin":[0,0],"anchorMax":[1,1],"size":[0,0]},
                  "components":[{"type":"TextLabel","fields":{"text":"开始","fontSize":48,"alignment":"MiddleCenter","color":"#FFFFFFFF"}}]}]},
               {"name":"level","ui":true,"node":{"size":[300,80]},"components":[
                  {"type":"Image"},
                  {"type":"InputField","fields":{"text":"1","textLabel":{"ref":"levelText"},"contentType":"IntegerNumber",
                     "onEndEdit":{"bindings":[{"target":{"ref":"sink"},"method":"Hear"}]}}}],
                "children":[{"name":"text","id":"levelText","ui":true,"components":[{"type":"TextLabel"}]}]}
             ]}
          ]},
         {"name":"sink","ui":true,"components":[{"type":"Listener","id":"sink"}]}
       ]}
    ]}
    """;

    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void ASceneFileAuthorsTheWholeToolkit()
    {
        // Turned on before the Step below, whose frame supplies the draw commands checked further
        // down.
        w.Backend.BuildDrawList = true;
        var roots = w.LoadSceneText(Scene);
        w.Step();
        var canvas = roots[3];
        var sink = canvas.GetComponentInChildren<Listener>()!;
        var area = canvas.GetComponentInChildren<ScrollArea>()!;
        var button = canvas.GetComponentInChildren<Button>()!;
        var field = canvas.GetComponentInChildren<InputField>()!;

        Assert.Same(canvas.Node.FindChild("list")!.FindChild("content"), area.content);
        Assert.Equal(1, canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
        // The layout group stacks both rows with spacing 4 and padding 2, and the SizeFitter
        // replaces the authored height of 100 with the sum, 208.
        Assert.Equal(2 + 120 + 4 + 80 + 2, area.content!.Size.Y);
        Assert.Equal("1", field.Text);

        var cmds = w.Backend.LastFrame.Commands;
        Assert.Equal(new Color(16 / 255f, 32 / 255f, 48 / 255f), w.Backend.LastFrame.Background);
        // From back to front: the line and the dot of the world, the list's own image, then the
        // clip around the two rows, each an image followed by its text. The list's image comes
        // before PushClip, so the clip does not apply to it.
        Assert.Equal(
            [DrawKind.Line, DrawKind.Shape, DrawKind.Shape, DrawKind.PushClip, DrawKind.Shape, DrawKind.Text, DrawKind.Shape, DrawKind.Text, DrawKind.PopClip],
            cmds.Select(c => c.Kind));
        Assert.Equal(ShapeKind.Circle, cmds[1].Shape);
        Assert.Equal("开始", cmds[5].Text);

        var play = button.Owner.Rect!.ScreenRect;
        w.ClickAt(play.Center.X, play.Center.Y);
        // The scroll area's onValueChanged is bound to the same sink, so a list with just this
        // entry also shows that neither layout nor the click reported a scroll.
        Assert.Equal(["play"], sink.heard);

        var level = field.Owner.Rect!.ScreenRect;
        w.ClickAt(level.Center.X, level.Center.Y);
        // The field holds 1 and the click gives it the focus, so the typed digit goes behind it.
        // Enter ends the edit, and as the onEndEdit binding has no argument of its own, Hear
        // receives the field's text, 12.
        w.Type("2");
        w.PressKey(Key.Enter);
        Assert.Equal(["play", "12"], sink.heard);
        Assert.Empty(w.Errors);

        // The dot stands at (0, 2), so its edge runs from (0, 2) to (1, 2). The tested point is
        // 0.1 above that, within the edge radius of 0.2.
        Assert.Same(roots[2].GetComponent<EdgeCollider>(), Physics2D.OverlapPoint(new Vector2(0.5f, 2.1f)));
    }

    /// <summary>
    /// A reference into the cloned tree must lead to the copy, or scrolling the clone would move
    /// the template's content. The sink lies under the canvas but outside the list, so it has no
    /// copy and the binding goes on pointing to the same component.
    /// </summary>
    [Fact]
    public void CloningATemplateRedirectsItsRectReferencesIntoTheClone()
    {
        var roots = w.LoadSceneText(Scene);
        var list = roots[3].Node.FindChild("list")!.Owner;
        var copy = SceneObject.Clone(list, roots[3].Node);
        var area = copy.GetComponent<ScrollArea>()!;

        Assert.Same(copy.Node.FindChild("content"), area.content);
        Assert.NotSame(list.GetComponent<ScrollArea>()!.content, area.content);

        // Authored bindings are copied; the sink outside the clone is kept.
        Assert.Same(roots[3].GetComponentInChildren<Listener>(), area.onValueChanged.bindings[0].target);
    }

    /// <summary>
    /// Three ways for a reference to fail: an id that is not in the scene, an id whose object
    /// exists but lacks "ui":true while content needs a UI object, and an unknown asset name. The
    /// file name given to LoadSceneText must appear in the message too, so that the faulty file can
    /// be found.
    /// </summary>
    [Theory]
    [InlineData("""{"objects":[{"name":"x","components":[{"type":"ScrollArea","fields":{"content":{"ref":"nope"}}}]}]}""", "reference \"nope\"")]
    [InlineData("""{"objects":[{"name":"a","id":"a"},{"name":"x","components":[{"type":"ScrollArea","fields":{"content":{"ref":"a"}}}]}]}""", "'a' is not a UI object")]
    [InlineData("""{"objects":[{"name":"x","components":[{"type":"Image","fields":{"sprite":{"asset":"no_such_sprite"}}}]}]}""", "asset \"no_such_sprite\"")]
    public void BadReferencesAreReportedWithTheFileAndField(string json, string message)
    {
        var ex = Assert.Throws<AssetFileException>(() => w.LoadSceneText(json, "bad.scene.json"));
        Assert.Contains(message, ex.Message);
        Assert.Contains("bad.scene.json", ex.Message);
    }
}
