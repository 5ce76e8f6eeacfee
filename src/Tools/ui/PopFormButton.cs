/*
 * Subscribes to the sibling button's click once, at creation, and hands each click to the
 * UIManager.
 */
namespace TOOLS;

/// <summary>Opens <see cref="formPrefab"/> when the button beside it is clicked.</summary>
public class PopFormButton : Component
{
    public SceneObject? formPrefab;

    protected override void WhenCreated()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Error($"PopFormButton on '{Owner.Name}' needs a button beside it.");
            return;
        }

        button.onClick.AddListener(PopForm);
    }

    /// <summary>
    /// Reads formPrefab at click time, so a prefab assigned after creation still takes effect.
    /// </summary>
    private void PopForm() => UIManager.GetInstance().PopForm(formPrefab);
}
