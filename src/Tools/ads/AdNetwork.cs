namespace TOOLS;

/// <summary>The ad network the viewers talk to: the simulated one unless a test or a port puts another in.</summary>
public static class AdNetwork
{
    private static IAdNetwork current = new SimulatedAdNetworkAdapter();

    public static IAdNetwork Current
    {
        get => current;
        set => current = value ?? new SimulatedAdNetworkAdapter();
    }
}
