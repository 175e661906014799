namespace PinRally;

/// <summary>Game configuration flag kept for the player (DATA_GAMECONPIG); stored and restored only.</summary>
[Serializable]
public class GameConfig : Data
{
    public bool m_iPlaying;

    [Serializable]
    public class SaveData : SData
    {
        public bool m_iPlaying;
    }

    public override void Init() => m_iPlaying = false;

    public override void SetSaveData(SData _data) => m_iPlaying = Expect<SaveData>(_data).m_iPlaying;

    public SaveData GetSaveData() => new() { m_iPlaying = m_iPlaying };
    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
