namespace Knotwick.Game;

/// <summary>The push messaging service's own error codes.</summary>
public enum PushErrorCode { Unknown, InvalidTopic, NoInbox, PermissionRefused }
