namespace Knotwick.Game;

/// <summary>Opens an outside web page in the platform's browser or store; returns at once.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or could not be handed on (the opener logs why).</summary>
    bool Open(string url);
}
