namespace PinRally.Server.Relay;

/// <summary>How a property change applies, the same on the relay and in every client: a null value removes the key.</summary>
public static class RelayProperties
{
    public static void Apply(Dictionary<string, object?> into, IReadOnlyDictionary<string, object?> change)
    {
        foreach (var (k, v) in change)
        {
            if (v == null) into.Remove(k);
            else into[k] = v;
        }
    }
}
