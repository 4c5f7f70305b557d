namespace Knotwick.Game;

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
