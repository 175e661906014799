/*
 * Stores the claim flags of one stage group and copies the list in both directions, so the live
 * record and its snapshot never share one list.
 */
namespace PinRally;

/// <summary>Claimed crown rewards of one stage group: one flag per reward step (sub-record of SingleStage).</summary>
[Serializable]
public class SaveStageRewardData : Data
{
    public List<bool>? lst_RewardData;

    [Serializable]
    public class SaveData : SData
    {
        public List<bool>? lst_RewardData;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        // A snapshot without a list leaves the current flags alone, whereas an empty list clears
        // them.
        if (d.lst_RewardData == null) return;
        lst_RewardData ??= new List<bool>();
        lst_RewardData.Clear();
        lst_RewardData.AddRange(d.lst_RewardData);
    }

    public SaveData GetSaveData() => new() { lst_RewardData = lst_RewardData == null ? null : new List<bool>(lst_RewardData) };
    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
