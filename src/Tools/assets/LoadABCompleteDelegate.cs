namespace TOOLS;

/// <summary>Called with the bundle that was just opened, or none when it could not be opened.</summary>
public delegate void LoadABCompleteDelegate(AssetBundle? ab);
