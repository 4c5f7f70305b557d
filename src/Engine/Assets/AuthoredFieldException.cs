namespace Knotwick.Engine;

/// <summary>A field a template file set is out of what its component can work with (see <see cref="IAuthoredCheck"/>).</summary>
public sealed class AuthoredFieldException : FormatException
{
    public AuthoredFieldException(string field, string problem) : base(problem) => Field = field;

    /// <summary>The field's name in the file.</summary>
    public string Field { get; }
}
