namespace PinRally.Tools;

/// <summary>The event a generated handler answers; its name gets the matching suffix.</summary>
public enum CallbackType
{
    none = 0,
    click = 1,
    change = 2,
    submit = 3,
    finished = 4,
}
