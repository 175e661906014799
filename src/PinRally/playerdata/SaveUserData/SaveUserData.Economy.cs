namespace PinRally;

public static partial class SaveUserData
{
    /// <summary>Saves each changed record where its kind is routed, then asks for one synchronise.</summary>
    public static void SaveAndSynchronise(params E_USER_DATA[] kinds)
    {
        var common = CommonData.Instance;
        foreach (var kind in kinds) common.SaveData(kind, true);
        common.SaveSynchronise();
    }

    private static void SendEconomyEvent(SceneMsgID id) => SceneMgr.Instance.SendSceneEvent(id);

    /// <summary>The lobby redraws its stamina text when it is the screen in front.</summary>
    private static void RefreshLobbyStamina()
    {
        // The lobby screen listens for this event and redraws its stamina counter and timer.
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_STAMINA);
    }
}
