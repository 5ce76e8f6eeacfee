using System.Numerics;
using Knotless.Platform;

namespace Knotless.App;

/// <summary>A screen holding one message, for when the game cannot start what was asked and has no scene to show it in.</summary>
public static class MessageScreen
{
    /// <summary>The object a message screen is made of.</summary>
    public const string ObjectName = "_MessageScreen";

    /// <summary>Shows <paramref name="text"/> across the middle of the window, in white on the window's background.</summary>
    public static TextLabel Show(string text)
    {
        var canvas = new SceneObject(ObjectName, uiRect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var label = new SceneObject("Message", uiRect: true);
        label.Node.SetParent(canvas.Node, keepWorldPlacement: false);
        var rect = label.Rect!;
        rect.AnchorMin = new Vector2(0.05f, 0.3f);
        rect.AnchorMax = new Vector2(0.95f, 0.7f);
        rect.SizeDelta = Vector2.Zero;
        var message = label.AddComponent<TextLabel>();
        message.text = text;
        message.fontSize = 30;
        message.color = Color.White;
        return message;
    }
}
