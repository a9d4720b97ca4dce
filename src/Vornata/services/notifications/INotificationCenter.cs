namespace Vornata.Services;

/// <summary>The platform's local-notification service: channels, sending with an explicit id, cancelling by id.</summary>
public interface INotificationCenter
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Sends a notification; one with the same id that is still pending or shown is replaced.</summary>
    void Send(LocalNotification notification, int id, string channelId);

    void Cancel(int id);
}

public enum NotificationImportance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}

public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>One notification: texts, icon names, accent colour (red, green, blue, alpha in 0..1) and local fire time.</summary>
public sealed record LocalNotification(
    string Title,
    string Text,
    string SmallIcon,
    string LargeIcon,
    (float R, float G, float B, float A) Color,
    DateTime FireTime);
