/*
 * Tests local notifications on two levels: LocalNotificationScheduler, which builds a notification
 * and hands it to an INotificationCenter, and DesktopNotificationCenter, which keeps the pending
 * ones and shows them when due. Scheduler tests use recording centres that can be made to fail.
 * Desktop tests pass in a clock and a recording display, so time moves only when the test changes
 * its variable. The desktop centre stores its schedule in the data folder, and building another
 * centre there acts as a restart. The last two tests cover how NotifySendDisplay finds its bus and
 * program.
 */
using System.Text.Json;
using Vornata.Player;
using Vornata.Services;

namespace Vornata.Tests.Services;

public class LocalNotificationTests
{
    private sealed class RecordingCenter : INotificationCenter
    {
        public readonly List<NotificationChannel> Registered = new();
        public readonly List<(LocalNotification N, int Id, string Channel)> Sent = new();
        public readonly List<int> Cancelled = new();
        /// <summary>
        /// When set, the matching call throws this exception.
        /// </summary>
        public Exception? FailRegister;
        public Exception? FailSend;

        public void RegisterChannel(NotificationChannel channel)
        {
            // The attempt is recorded before the failure is thrown, so Registered counts tries and
            // not successes.
            Registered.Add(channel);
            if (FailRegister is not null) throw FailRegister;
        }

        public void Send(LocalNotification notification, int id, string channelId)
        {
            // Here the failure comes first, so Sent holds only notifications that were accepted.
            if (FailSend is not null) throw FailSend;
            Sent.Add((notification, id, channelId));
        }

        public void Cancel(int id) => Cancelled.Add(id);
    }

    private sealed class RecordingDisplay : INotificationDisplay
    {
        public readonly List<(string Title, string Text)> Shown = new();
        public void Show(string title, string text) => Shown.Add((title, text));
    }

    /// <summary>
    /// Implements IDisposable beside the centre interface, to show that the run disposes a centre
    /// which needs it.
    /// </summary>
    private sealed class DisposableCenter : INotificationCenter, IDisposable
    {
        public bool Disposed;
        public void RegisterChannel(NotificationChannel channel) { }
        public void Send(LocalNotification notification, int id, string channelId) { }
        public void Cancel(int id) { }
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// A local time, the base from which the tests calculate fire times.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 4, 10, 0, 0, DateTimeKind.Local);

    [Fact]
    public void ACenterThatHoldsResourcesIsDisposedWithTheRun()
    {
        var ctx = Vornata.Runtime.Core.RuntimeContext.Create(new Vornata.Runtime.Core.RuntimeOptions { LogToStderr = false, LogToFile = false });
        var center = new DisposableCenter();
        // The centre is put in place after registration, so the run must dispose whichever centre
        // is set at its end and not the one it began with.
        AppComposition.Register(ctx).Notifications.Center = center;
        Assert.False(center.Disposed);
        ctx.Dispose();
        Assert.True(center.Disposed);
    }

    /// <summary>
    /// The channel is registered with the first schedule and not again with the second, although
    /// both notifications are sent.
    /// </summary>
    [Fact]
    public void TheChannelIsRegisteredOnceWithItsFixedValues()
    {
        using var t = new ServiceTestContext();
        var center = new RecordingCenter();
        var scheduler = new LocalNotificationScheduler(center);
        scheduler.Schedule(10002, "text", "title", 604800);
        scheduler.Schedule(10001, "text", "title", 30);
        var channel = Assert.Single(center.Registered);
        // The channel is compared as a whole, so a change to any of its fixed values fails here.
        Assert.Equal(new NotificationChannel("default", "Game", " ", NotificationImportance.Default), channel);
        Assert.Equal(3, (int)channel.Importance);
        Assert.Equal(2, center.Sent.Count);
    }

    /// <summary>
    /// The delay is in seconds and is added to the scheduler's clock: 0 fires at the present
    /// moment, 604800 seven days later.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(604800)]
    public void TheNotificationCarriesTextTitleIconsColourAndFireTime(int delay)
    {
        using var t = new ServiceTestContext();
        var center = new RecordingCenter();
        var scheduler = new LocalNotificationScheduler(center, () => Now);
        scheduler.Schedule(10001, "the text", "the title", delay);
        var (n, id, channel) = Assert.Single(center.Sent);
        Assert.Equal(10001, id);
        Assert.Equal("default", channel);
        Assert.Equal("the title", n.Title);
        Assert.Equal("the text", n.Text);
        Assert.Equal("notification_small", n.SmallIcon);
        Assert.Equal("notification", n.LargeIcon);
        // Red, green, blue and alpha, each from 0 to 1.
        Assert.Equal((0f, 0.86f, 1f, 1f), n.Color);
        Assert.Equal(Now.AddSeconds(delay), n.FireTime);
    }

