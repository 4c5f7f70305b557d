namespace Knotwick.Game;

/// <summary>One push message: its notification part, its sender, its link and its data pairs (each may be missing).</summary>
public sealed record PushMessage(PushNotification? Notification, string? From, Uri? Link, IReadOnlyDictionary<string, string> Data);
