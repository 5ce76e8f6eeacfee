namespace TOOLS;

/// <summary>How the shared modal mask beneath a form looks (see <see cref="UIMaskManager.SetMaskWindow"/>).</summary>
public enum UIFormLucencyType
{
    /// <summary>Invisible, but everything beneath is blocked.</summary>
    Lucency = 0,

    /// <summary>Faint light grey.</summary>
    TransLucency = 1,

    /// <summary>Dark grey, mostly opaque.</summary>
    ImPenetrable = 2,

    /// <summary>The mask stays where it is; only the form is brought to the top.</summary>
    Pentrate = 3,
}
