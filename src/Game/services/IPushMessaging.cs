namespace Knotwick.Game;

/// <summary>The notification part of a push message.</summary>
public sealed record PushNotification(string? Title, string? Body);

/// <summary>One push message: its notification part, its sender, its link and its data pairs (each may be missing).</summary>
public sealed record PushMessage(PushNotification? Notification, string? From, Uri? Link, IReadOnlyDictionary<string, string> Data);

public sealed class PushMessageEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

public sealed class PushTokenEventArgs(string token) : EventArgs
{
    /// <summary>The registration token: never to be logged or stored.</summary>
    public string Token { get; } = token;
}

/// <summary>The push messaging service's own error codes.</summary>
public enum PushErrorCode { Unknown, InvalidTopic, NoInbox, PermissionRefused }

/// <summary>An error of the push messaging service itself, with its code.</summary>
public sealed class PushMessagingException(PushErrorCode code, string message) : Exception(message)
{
    public PushErrorCode ErrorCode { get; } = code;
}

/// <summary>
/// The push messaging service: the switch of token registration at start-up, the message and token events (raised on
/// the service's threads), topic subscription and the permission to show notifications.
/// </summary>
public interface IPushMessaging
{
    bool TokenRegistrationOnInitEnabled { get; set; }
    event EventHandler<PushMessageEventArgs>? MessageReceived;
    event EventHandler<PushTokenEventArgs>? TokenReceived;
    Task SubscribeAsync(string topic);
    Task RequestPermissionAsync();
}

/// <summary>The answer of the platform's dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating, UnavailableOther }
