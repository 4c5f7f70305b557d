namespace Knotwick.Engine;

/// <summary>
/// A component that checks what a template file gave it, once every field of the built tree is set (before any
/// component wakes). Throwing an <see cref="AuthoredFieldException"/> refuses the whole build: the loader names the
/// file, the entity and the field, and leaves nothing half-built.
/// </summary>
public interface IAuthoredCheck
{
    void CheckAuthored();
}
