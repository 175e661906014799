namespace PinRally.Server.Relay;

/// <summary>Type byte in front of a property or call value.</summary>
public enum RelayValueType : byte
{
    Null = 0, Bool = 1, Int = 2, Long = 3, Float = 4, Double = 5, String = 6, Vector3 = 7, Quaternion = 8,
}
