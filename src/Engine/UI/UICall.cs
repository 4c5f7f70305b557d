namespace Knotwick.Engine;

/// <summary>One authored action: a method of a component, called with no argument or with one.</summary>
[Serializable]
public sealed class UICall
{
    public Component? target;
    public string method = "";
    /// <summary>Optional argument, converted to the method's one parameter (string, int, float or bool).</summary>
    public string? argument;
}
