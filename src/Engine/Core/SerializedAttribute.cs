namespace Knotwick.Engine;

/// <summary>
/// Marks a non-public field of a component as authored data: template files may set it and
/// cloning copies it. Public fields are authored data without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute { }
