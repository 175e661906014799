namespace PinRally;

/// <summary>Marks an enumeration field as a set of flags for editing tools; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumMask : Attribute
{
}
