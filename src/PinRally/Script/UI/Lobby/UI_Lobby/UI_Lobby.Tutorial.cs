namespace PinRally;

public partial class UI_Lobby
{
    /// <summary>The first-visit guide while it runs.</summary>
    public TutorialBase? m_cTutorial;

    /// <summary>A player who has not done the lobby guide gets it from its first row.</summary>
    public void InitTutorial()
    {
        m_cTutorial = null;
        var tutorial = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL);
        if (tutorial == null || tutorial.m_bLobbyTutorial) return;
        var runner = new Tutorial_Lobby();
        m_cTutorial = runner;
        runner.Initialize(UIROOT?.transform.Find("Canvas"), E_TUTORIAL.LOBBY, 1);
    }

    /// <summary>Steps the guide; once its rows run out it goes and the lobby remembers it was done.</summary>
    public void UpdateTutorial()
    {
        var runner = m_cTutorial;
        if (runner == null) return;
        runner.Update();
        if (!runner.IsFinish()) return;
        runner.Destroy();
        m_cTutorial = null;
        var tutorial = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL);
        if (tutorial == null) return;
        tutorial.m_bLobbyTutorial = true;
        SaveUserData.SaveAndSynchronise(E_USER_DATA.DATA_TUTORIAL);
    }

    /// <summary>Leaving mid-way drops the guide unfinished: it starts again on the next visit.</summary>
    private void DropTutorial()
    {
        m_cTutorial?.Destroy();
        m_cTutorial = null;
    }
}
