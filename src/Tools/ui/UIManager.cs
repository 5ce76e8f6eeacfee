using System.Numerics;

namespace TOOLS;

/// <summary>
/// The stack of open forms: opens them from templates or by name under the scene's UI canvas, closes
/// them, answers whether a pop-up is open and changes scenes. Lives on the manager group across scenes.
/// </summary>
public class UIManager : SingletonGroupMB<UIManager>
{
    public const string CanvasTag = "_UICanvas";
    public const string NoCanvasError = "未找到标签为_UICanvas的UI画布!";

    private readonly List<BaseUIForm> uiForms = [];

    /// <summary>The instance if one has been made, without making one.</summary>
    internal static UIManager? Existing { get; private set; }

    /// <summary>The registered forms in the order they were enabled; the last is the top form.</summary>
    public IReadOnlyList<BaseUIForm> UIForms => uiForms;

    private World? world;

    /// <summary>The forms that were open when <see cref="LoadScene"/> asked for the change; forgotten once it happens.</summary>
    private BaseUIForm[] leaving = [];

    protected override void WhenCreated()
    {
        Existing = this;
        world = Engine.World;
        if (world is not null)
        {
            world.SceneLoaded += OnSceneLoaded;
        }
    }

    protected override void WhenDestroyed()
    {
        if (world is not null)
        {
            world.SceneLoaded -= OnSceneLoaded;
            world = null;
        }

        if (Existing == this)
        {
            Existing = null;
        }
    }

    public BaseUIForm? PopForm(SceneObject? formPrefab) => PopForm<BaseUIForm>(formPrefab);

    public BaseUIForm? PopForm(string formName) => PopForm<BaseUIForm>(formName);

    /// <summary>
    /// Clones the template, puts it under the UI canvas keeping its world placement (scale one) and the
    /// modal mask beneath it. Null, with an error logged, when there is no canvas or the template lacks a <typeparamref name="T"/>.
    /// </summary>
    public T? PopForm<T>(SceneObject? formPrefab)
        where T : BaseUIForm
    {
        if (IsNone(formPrefab))
        {
            Log.Error("The form template is null!");
            return null;
        }

        if (!CanOpen<T>(formPrefab, out var canvas))
        {
            return null;
        }

        var form = SceneObject.Clone(formPrefab).GetComponent<T>()!;
        form.Node.SetParent(canvas.Node, keepWorldPlacement: true);
        form.Node.LocalScale = Vector3.One;
        UIMaskManager.GetInstance().SetMaskWindow(form.Owner, form.uiType.lucencyType);
        return form;
    }

    /// <summary>
    /// Opens the form whose template the tools bundle cached under the lower-case <paramref name="formName"/>,
    /// at the canvas's origin with scale one and no rotation.
    /// </summary>
    public T? PopForm<T>(string formName)
        where T : BaseUIForm
    {
        if (string.IsNullOrEmpty(formName))
        {
            Log.Error("The form name is null or empty!");
            return null;
        }

        var template = AssetBoundleManager.GetInstance().LoadAsset<SceneObject>(formName.ToLowerInvariant());
        if (IsNone(template) || !CanOpen<T>(template, out var canvas))
        {
            return null;
        }

        var form = SceneObject.Clone(template).GetComponent<T>()!;
        NodeHelper.AddChildNodeToParentNode(canvas.Node, form.Node);
        UIMaskManager.GetInstance().SetMaskWindow(form.Owner, form.uiType.lucencyType);
        return form;
    }

    /// <summary>Checked before cloning, so a form that cannot be shown leaves the stack as it was.</summary>
    private static bool CanOpen<T>(SceneObject template, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? canvas)
        where T : BaseUIForm
    {
        canvas = null;
        if (template.GetComponent<T>() is null)
        {
            Log.Error($"The form template \"{template.Name}\" has no {typeof(T).Name} component!");
            return false;
        }

        canvas = SceneObject.FindWithTag(CanvasTag);
        if (canvas is null)
        {
            Log.Error(NoCanvasError);
            return false;
        }

        return true;
    }

    /// <summary>Closes the first registered form whose object has exactly this name; it leaves the stack at once.</summary>
    public void CloseForm(string formName)
    {
        foreach (var form in uiForms)
        {
            if (form.Owner.Name == formName)
            {
                uiForms.Remove(form);
                form.Close();
                return;
            }
        }
    }

    /// <summary>Closes a registered form; it leaves the stack at once, before its out-animation.</summary>
    public void CloseForm(BaseUIForm? form)
    {
        if (form is not null && uiForms.Remove(form))
        {
            form.Close();
        }
    }

    /// <summary>True while any registered form, shown or hidden, is a pop-up.</summary>
    public bool HasPopForm()
    {
        foreach (var form in uiForms)
        {
            if (form.uiType.formType == UIFormType.PopUP)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Loads the scene at the end of the frame. Once it has replaced the current one, the mask and the forms
    /// open now are forgotten; they vanish with the old scene without their close actions. A scene that
    /// cannot be built leaves the current one running, with its forms and mask as they were.
    /// </summary>
    public void LoadScene(string sceneName)
    {
        if (!SceneLoader.Exists(sceneName))
        {
            Log.Error($"Scene '{sceneName}' not found; the forms stay open.");
            return;
        }

        leaving = [.. uiForms];
        SceneLoader.Load(sceneName);
    }

    /// <summary>
    /// The old scene, with its mask, is gone. Forms that registered while the new scene was set up are
    /// the new scene's own and stay.
    /// </summary>
    private void OnSceneLoaded(string sceneName)
    {
        UIMaskManager.Existing?.ResetMaskNull();
        foreach (var form in leaving)
        {
            uiForms.Remove(form);
        }

        leaving = [];
    }

    public bool Contains(BaseUIForm form) => uiForms.Contains(form);

    public void AddForm(BaseUIForm? form)
    {
        if (form.IsAlive() && !uiForms.Contains(form))
        {
            uiForms.Add(form);
        }
    }

    public void RemoveForm(BaseUIForm? form) => Unregister(form);

    /// <summary>Removes the form; true when it was registered.</summary>
    internal bool Unregister(BaseUIForm? form) => form is not null && uiForms.Remove(form);

    /// <summary>Empties the stack; destroys nothing.</summary>
    public void ClearUIForms() => uiForms.Clear();

    /// <summary>Shows or hides the top registered form.</summary>
    public void ReverseChangeLastForm(bool avtive)
    {
        if (uiForms.Count > 0)
        {
            uiForms[^1].Owner.SetActive(avtive);
        }
    }

    /// <summary>Puts the modal mask under the top form, or hides it when no form (or only one <see cref="UIFormLucencyType.Pentrate"/> form) is open.</summary>
    public void ResetMask()
    {
        var masks = UIMaskManager.GetInstance();
        if (uiForms.Count > 0)
        {
            var top = uiForms[^1];
            if (uiForms.Count > 1 || top.uiType.lucencyType != UIFormLucencyType.Pentrate)
            {
                masks.SetMaskWindow(top.Owner, top.uiType.lucencyType);
                return;
            }
        }

        masks.CancelMaskWindow();
    }
}
