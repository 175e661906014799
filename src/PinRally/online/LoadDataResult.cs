namespace PinRally;

/// <summary>A cloud read: the parsed snapshot and the text exactly as read.</summary>
public class LoadDataResult<T>
{
    public T? data;
    public string json = "";
}
