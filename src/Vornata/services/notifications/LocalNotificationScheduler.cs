using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>Schedules and cancels the application's local notifications on its one channel.</summary>
public static class LocalNotificationScheduler
{
    private const string ChannelId = "default";

    private static readonly ContextSlot<NotificationChannel?> s_channel = new();
    // A service that holds resources is disposed with its run.
    private static readonly ContextSlot<INotificationCenter?> s_center = new(drop: static c => (c as IDisposable)?.Dispose());
    private static readonly ContextSlot<Func<DateTime>> s_now = new(static () => static () => DateTime.Now);

    /// <summary>The platform service; the desktop one is made on first use.</summary>
    public static INotificationCenter Center
    {
        get => s_center.Value ??= new DesktopNotificationCenter();
        set => s_center.Value = value;
    }

    /// <summary>Local clock of the fire times; replaceable for tests.</summary>
    public static Func<DateTime> Now { get => s_now.Value; set => s_now.Value = value; }

    public static void Schedule(int id, string text, string title, int delaySeconds)
    {
        if (s_channel.Value is not { Id.Length: > 0 })
        {
            try
            {
                // Remembered before registering: a failed registration is not tried again this run.
                var channel = s_channel.Value = new NotificationChannel(ChannelId, "Game", " ", NotificationImportance.Default);
                Center.RegisterChannel(channel);
            }
            catch (Exception ex)
            {
                Log.Error(ex.Message);
                return;
            }
        }
        try
        {
            var notification = new LocalNotification(
                title, text, "notification_small", "notification", (0f, 0.86f, 1f, 1f), Now().AddSeconds(delaySeconds));
            Center.Send(notification, id, ChannelId);
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
        }
    }

    public static void Cancel(int id)
    {
        try
        {
            Center.Cancel(id);
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
        }
    }
}
