namespace Knotwick.Game;

/// <summary>An error of the push messaging service itself, with its code.</summary>
public sealed class PushMessagingException(PushErrorCode code, string message) : Exception(message)
{
    public PushErrorCode ErrorCode { get; } = code;
}
