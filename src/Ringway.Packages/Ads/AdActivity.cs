namespace Ringway.Packages.Ads;

public readonly record struct AdOperation(string Network, string Op);

/// <summary>
/// What the ad networks were asked to do (requests, loads, shows), kept as a runtime service so that
/// headless runs can list it. The networks add to it; scenario dumps take it.
/// </summary>
public sealed class AdActivity
{
    readonly List<AdOperation> ops = new();
    public void Add(string network, string op) => ops.Add(new AdOperation(network, op));
    public IReadOnlyList<AdOperation> Operations => ops;
    public List<AdOperation> Take()
    {
        var l = new List<AdOperation>(ops);
        ops.Clear();
        return l;
    }
}
