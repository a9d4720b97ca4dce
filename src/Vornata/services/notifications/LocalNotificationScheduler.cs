using Vornata.Runtime.Core;

namespace Vornata.Services;

/// <summary>Schedules and cancels the application's local notifications on its one channel.</summary>
public sealed class LocalNotificationScheduler : IDisposable
{
    private const string ChannelId = "default";

    private NotificationChannel? channel;
    private INotificationCenter? center;

    /// <param name="center">The platform service; none makes the desktop one on first use.</param>
    /// <param name="now">Local clock of the fire times; the system's by default.</param>
    public LocalNotificationScheduler(INotificationCenter? center = null, Func<DateTime>? now = null)
    {
        this.center = center;
        Now = now ?? (static () => DateTime.Now);
    }

    /// <summary>The platform service; tests set their own.</summary>
    public INotificationCenter Center
    {
        get => center ??= new DesktopNotificationCenter();
        set => center = value;
    }

    /// <summary>Local clock of the fire times; replaceable for tests.</summary>
    public Func<DateTime> Now { get; set; }

    public void Schedule(int id, string text, string title, int delaySeconds)
    {
        if (channel is not { Id.Length: > 0 })
        {
            try
            {
                // Remembered before registering: a failed registration is not tried again this run.
                channel = new NotificationChannel(ChannelId, "Game", " ", NotificationImportance.Default);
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

    public void Cancel(int id)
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

    /// <summary>A service that holds resources is disposed with its run.</summary>
    public void Dispose() => (center as IDisposable)?.Dispose();
}
