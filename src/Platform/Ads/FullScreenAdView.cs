/*
 * Builds one object tree for a full-screen ad and keeps handles to the parts that change while it
 * shows. Build wires body and close presses to the caller's callbacks and sets the card's starting
 * scale. After that SimulatedFullScreenAd calls Animate each frame, and its subclasses rewrite the
 * status, close button and progress from their own timer. The view decides nothing about when
 * closing is allowed.
 */
using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// The on-screen part of a test interstitial or rewarded ad: a backdrop over the whole window that takes every
/// press meant for what lies beneath, a card that is the ad's body, a status line and a close button.
/// </summary>
internal sealed class FullScreenAdView
{
    public const string ObjectName = "TestFullScreenAd";
    private const float GrowSeconds = 0.18f;

    /// <summary>
    /// Seconds since Build, advanced only by Animate; it drives the growth and nothing else.
    /// </summary>
    private float age;

    private FullScreenAdView(SceneObject root, UIRect card, TextLabel status, SceneObject close, TextLabel closeLabel, UIRect? progressFill)
    {
        Root = root;
        Card = card;
        Status = status;
        Close = close;
        CloseLabel = closeLabel;
        ProgressFill = progressFill;
    }

    public SceneObject Root { get; }

    public UIRect Card { get; }

    public TextLabel Status { get; }

    public SceneObject Close { get; }

    public TextLabel CloseLabel { get; }

    /// <summary>
    /// Null when built without progress, as interstitials are; SetProgress then does nothing.
    /// </summary>
    public UIRect? ProgressFill { get; }

    public static FullScreenAdView Build(Node overlay, string title, bool withProgress, Action onBody, Action onClose)
    {
        var root = TestAdLook.Fill(overlay, ObjectName);
        TestAdLook.Paint(root, TestAdLook.Backdrop);

        var card = TestAdLook.Part(root.Node, "Card", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -20), new(600, 820));
        TestAdLook.Press(card, TestAdLook.Paint(card, TestAdLook.Paper, TestAdLook.Rounded), onBody);
        TestAdLook.AddBadge(card.Node, new(0, 1), new(32, -32));
        var heading = TestAdLook.Part(card.Node, "Title", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -110), new(-64, 80));
        TestAdLook.Write(heading, title, 54, TestAdLook.Ink);

        var picture = TestAdLook.Part(card.Node, "Picture", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -220), new(520, 300));
        // Lets presses pass through the picture to the card, so a tap here still counts as a tap
        // on the ad's body.
        TestAdLook.Paint(picture, TestAdLook.Accent, TestAdLook.Rounded, receivesPointer: false);
        TestAdLook.Write(TestAdLook.Fill(picture.Node, "Label"), "Knotless\nsimulated ad network", 40, TestAdLook.Paper);

        var note = TestAdLook.Part(card.Node, "Note", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 170), new(-80, 110));
        TestAdLook.Write(note, "A tap on this card would open the advertiser; here it opens nothing.", 26, TestAdLook.Quiet);

        var statusObj = TestAdLook.Part(card.Node, "Status", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 70), new(-64, 60));
        // Starts empty; the ad's Update writes the text as soon as Open has raised the opening.
        var status = TestAdLook.Write(statusObj, "", 32, TestAdLook.Ink);

        UIRect? fill = null;
        if (withProgress)
        {
            var track = TestAdLook.Part(card.Node, "Progress", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 44), new(480, 14));
            TestAdLook.Paint(track, TestAdLook.Muted, TestAdLook.Pill, receivesPointer: false);
            // Both anchors start at x 0 with no extra size, so the bar has zero width until
            // SetProgress moves its right anchor.
            var bar = TestAdLook.Part(track.Node, "Fill", new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
            TestAdLook.Paint(bar, TestAdLook.Badge, TestAdLook.Pill, receivesPointer: false);
            fill = bar.Rect;
        }

        // Parented to the root, not the card, so it stays in the window's corner and does not
        // scale with the card.
        var close = TestAdLook.Part(root.Node, "CloseButton", new(1, 1), new(1, 1), new(1, 1), new(-28, -28), new(300, 80));
        TestAdLook.Press(close, TestAdLook.Paint(close, TestAdLook.Paper, TestAdLook.Pill), onClose);
        var closeLabel = TestAdLook.Write(TestAdLook.Fill(close.Node, "Label"), "Close ×", 32, TestAdLook.Ink);

        var view = new FullScreenAdView(root, card.Rect!, status, close, closeLabel, fill);
        // Applies the 0.92 starting scale now, so the card is not at full size before its first
        // step.
        view.Animate(0);
        return view;
    }

    /// <summary>The card grows into place when the ad opens.</summary>
    public void Animate(float deltaTime)
    {
        age += deltaTime;
        var t = Math.Clamp(age / GrowSeconds, 0f, 1f);
        // Eases out from 0.92 to 1: at 0.09 s t is 0.5, t * (2 - t) is 0.75 and the scale is 0.98.
        // The clamp on t holds it at 1 afterwards.
        var s = 0.92f + (0.08f * t * (2 - t));
        Card.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>0 to 1 of the progress bar's track.</summary>
    public void SetProgress(float share)
    {
        if (ProgressFill is { } fill)
        {
            // The right anchor is a fraction of the 480-unit track: 2 s of a 5 s ad gives 0.4, a
            // bar 192 units wide.
            fill.AnchorMax = new(Math.Clamp(share, 0f, 1f), 1);
        }
    }

    public void Remove()
    {
        // Objects are destroyed only while the engine runs; the owner drops its reference to the
        // view either way.
        if (Engine.IsRunning)
        {
            SceneObject.Destroy(Root);
        }
    }
}
