namespace TOOLS;

public enum UIFormShowMode
{
    Normal = 0,

    /// <summary>The form hides the form below it while open and shows it again when destroyed.</summary>
    ReverseChange = 1,
}
