namespace PinRally;

/// <summary>The "UserAvatarTable" table, keyed by row ID.</summary>
public class KUserAvatarTable : ContainerBase<UserAvatarTable>
{
    public override string SourceFileName => "UserAvatarTable";
}
