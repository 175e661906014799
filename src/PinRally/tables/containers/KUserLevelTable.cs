namespace PinRally;

/// <summary>The "UserLevelTable" table, keyed by row ID.</summary>
public class KUserLevelTable : ContainerBase<UserLevelTable>
{
    public override string SourceFileName => "UserLevelTable";
}
