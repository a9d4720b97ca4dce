/*
 * Tests the life of queued analytics records from being added, through the stored file, to removal
 * after a login reply. Start builds a fresh service over the same file store, so a second call
 * within a test acts as a restart of the program. Tests run frames between adding records and
 * reading the file or restarting, which lets the service write its queue. FakeLoginClient plays
 * the server's side through IAnalyticsSource: it takes a payload, picks the accepted ids and has
 * them removed.
 */
using System.Text.Json;
using Data;
using Vornata.Player;
using Vornata.Services;

namespace Vornata.Tests.Services;

/// <summary>The records' way to the server and across restarts, with the real file store under the data folder.</summary>
public class AnalyticsUploadTests
{
    /// <summary>
    /// Stands in for the server client until it exists: a login carries the payload when there is one,
    /// and the reply names the records the server took.
    /// </summary>
    private sealed class FakeLoginClient(IAnalyticsSource source)
    {
        /// <summary>
        /// Each payload taken is kept, including that of a login that then fails.
        /// </summary>
        public readonly List<string> Payloads = new();

        /// <summary>
        /// The order follows a real exchange: the payload is taken first, a failure returns before
        /// anything is removed, and the stop header is handled after the removal. The accept
        /// callback gets the sent ids and returns those the server took.
        /// </summary>
        public void Login(Func<string[], IEnumerable<string>> accept, bool fails = false, string? analyticsHeader = null)
        {
            string[]? sent = null;
            // Without pending records no payload is asked for and sent stays null, so such a login
            // removes nothing.
            if (source.HasPending())
            {
                var payload = source.GetPayload();
                Payloads.Add(payload);
                sent = JsonDocument.Parse(payload).RootElement.GetProperty("list").EnumerateArray()
                    .Select(e => e.GetProperty("id").GetString()!).ToArray();
            }
            if (fails) return;
            if (sent is not null) source.Remove(accept(sent).ToHashSet());
            if (analyticsHeader == "0") source.StopRecording();
        }
    }

    private static AnalyticsService Start() => new AnalyticsRig { Store = new LocalAnalyticsFileStore() }.Create();

    [Fact]
    public void QueuedRecordsSurviveARestartInTheStoredFormat()
    {
        using var t = new ServiceTestContext();
        var first = Start();
        first.SetEpisodeContext(1, 2, null);
        first.AddMetricsRecord("click", new List<string> { "ch_end_url" });
        first.AddReviewRecord(5);
        first.AddAssetDownloadRecord(3, 250);
        t.RunFrames(2, 1f);

        var raw = LocalFileStore.ReadBytes("anl.dat");
        Assert.NotNull(raw);
        // The stored file starts with the four characters "TBSD", and the byte at index 5 names
        // the compression.
        Assert.Equal("TBSD"u8.ToArray(), raw![..4]);
        Assert.Equal((byte)SerializerCompression.Deflate, raw[5]);
        Assert.True(File.Exists(Path.Combine(t.DataFolder, "usrdata", "anl.dat")));

        var second = Start();
        // Records are compared by their JSON; the type checks below add that each record comes
        // back as its own class and not just with equal values.
        Assert.Equal(first.Records.Select(r => r.ToJson()), second.Records.Select(r => r.ToJson()));
        Assert.IsType<MetricsAnalyticsData>(second.Records[0]);
        Assert.IsType<AssetDownloadAnalyticsData>(second.Records[2]);
    }

    [Fact]
    public void RecordsConfirmedByALoginReplyLeaveTheFile()
    {
        using var t = new ServiceTestContext();
        var service = Start();
        for (var i = 0; i < 4; i++) service.AddReviewRecord(i + 1);
        var client = new FakeLoginClient(service);
        var keep = service.Records[1].id;

        // The reply confirms every id but the second one, so exactly that record must stay, both
        // in memory and after a restart.
        client.Login(ids => ids.Where(id => id != keep));
        Assert.Equal(new[] { keep }, service.Records.Select(r => r.id));
        t.RunFrames(2, 1f);

        var restarted = Start();
        Assert.Equal(new[] { keep }, restarted.Records.Select(r => r.id));

        // A failed login leaves the records for the next one.
        var again = new FakeLoginClient(restarted);
        again.Login(ids => ids, fails: true);
        Assert.Single(restarted.Records);
        again.Login(ids => ids);
        Assert.Empty(restarted.Records);
        Assert.False(restarted.HasPending());
        t.RunFrames(2, 1f);
        Assert.Empty(Start().Records);
    }

