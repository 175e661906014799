/*
 * Relays DevelopCustomCommand to the callback last given to SetDevCallBack and does nothing while
 * that is null; the update step and this class's own OnInputDevelope are empty.
 */
namespace KInput;

/// <summary>The developer command: forwards to a developer callback when asked.</summary>
public class DevelopmentInput : InputCommand, InputDevelopeCallback
{
    private InputDevelopeCallback? m_delvelopeCallback;

    public override void Initialize() => base.Initialize();
    public override void Terminate() => base.Terminate();
    public override void OnUpdate(float fCurTime, float fElapsedTime) { }
    public virtual void OnInputDevelope() { }

    public void SetDevCallBack(InputDevelopeCallback? callback) => m_delvelopeCallback = callback;

    public void DevelopCustomCommand() => m_delvelopeCallback?.OnInputDevelope();
}
