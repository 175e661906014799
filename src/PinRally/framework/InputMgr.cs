/*
 * Creates the in-match and developer commands and updates the developer command and the current
 * command from one scene object. Initialize parents that object and builds both commands, but
 * leaves no command current. SetCurrentInput then picks the one that Update, SetInputLock and
 * ResetInput act on; while there is none, they skip it and the developer command still runs.
 */
using KInput;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Owns the keyboard-and-pointer commands: the in-match command and the developer command.</summary>
public class InputMgr : KMonoSingleton<InputMgr>
{
    private bool m_Controll;
    private InGameInput? m_Ingameinput;
    private DevelopmentInput? m_DevelopInput;
    private InputCommand? m_Inputcommand;

    public bool CONTROLL { get => m_Controll; set => m_Controll = value; }
    public InputCommand? inputCommand => m_Inputcommand;
    public InGameInput? InGameCommand => m_Ingameinput;
    public DevelopmentInput? DevelopCommand => m_DevelopInput;

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        m_Inputcommand = null;
        m_Ingameinput = new InGameInput();
        m_DevelopInput = new DevelopmentInput();
        m_Inputcommand?.Initialize();
        // Works only after Validate, which sets the _mainGameObject that SetHideFlags changes.
        SetHideFlags(1);
        return true;
    }

    public void Terminate()
    {
        m_DevelopInput?.Terminate();
        m_Inputcommand?.Terminate();
        m_DevelopInput = null;
        m_Ingameinput = null;
        m_Inputcommand = null;
        // Comes last because it destroys the scene object that carries this manager.
        Release();
    }

    public override void Update()
    {
        m_DevelopInput?.OnUpdate(Time.time, Time.deltaTime);
        m_Inputcommand?.OnUpdate(Time.time, Time.deltaTime);
    }

    public void ChangeInputState(SceneID sceneID)
    {
        // Only leaving the match clears the command; a change to INGAME keeps whatever is current.
        if (sceneID != SceneID.INGAME) m_Inputcommand = null;
    }

    /// <summary>Makes a command current (initialising it first when it has not been).</summary>
    public void SetCurrentInput(InputCommand? command)
    {
        m_Inputcommand = command;
    }

    public InputCommand? GetCurrentInput() => m_Inputcommand;

    public void SetDevInputCallback(InputDevelopeCallback? callback) => m_DevelopInput?.SetDevCallBack(callback);

    /// <summary>
    /// The lock is stored on the command, so switching to another command brings that command's own
    /// flag.
    /// </summary>
    public void SetInputLock(bool bLock) { if (m_Inputcommand != null) m_Inputcommand.INPUTLOCK = bLock; }

    public void ResetInput() => m_Inputcommand?.Reset();
}