    /// <summary>
    /// A failed registration also costs the notification that triggered it, because the exception
    /// ends that call before Send.
    /// </summary>
    [Fact]
    public void AFailedRegistrationIsLoggedAndNotTriedAgain()
    {
        using var t = new ServiceTestContext();
        var center = new RecordingCenter { FailRegister = new InvalidOperationException("no channel service") };
        var scheduler = new LocalNotificationScheduler(center);
        scheduler.Schedule(1, "a", "b", 5);
        Assert.Empty(center.Sent);
        Assert.Contains(t.LogLines.Lines, l => l.Message == "no channel service");
        scheduler.Schedule(1, "a", "b", 5);
        // The second call made no new attempt to register, and its notification went straight to
        // the centre.
        Assert.Single(center.Registered);
        Assert.Single(center.Sent);
    }

    [Fact]
    public void FailuresOfSendAndCancelAreLoggedWithTheirMessageOnly()
    {
        using var t = new ServiceTestContext();
        var center = new RecordingCenter { FailSend = new InvalidOperationException("send refused") };
        var scheduler = new LocalNotificationScheduler(center);
        scheduler.Schedule(1, "a", "b", 5);
        // The text must equal the exception's message exactly, without type name or stack trace.
        // Reaching this line shows that Schedule did not throw.
        Assert.Contains(t.LogLines.Lines, l => l.Message == "send refused");
    }

