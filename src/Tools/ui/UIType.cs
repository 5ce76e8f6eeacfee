namespace TOOLS;

/// <summary>How a form is classified; authored on each form template.</summary>
public sealed class UIType
{
    public UIFormType formType = UIFormType.Normal;
    public UIFormShowMode showMode = UIFormShowMode.Normal;
    public UIFormLucencyType lucencyType = UIFormLucencyType.Lucency;
}