    /// <summary>
    /// 400 records do not fit one payload, so each login sends a part and confirms it before the
    /// next. Comparing the ids in order shows that none is lost, sent twice or moved.
    /// </summary>
    [Fact]
    public void AManyRecordQueueGoesUpInPayloadsOfAtMost10000Characters()
    {
        using var t = new ServiceTestContext();
        var service = Start();
        for (var i = 0; i < 400; i++) service.AddMetricsRecord("ad", new List<string> { "pkg.name." + i, "disp", "menu" });
        var expected = service.Records.Select(r => r.id).ToList();
        var client = new FakeLoginClient(service);
        var received = new List<string>();
        // The limit of 20 logins ends the loop should the queue never run empty.
        for (var n = 0; n < 20 && service.HasPending(); n++)
            client.Login(ids => { received.AddRange(ids); return ids; });

        Assert.True(client.Payloads.Count > 3);
        Assert.All(client.Payloads, p => Assert.InRange(p.Length, 11, 10000));
        Assert.Equal(expected, received);
    }

    [Fact]
    public void TheServerCanStopRecordingForTheRestOfTheRun()
    {
        using var t = new ServiceTestContext();
        var service = Start();
        service.AddReviewRecord(2);
        service.AddReviewRecord(3);
        var client = new FakeLoginClient(service);
        // Only the first record (2 stars) is confirmed, and the "0" header stops recording in the
        // same reply.
        client.Login(ids => ids.Take(1), analyticsHeader: "0");
        service.AddReviewRecord(4);
        // The record with 4 stars was not taken. The one with 3 stars is still held, yet
        // HasPending is false because a stopped service offers nothing to send.
        Assert.Single(service.Records);
        Assert.False(service.HasPending());
        t.RunFrames(2, 1f);
        // The next run records again and sends what is left.
        var next = Start();
        Assert.True(next.HasPending());
        Assert.Equal(3, Assert.IsType<ReviewAnalyticsData>(Assert.Single(next.Records)).star);
    }

    [Fact]
    public void AQueueTooLargeForItsFileLosesItsOldestRecordsAndStaysLoadable()
    {
        using var t = new ServiceTestContext();
        var service = Start();
        // A fixed seed gives the same records on every run.
        var random = new Random(7);
        // Random text from 62 symbols carries about 5.95 bits per character. 160 records of 1000
        // characters therefore need roughly 119000 bytes even when compressed, which is above the
        // 100000 the file may have.
        const string letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        for (var i = 0; i < 160; i++)
        {
            var noise = new string(Enumerable.Range(0, 1000).Select(_ => letters[random.Next(letters.Length)]).ToArray());
            service.AddMetricsRecord("click", new List<string> { noise });
        }
        var newest = service.Records[^1].id;
        t.RunFrames(2, 1f);

        var stored = LocalFileStore.ReadBytes("anl.dat");
        Assert.NotNull(stored);
        Assert.InRange(stored!.Length, 1, 100000);
        // At most 159 of the 160 records may remain, so at least one was dropped, and the newest
        // must be among those kept.
        Assert.InRange(service.Records.Count, 1, 159);
        Assert.Equal(newest, service.Records[^1].id);
        Assert.True(t.LogLines.Contains("oldest records dropped"));

        var restarted = Start();
        // The queue in memory is trimmed together with the file, so a restart finds the same
        // records.
        Assert.Equal(service.Records.Select(r => r.id), restarted.Records.Select(r => r.id));
    }

    /// <summary>
    /// Two separate writes are needed: the second turns the state with one record into the backup.
    /// </summary>
    [Fact]
    public void ADamagedFileFallsBackToItsBackup()
    {
        using var t = new ServiceTestContext();
        var service = Start();
        service.AddReviewRecord(1);
        t.RunFrames(2, 1f);
        service.AddReviewRecord(2);
        t.RunFrames(2, 1f);
        var path = Path.Combine(t.DataFolder, "usrdata", "anl.dat");
        var bytes = File.ReadAllBytes(path);
        // Flipping the bits of the last byte damages only the current file. The restart then finds
        // the backup, which has the first record but not the second.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        Assert.Equal(new[] { 1 }, Start().Records.Cast<ReviewAnalyticsData>().Select(r => r.star));
    }
}
