using System.Numerics;

namespace TOOLS;

/// <summary>
/// The root component of every form template. It registers with <see cref="UIManager"/> when enabled,
/// fills its parent before its first frame, and on <see cref="Close"/> plays the out-animations of its
/// parts before destroying itself and restoring what lies below.
/// </summary>
public class BaseUIForm : Component
{
    public UIType uiType = new();

    /// <summary>The form's own input-blocking mask, its last child; made on the first <see cref="AddMask"/>.</summary>
    public SceneObject? mask;

    private Action? closeAction;
    private bool destroying;

    /// <summary>Base version: fill the parent. A form that keeps its template's layout overrides this without calling it.</summary>
    protected override void BeforeFirstFrame() => ResetInsetAndSize();

    /// <summary>Base version: register, first hiding the form below when this one is <see cref="UIFormShowMode.ReverseChange"/>.</summary>
    protected override void WhenEnabled()
    {
        var manager = UIManager.GetInstance();

        // Shown again after a form above it closed: it is already registered and the form below is still hidden.
        if (uiType.showMode == UIFormShowMode.ReverseChange && !manager.Contains(this))
        {
            manager.ReverseChangeLastForm(false);
        }

        manager.AddForm(this);
    }

    /// <summary>
    /// A form destroyed by other means (not through the manager) leaves the stack, and the shared mask
    /// moves to the new top form or hides, so it cannot block input under nothing. When the mask goes in
    /// the same destroy (the canvas or the whole scene), there is nothing to move.
    /// </summary>
    protected override void WhenDestroyed()
    {
        if (UIManager.Existing is { } manager && manager.Unregister(this) && UIMaskManager.Existing is { MaskOutlivesTheDestroy: true })
        {
            manager.ResetMask();
        }
    }

    /// <summary>Plays the out-animations and destroys the form once the longest has run.</summary>
    public void Close()
    {
        if (destroying || IsCallPending(nameof(DestroyForm)))
        {
            return;
        }

        var longest = 0f;
        foreach (var part in Owner.GetComponentsInChildren<InOutAnimation>())
        {
            longest = Math.Max(longest, part.Play(true));
        }

        if (longest > 0)
        {
            // Nothing in the form can be pressed while it animates out.
            AddMask();
            CallLater(nameof(DestroyForm), longest);
        }
        else
        {
            DestroyForm();
        }
    }

    /// <summary>Runs the close action, unregisters, re-shows and re-masks what lies below, and destroys the form.</summary>
    public void DestroyForm()
    {
        if (destroying || IsDestroyed)
        {
            return;
        }

        destroying = true;
        try
        {
            closeAction?.Invoke();
        }
        catch (Exception ex)
        {
            // A faulty callback must not leave the form up, registered and masked for good.
            Log.Exception(ex, $"Close action of form '{Owner.Name}'");
        }

        var manager = UIManager.GetInstance();
        manager.RemoveForm(this);
        if (uiType.showMode == UIFormShowMode.ReverseChange)
        {
            manager.ReverseChangeLastForm(true);
        }

        manager.ResetMask();
        SceneObject.Destroy(Owner);
    }

    /// <summary>Shows the form's own mask over its content.</summary>
    public void AddMask()
    {
        if (mask.IsAlive())
        {
            mask.Node.SetAsLastSibling();
            mask.SetActive(true);
            return;
        }

        var template = UIMaskManager.LoadMaskTemplate();
        if (template is null)
        {
            return;
        }

        mask = SceneObject.Clone(template);
        NodeHelper.AddChildNodeToParentNode(Node, mask.Node);
        mask.SetActive(true);
    }

    public void CancelMask()
    {
        if (mask.IsAlive())
        {
            mask.SetActive(false);
        }
    }

    /// <summary>Runs once when the form is destroyed through <see cref="DestroyForm"/>; replaces any earlier action.</summary>
    public void RegisterCloseAction(Action action) => closeAction = action;

    /// <summary>Makes the form cover its parent exactly.</summary>
    public void ResetInsetAndSize()
    {
        if (Owner.Rect is not { } rect)
        {
            return;
        }

        rect.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0, 0);
        rect.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0, 0);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var p = rect.AnchoredPosition3D;
        rect.AnchoredPosition3D = new Vector3(p.X, p.Y, 0);
    }
}
