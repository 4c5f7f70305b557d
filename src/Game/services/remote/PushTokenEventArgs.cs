namespace Knotwick.Game;

public sealed class PushTokenEventArgs(string token) : EventArgs
{
    /// <summary>The registration token: never to be logged or stored.</summary>
    public string Token { get; } = token;
}
