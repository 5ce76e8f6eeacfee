namespace TOOLS;

/// <summary>One placement's unit identifiers on the two phone platforms; either may be empty.</summary>
public class AdUnitId
{
    public string alias = "";
    public string androidId = "";
    public string iosId = "";

    public AdUnitId(string ali, string aid, string iid)
    {
        alias = ali;
        androidId = aid;
        iosId = iid;
    }

    /// <summary>For the settings reader, which fills the fields itself.</summary>
    private AdUnitId()
    {
    }
}
