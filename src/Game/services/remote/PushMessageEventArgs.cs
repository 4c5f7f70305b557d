/*
 * Hands one parsed push message to MessageReceived handlers, its reference fixed at construction.
 */
namespace Knotwick.Game;

public sealed class PushMessageEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}
