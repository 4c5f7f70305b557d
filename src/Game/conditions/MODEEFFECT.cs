namespace Knotwick.Game;

/// <summary>How an <see cref="EffectVatly"/> places itself when enabled.</summary>
public enum MODEEFFECT
{
    /// <summary>Moves one step up the entity tree.</summary>
    NOROOT = 0,
}
