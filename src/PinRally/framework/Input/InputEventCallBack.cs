namespace KInput;

/// <summary>Receives numbered commands 0 to 5 from the function keys.</summary>
public interface InputEventCallBack
{
    void OnInputFunc(int iFuncNum);
}

/// <summary>Receives the developer command.</summary>
public interface InputDevelopeCallback
{
    void OnInputDevelope();
}
