namespace TOOLS;

/// <summary>Whether a form counts as a pop-up for <see cref="UIManager.HasPopForm"/>.</summary>
public enum UIFormType
{
    Normal = 0,
    PopUP = 1,
}
