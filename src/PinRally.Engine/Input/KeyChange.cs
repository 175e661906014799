namespace PinRally.Engine.Input;

/// <summary>
/// One key press or release, or one typed piece of text (<see cref="Key"/> is <see cref="KeyCode.None"/> then), in
/// the order the window delivered them.
/// </summary>
public readonly record struct KeyChange(KeyCode Key, bool Down, string Text = "")
{
    public static KeyChange Typed(string text) => new(KeyCode.None, false, text);
    public bool IsText => Key == KeyCode.None;
}