    [Fact]
    public void TheDesktopCenterShowsADueNotificationInTheNextFrameAndLogsIt()
    {
        using var t = new ServiceTestContext();
        // The centre and the scheduler both read this variable, so changing it moves time for the
        // two together.
        var now = Now;
        var display = new RecordingDisplay();
        var center = new DesktopNotificationCenter(now: () => now, display: display);
        var scheduler = new LocalNotificationScheduler(center, () => now);

        scheduler.Schedule(10001, "Tickets are full", "Refill", 60);
        // Frames alone do not make the notification due; it waits until the clock has moved by its
        // 60 seconds.
        t.RunFrames(2);
        Assert.Empty(display.Shown);
        Assert.True(center.Pending.ContainsKey(10001));

        now = now.AddSeconds(60);
        t.RunFrames(1);
        Assert.Equal(("Refill", "Tickets are full"), Assert.Single(display.Shown));
        Assert.True(center.IsShown(10001));
        // Once shown, a notification leaves the pending list and is known only through IsShown.
        Assert.Empty(center.Pending);

        var events = File.ReadAllLines(Path.Combine(t.DataFolder, "notifications.log"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToArray();
        // The log has one JSON object per line: the channel registration, the scheduling and the
        // showing, in that order.
        Assert.Equal(new[] { "channel", "schedule", "show" }, events);
    }

    [Fact]
    public void PendingNotificationsOutliveTheProgramAndTheDueOnesAreShownAtTheNextStart()
    {
        using var t = new ServiceTestContext();
        var now = Now;
        // This centre is never polled after the clock moves, so its two notifications remain in
        // the schedule file for the next one.
        var first = new DesktopNotificationCenter(now: () => now, display: new RecordingDisplay());
        var scheduler = new LocalNotificationScheduler(first, () => now);
        scheduler.Schedule(10001, "Tickets are full", "Refill", 60);
        scheduler.Schedule(10002, "We miss you", "Come back", 604800);

        // The next start, two minutes later: its first call (the login cancels the weekly reminder) comes
        // after the due one was shown.
        now = now.AddSeconds(120);
        var display = new RecordingDisplay();
        var next = new DesktopNotificationCenter(now: () => now, display: display);
        // The first call on a new centre loads the file and shows what is due before it does its
        // own work. The 60-second notification is therefore shown, and the weekly one is cancelled
        // before it could be.
        next.Cancel(10002);
        Assert.Equal(("Refill", "Tickets are full"), Assert.Single(display.Shown));
        Assert.Empty(next.Pending);

        // A new scheduler goes with the new run and schedules the weekly reminder again, this time
        // counted from the later clock.
        var nextRun = new LocalNotificationScheduler(next, () => now);
        nextRun.Schedule(10002, "We miss you", "Come back", 604800);
        var third = new DesktopNotificationCenter(now: () => now, display: display);
        // Poll makes the third centre load the file. Only the reminder is found, with its text and
        // fire time intact, and the one already shown does not come back.
        third.Poll();
        var kept = Assert.Single(third.Pending);
        Assert.Equal((10002, "We miss you", now.AddSeconds(604800)), (kept.Key, kept.Value.Text, kept.Value.FireTime));
        // The exact list also shows that saving leaves no temporary file behind.
        Assert.Equal(new[] { "notifications.json", "notifications.log" }, Directory.GetFiles(t.DataFolder).Select(Path.GetFileName).Order().ToArray());
    }

    [Fact]
    public void AnUnreadableScheduleFileIsReportedAndLeavesNothingPending()
    {
        using var t = new ServiceTestContext();
        // JSON that breaks off in the middle, as after an interrupted write.
        File.WriteAllText(Path.Combine(t.DataFolder, "notifications.json"), "[{\"id\": 1, \"fire\":");
        var center = new DesktopNotificationCenter(now: () => Now, display: new RecordingDisplay());
        // Loading happens here and must not throw; the schedule starts empty and the problem goes
        // to the log.
        center.Poll();
        Assert.Empty(center.Pending);
        Assert.Contains(t.LogLines.Lines, l => l.Message.StartsWith("Notification schedule not read"));
    }

    /// <summary>
    /// No frame is run: a notification that is already due is shown within Schedule itself.
    /// </summary>
    [Fact]
    public void AZeroDelayIsShownAtOnce()
    {
        using var t = new ServiceTestContext();
        var display = new RecordingDisplay();
        var scheduler = new LocalNotificationScheduler(new DesktopNotificationCenter(now: () => Now, display: display), () => Now);
        scheduler.Schedule(5, "t", "T", 0);
        Assert.Single(display.Shown);
    }

    /// <summary>
    /// The id is the key of the pending list. The second call replaces text and fire time, so one
    /// entry remains, due after 200 seconds and not 100.
    /// </summary>
    [Fact]
    public void ASecondScheduleOfAPendingIdReplacesIt()
    {
        using var t = new ServiceTestContext();
        var display = new RecordingDisplay();
        var center = new DesktopNotificationCenter(now: () => Now, display: display);
        var scheduler = new LocalNotificationScheduler(center, () => Now);
        scheduler.Schedule(10002, "old", "T", 100);
        scheduler.Schedule(10002, "new", "T", 200);
        var pending = Assert.Single(center.Pending);
        Assert.Equal("new", pending.Value.Text);
        Assert.Equal(Now.AddSeconds(200), pending.Value.FireTime);
    }

    [Fact]
    public void CancelRemovesAPendingNotificationAndIgnoresAnUnknownId()
    {
        using var t = new ServiceTestContext();
        var now = Now;
        var display = new RecordingDisplay();
        var center = new DesktopNotificationCenter(now: () => now, display: display);
        var scheduler = new LocalNotificationScheduler(center, () => now);
        scheduler.Schedule(10001, "t", "T", 10);
        scheduler.Cancel(10001);
        // This id was never scheduled. Cancelling it does nothing and leaves no line in either
        // log.
        scheduler.Cancel(424242);
        // Well past the 10 seconds of the cancelled notification, so it would be shown now if it
        // were still pending.
        now = now.AddSeconds(20);
        t.RunFrames(1);
        Assert.Empty(display.Shown);
        Assert.Empty(center.Pending);
        Assert.Empty(t.LogLines.Lines);
        var log = File.ReadAllText(Path.Combine(t.DataFolder, "notifications.log"));
        Assert.Contains("\"cancel\"", log);
        Assert.DoesNotContain("424242", log);
    }

    /// <summary>
    /// A null log path means there is nowhere to write. Scheduling and showing must work without
    /// the files.
    /// </summary>
    [Fact]
    public void WithoutADataFolderTheCenterStillSchedulesAndShows()
    {
        using var t = new ServiceTestContext();
        var display = new RecordingDisplay();
        var scheduler = new LocalNotificationScheduler(new DesktopNotificationCenter(logPath: () => null, now: () => Now, display: display), () => Now);
        scheduler.Schedule(1, "t", "T", 0);
        Assert.Single(display.Shown);
    }

    /// <summary>
    /// Either an address in the environment or an entry named "bus" in the runtime directory is
    /// enough. With neither variable set, or with a runtime directory lacking that entry, there is
    /// no session bus.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("unix:path=/run/user/1000/bus", null, true)]
    [InlineData(null, "with-bus", true)]
    [InlineData(null, "without-bus", false)]
    public void ADesktopNotificationNeedsASessionBus(string? busAddress, string? runtimeDir, bool expected)
    {
        // The random part of the name keeps runs at the same time out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "vornata-bus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "with-bus"));
        Directory.CreateDirectory(Path.Combine(root, "without-bus"));
        // An empty plain file passes as the bus, so the check looks for its presence and does not
        // connect.
        File.WriteAllText(Path.Combine(root, "with-bus", "bus"), "");
        try
        {
            var env = new Dictionary<string, string?>
            {
                ["DBUS_SESSION_BUS_ADDRESS"] = busAddress,
                ["XDG_RUNTIME_DIR"] = runtimeDir is null ? null : Path.Combine(root, runtimeDir),
            };
            var display = new NotifySendDisplay(n => env.GetValueOrDefault(n));
            Assert.Equal(expected, display.HasSessionBus());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void NotifySendIsFoundOnlyOnThePath()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornata-path-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Only PATH has a value. Its first folder does not exist and must be skipped rather
            // than end the search.
            var display = new NotifySendDisplay(n => n == "PATH" ? "/nonexistent" + Path.PathSeparator + dir : null);
            // The folder is on the path but still empty, so nothing is found; once the file exists
            // the same object finds it, which shows that the first result was not remembered.
            Assert.Null(display.FindProgram());
            File.WriteAllText(Path.Combine(dir, "notify-send"), "");
            Assert.Equal(Path.Combine(dir, "notify-send"), display.FindProgram());
            // Found, but without a session bus nothing is started and nothing fails.
            display.Show("title", "text");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
