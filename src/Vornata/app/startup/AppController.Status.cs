/*
 * Keeps the user's status, the free-ticket timer and the local notifications up to date, and
 * reacts when the application is paused or resumed. A status enters through SetUserStatus, which
 * restarts the timer; when the time is reached, RefillWait asks the server for a refill and feeds
 * the new status back in, closing the loop. ticketRefillWait holds the one running wait.
 */
using Vornata.Player.Kestrin;
using Vornata.Runtime.Core;
using Vornata.Services;

namespace Vornata.Player;

public sealed partial class AppController
{
    public const int TicketRefillNotificationId = 10001;
    public const int WeeklyReminderId = 10002;
    /// <summary>
    /// 7 days of 24 hours of 3600 seconds.
    /// </summary>
    public const int WeekSeconds = 604800;

    /// <summary>Whole seconds since 1970-01-01 UTC; replaceable so tests can set the time.</summary>
    public Func<long> UnixClock { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public int NowUnixSeconds => (int)UnixClock();

    /// <summary>Every new status passes here: the minigames' points, the refill timers, the menu's balances.</summary>
    public void SetUserStatus(PlayerStatus? status, Action? onDone)
    {
        // Without a status the old values stay on show, and onDone is not called.
        if (status is null) return;
        gameMenu.minigames.SetPoints(status.points);
        UpdateRefillTimers(status);
        mainMenu.SetUserStatus(status, onDone);
    }

    public void UpdateRefillTimers(PlayerStatus? status)
    {
        // The old wait is stopped first, so two waits never ask for the same refill.
        if (ticketRefillWait is not null)
        {
            steps.Stop(ticketRefillWait);
            ticketRefillWait = null;
        }
        if (status is null || status.freeTicketTime <= 0) return;
        ScheduleTicketRefillNotification(status.freeTicketTime - NowUnixSeconds);
        ticketRefillWait = steps.Start(RefillWait(status));
    }

    private IEnumerable<StepWait?> RefillWait(PlayerStatus status)
    {
        while (true)
        {
            var remaining = status.freeTicketTime - NowUnixSeconds;
            // The clock is read anew each round, so time spent suspended counts. With 3600 s left
            // it waits 360 s, with 105 s left 10 s, and from 100 s down it checks every half
            // second.
            if (remaining <= 0) break;
            // Checks come closer together as the time approaches.
            yield return StepWait.Seconds(remaining > 100 ? remaining / 10 : 0.5f);
        }
        // Cleared before the request, so that UpdateRefillTimers, reached through the answer, does
        // not stop a wait that is already over.
        ticketRefillWait = null;
        serverApi.RequestTicketRefill((_, fresh) => SetUserStatus(fresh, null), _ => { });
    }

    public void ScheduleTicketRefillNotification(int seconds)
    {
        if (seconds < 1) return;
        // Cancelled before the texts are checked, so an outdated notification goes even when no
        // new one can be written.
        Guarded(() => notifications.Cancel(TicketRefillNotificationId));
        if (!texts.HasKey("TICKET_REFILL_TITLE") || !texts.HasKey("TICKET_REFILL_MESSAGE")) return;
        Guarded(() => notifications.Schedule(TicketRefillNotificationId, T("TICKET_REFILL_MESSAGE"), T("TICKET_REFILL_TITLE"), seconds));
    }

    /// <summary>
    /// Login calls this, so each login moves the reminder to a week from then.
    /// </summary>
    public void ScheduleWeeklyReminder()
    {
        Guarded(() => notifications.Cancel(WeeklyReminderId));
        if (!texts.HasKey("REMIND_USER_IN_A_WEEK_TITLE") || !texts.HasKey("REMIND_USER_IN_A_WEEK")) return;
        Guarded(() => notifications.Schedule(WeeklyReminderId, T("REMIND_USER_IN_A_WEEK"), T("REMIND_USER_IN_A_WEEK_TITLE"), WeekSeconds));
    }

    /// <summary>
    /// Logs the failure and goes on, so a failed cancel does not prevent the schedule call after
    /// it.
    /// </summary>
    private static void Guarded(Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Error("Local notification failed: " + ex.Message); }
    }

    /// <summary>Uploads the save on pause; on resume refreshes the refill timers and offers the resume advert.</summary>
    public void ProcessApplicationPause(bool paused)
    {
        if (!saveManagerLoaded)
        {
            crash.SetSuspend(paused ? "pn" : null);
            return;
        }
        // Replaced at the end of the method, so this value remains only if the work between does
        // not finish.
        crash.SetSuspend(paused ? "ps" : "us");
        if (paused)
        {
            // The minutes part of the elapsed time, not its total.
            if ((DateTime.Now - lastUploadTime).Minutes > 5) UploadSave(null, false);
        }
        else
        {
            serverApi.GetUserStatus(UpdateRefillTimers, error => Log.Error(error));
            // An engine that is already paused, for instance by the open menu, gets no advert,
            // because the advert's callback would resume it.
            if (startAdOffered && !Engine.IsPaused()) mainMenu.ShowAd(BannerPlacement.Back, _ => Engine.SetPaused(false));
        }
        mainMenu.isApplicationPaused = paused;
        crash.SetSuspend(paused ? "pe" : null);
    }
}
