namespace Zelvaro.Game;

public enum AdapterState
{
    NotReady,
    Ready,
}

/// <summary>One mediation adapter's state after start-up.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description, int LatencyMillis);

/// <summary>What start-up reports: each adapter by name, in the network's order.</summary>
public sealed class InitializationStatus
{
    readonly KeyValuePair<string, AdapterStatus>[] adapters;

    public InitializationStatus(IEnumerable<KeyValuePair<string, AdapterStatus>> adapters)
    {
        this.adapters = adapters.ToArray();
    }

    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> AdapterStatusMap => adapters;
}
