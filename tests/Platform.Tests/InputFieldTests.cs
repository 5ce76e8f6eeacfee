/*
 * Drives a text input field through simulated clicks, typing and key presses, and checks its text,
 * focus, caret, placeholder and events. The constructor builds one field holding "7" on a canvas
 * and records what its two events report in lists. Each test first clicks the field where it needs
 * focus, since typed characters reach it only then.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class InputFieldTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly SceneObject canvas;
    private readonly InputField field;
    private readonly List<string> ended = [];
    private readonly List<string> changed = [];

    public InputFieldTests()
    {
        canvas = UITestScenes.Canvas();
        var o = UITestScenes.Child(canvas, "field", Vector2.Zero, new Vector2(300, 80));
        o.AddComponent<Image>();
        var label = UITestScenes.Fill(o, "text").AddComponent<TextLabel>();
        var hint = UITestScenes.Fill(o, "hint").AddComponent<TextLabel>();
        hint.text = "level";
        field = o.AddComponent<InputField>();
        field.textLabel = label;
        field.placeholder = hint;
        // Set before the listeners are attached, so this assignment leaves no entry in the
        // recorded lists.
        field.Text = "7";
        field.onEndEdit.AddListener(ended.Add);
        field.onValueChanged.AddListener(changed.Add);
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void AClickFocusesTypingGoesInAtTheCaretAndEnterEndsTheEdit()
    {
        w.ClickAt(360, 640);
        Assert.True(field.IsFocused);
        Assert.Equal(1, field.CaretPosition);

        // The caret starts behind "7", so typing gives "71" and "712"; Left puts it before the 2,
        // and Backspace then removes the 1, leaving "72".
        w.Type("12");
        w.PressKey(Key.Left);
        w.PressKey(Key.Backspace);
        Assert.Equal("72", field.Text);
        Assert.Equal(["71", "712", "72"], changed);
        Assert.Empty(ended);

        w.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["72"], ended);
        Assert.Equal("72", field.textLabel!.text);
    }

    [Fact]
    public void WhileFocusedTheLabelShowsABlinkingCaret()
    {
        w.ClickAt(360, 640);
        w.Type("3");
        Assert.Equal("73|", field.textLabel!.text);
        // The two steps sample the blink about 0.6 and 1.1 seconds after typing: hidden first,
        // then visible again.
        w.StepSeconds(0.6f);
        Assert.Equal("73", field.textLabel.text);
        w.StepSeconds(0.5f);
        Assert.Equal("73|", field.textLabel.text);
    }

    [Fact]
    public void APressElsewhereEndsTheEditWithTheTypedText()
    {
        w.ClickAt(360, 640);
        w.Type("9");
        w.ClickAt(20, 20);

        Assert.False(field.IsFocused);
        Assert.Equal(["79"], ended);
    }

    [Fact]
    public void EscapeRestoresTheTextOfBeforeTheEdit()
    {
        w.ClickAt(360, 640);
        w.Type("55");
        w.PressKey(Key.Escape);

        Assert.Equal("7", field.Text);
        // Escape still raises the end event, carrying the restored text and not the typed "755".
        Assert.Equal(["7"], ended);
    }

    [Fact]
    public void ANumberFieldRefusesLettersAndALimitStopsTyping()
    {
        field.contentType = InputContentType.IntegerNumber;
        field.characterLimit = 3;
        field.Text = "";
        w.ClickAt(360, 640);
        // The letters are dropped without using up the limit; minus, 1 and 2 fill the three
        // places, so the 3 is refused.
        w.Type("-a1b23");

        Assert.Equal("-12", field.Text);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileEmptyAndNotFocused()
    {
        var hint = field.placeholder!;
        Assert.False(hint.Enabled);
        // No frame is stepped here: assigning the text must switch the placeholder by itself.
        field.Text = "";
        Assert.True(hint.Enabled);
        w.ClickAt(360, 640);
        Assert.False(hint.Enabled);
    }

    [Fact]
    public void TypingWithoutFocusChangesNothing()
    {
        w.Type("4");
        Assert.Equal("7", field.Text);
        Assert.Empty(ended);
    }
}
