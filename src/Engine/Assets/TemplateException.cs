namespace Knotwick.Engine;

/// <summary>A template file could not be read or applied. The message names the file, the entity path and the field.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, string entityPath, string? field, string problem, Exception? inner = null)
        : base($"{file}: {entityPath}{(field is null ? "" : ": " + field)}: {problem}", inner)
    {
        File = file;
        EntityPath = entityPath;
        Field = field;
    }

    public string File { get; }
    public string EntityPath { get; }
    public string? Field { get; }
}
