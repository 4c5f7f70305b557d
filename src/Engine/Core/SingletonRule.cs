namespace Knotwick.Engine;

/// <summary>What a component does when it claims its scene's one place of its type (see <see cref="Singleton"/>).</summary>
public enum SingletonRule
{
    /// <summary>The latest one made takes the place.</summary>
    Replace,
    /// <summary>The first one made keeps the place; a later one simply does not get it.</summary>
    KeepFirst,
    /// <summary>
    /// The first one made keeps the place for the whole run (its entity survives screen changes); a later copy
    /// destroys its own entity.
    /// </summary>
    KeepFirstDestroyLater,
}
