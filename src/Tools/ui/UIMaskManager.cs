namespace TOOLS;

/// <summary>
/// The shared modal mask of the current scene: a full-canvas image cloned from "_uimaskpanel", kept
/// directly beneath the top form and coloured by its lucency type. Lives on the manager group; its
/// references are cleared on every scene change through <see cref="UIManager.LoadScene"/>.
/// </summary>
public class UIMaskManager : SingletonGroupMB<UIMaskManager>
{
    public const string MaskTemplateName = "_uimaskpanel";

    public static readonly Color LucencyColor = new(1f, 1f, 1f, 0f);
    public static readonly Color TransLucencyColor = new(220f / 255f, 220f / 255f, 220f / 255f, 50f / 255f);
    public static readonly Color ImPenetrableColor = new(50f / 255f, 50f / 255f, 50f / 255f, 200f / 255f);
    public static readonly Color PentrateColor = new(0f, 0f, 0f, 0f);

    private Image? mask;
    private bool maskInCanvas;

    /// <summary>The shared mask of the current scene, or null.</summary>
    public Image? Mask => mask;

    /// <summary>True once the current mask has been attached under the UI canvas.</summary>
    public bool MaskInCanvas => maskInCanvas;

    /// <summary>The instance if one has been made, without making one.</summary>
    internal static UIMaskManager? Existing { get; private set; }

    /// <summary>
    /// True while the mask is alive and not going down with what is being destroyed right now (its canvas
    /// or its scene); only then is it worth moving or hiding from inside a destroy.
    /// </summary>
    internal bool MaskOutlivesTheDestroy
    {
        get
        {
            if (IsNone(mask))
            {
                return false;
            }

            for (var node = mask.Node.Parent; node is not null; node = node.Parent)
            {
                if (node.Owner.IsDestroyed)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected override void WhenCreated() => Existing = this;

    protected override void WhenDestroyed()
    {
        if (Existing == this)
        {
            Existing = null;
        }
    }

    /// <summary>The mask template from the tools bundle's cache, or null (with an error) when it is missing or has no UI image.</summary>
    internal static SceneObject? LoadMaskTemplate()
    {
        var template = AssetBoundleManager.GetInstance().LoadAsset<SceneObject>(MaskTemplateName);
        if (IsNone(template))
        {
            return null;
        }

        if (template.GetComponent<Image>() is null)
        {
            Log.Error($"The mask template \"{MaskTemplateName}\" has no UI image!");
            return null;
        }

        return template;
    }

    /// <summary>Makes the mask if needed and attaches it under the canvas once.</summary>
    public void AddMask()
    {
        if (IsNone(mask))
        {
            var template = LoadMaskTemplate();
            if (template is null)
            {
                mask = null;
                return;
            }

            mask = SceneObject.Clone(template).GetComponent<Image>();

            // A new mask is not under any canvas yet, whatever happened to the old one.
            maskInCanvas = false;
        }

        if (maskInCanvas)
        {
            return;
        }

        var canvas = SceneObject.FindWithTag(UIManager.CanvasTag);
        if (canvas is null)
        {
            Log.Error(UIManager.NoCanvasError);
            return;
        }

        maskInCanvas = true;
        NodeHelper.AddChildNodeToParentNode(canvas.Node, mask!.Node);
    }

    /// <summary>Gives the mask the look of <paramref name="lucencyType"/> and puts it directly beneath the form.</summary>
    public void SetMaskWindow(SceneObject goDisplayUIForm, UIFormLucencyType lucencyType)
    {
        AddMask();
        if (IsNone(mask))
        {
            return;
        }

        switch (lucencyType)
        {
            case UIFormLucencyType.Lucency:
                mask.Owner.SetActive(true);
                mask.color = LucencyColor;
                break;
            case UIFormLucencyType.TransLucency:
                mask.Owner.SetActive(true);
                mask.color = TransLucencyColor;
                break;
            case UIFormLucencyType.ImPenetrable:
                mask.Owner.SetActive(true);
                mask.color = ImPenetrableColor;
                break;
            case UIFormLucencyType.Pentrate:
                mask.color = PentrateColor;
                if (goDisplayUIForm.IsAlive())
                {
                    goDisplayUIForm.Node.SetAsLastSibling();
                }

                return;
        }

        mask.Node.SetAsLastSibling();
        if (goDisplayUIForm.IsAlive())
        {
            goDisplayUIForm.Node.SetAsLastSibling();
        }
    }

    /// <summary>Hides the mask, if there is one.</summary>
    public void CancelMaskWindow()
    {
        if (mask.IsAlive())
        {
            mask.Owner.SetActive(false);
        }
    }

    /// <summary>Forgets the mask (it goes with its scene) so the next scene makes its own.</summary>
    public void ResetMaskNull()
    {
        maskInCanvas = false;
        mask = null;
    }
}
