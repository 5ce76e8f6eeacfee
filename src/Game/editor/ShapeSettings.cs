using System.Globalization;

namespace Game;

/// <summary>
/// The fields that set the editor's next square (<see cref="MapEditor.newRp"/>) and circle
/// (<see cref="MapEditor.newCp"/>) while it runs. A value is taken when its edit ends; one out of range
/// is refused with a message and the field shows the value in force again.
/// </summary>
public sealed class ShapeSettings : Component
{
    /// <summary>More points than this in one shape would only slow the editor down.</summary>
    public const int MaxPointsPerShape = 360;

    public MapEditor? editor;
    public EditorStatus? status;
    public InputField? sideField;
    public InputField? perSideField;
    public Button? diamondButton;
    public TextLabel? diamondLabel;
    public InputField? radiusField;
    public InputField? pointsField;

    /// <summary>Toggles the next square between upright and turned into a diamond.</summary>
    public void ToggleDiamond()
    {
        if (editor.IsAlive())
        {
            editor.newRp.obq = !editor.newRp.obq;
            ShowValues();
        }
    }

    protected override void BeforeFirstFrame()
    {
        Listen(sideField, text => TakeSize(text, "side", v => editor!.newRp.sl = v));
        Listen(perSideField, text => TakeCount(text, "points per side", 1, (MaxPointsPerShape / 4) + 1, v => editor!.newRp.esp = v));
        Listen(radiusField, text => TakeSize(text, "radius", v => editor!.newCp.rad = v));
        Listen(pointsField, text => TakeCount(text, "points", 2, MaxPointsPerShape, v => editor!.newCp.avg = v));
        if (diamondButton.IsAlive())
        {
            diamondButton.onClick.AddListener(ToggleDiamond);
        }

        ShowValues();
    }

    private static void Listen(InputField? field, Action<string> take)
    {
        if (field.IsAlive())
        {
            field.onEndEdit.AddListener(take);
        }
    }

    private static string Number(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private void TakeSize(string text, string what, Action<float> set)
    {
        if (editor.IsAlive() && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) &&
            v > 0 && v <= SavedDrawingCheck.MaxCoordinate)
        {
            set(v);
        }
        else
        {
            Refuse($"The {what} must be a number above 0 and at most {Number(SavedDrawingCheck.MaxCoordinate)}, not \"{text}\".");
        }

        ShowValues();
    }

    private void TakeCount(string text, string what, int min, int max, Action<int> set)
    {
        if (editor.IsAlive() && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max)
        {
            set(v);
        }
        else
        {
            Refuse($"The {what} must be a whole number from {min} to {max}, not \"{text}\".");
        }

        ShowValues();
    }

    private void Refuse(string message)
    {
        if (status.IsAlive())
        {
            status.Show(message, EditorStatusKind.Refused);
        }
    }

    private void ShowValues()
    {
        if (!editor.IsAlive())
        {
            return;
        }

        Set(sideField, Number(editor.newRp.sl));
        Set(perSideField, editor.newRp.esp.ToString(CultureInfo.InvariantCulture));
        Set(radiusField, Number(editor.newCp.rad));
        Set(pointsField, editor.newCp.avg.ToString(CultureInfo.InvariantCulture));
        if (diamondLabel.IsAlive())
        {
            diamondLabel.text = editor.newRp.obq ? "Diamond" : "Upright";
        }

        static void Set(InputField? field, string text)
        {
            if (field.IsAlive() && !field.IsFocused)
            {
                field.Text = text;
            }
        }
    }
}
