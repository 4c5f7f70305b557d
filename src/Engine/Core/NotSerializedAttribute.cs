namespace Knotwick.Engine;

/// <summary>Marks a public field as runtime state: templates cannot set it and cloning leaves it default.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute { }
