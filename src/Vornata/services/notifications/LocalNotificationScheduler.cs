using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>Schedules and cancels the application's local notifications on its one channel.</summary>
public static class LocalNotificationScheduler
{
    private const string ChannelId = "default";

    private static NotificationChannel? s_channel;
    private static INotificationCenter? s_center;

    /// <summary>The platform service; the desktop one is made on first use.</summary>
    public static INotificationCenter Center
    {
        get => s_center ??= new DesktopNotificationCenter();
        set => s_center = value;
    }

    /// <summary>Local clock of the fire times; replaceable for tests.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Forgets the channel and the service, as at the start of a run.</summary>
    public static void Reset()
    {
        s_channel = null;
        (s_center as IDisposable)?.Dispose();
        s_center = null;
        Now = () => DateTime.Now;
    }

    public static void Schedule(int id, string text, string title, int delaySeconds)
    {
        if (s_channel is null || string.IsNullOrEmpty(s_channel.Id))
        {
            try
            {
                // Remembered before registering: a failed registration is not tried again this run.
                s_channel = new NotificationChannel(ChannelId, "Game", " ", NotificationImportance.Default);
                Center.RegisterChannel(s_channel);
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
