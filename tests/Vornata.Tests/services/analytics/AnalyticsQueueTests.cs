/*
 * Covers the record queue of AnalyticsService: the JSON form of records, the 10000-character
 * upload limit, the delayed writing to "anl.dat" and the reading back of stored queues. Tests
 * build a service through AnalyticsRig inside a ServiceTestContext, whose frames move the write
 * delay along. A stored file must be in the MemoryFileStore before Create, because the queue is
 * loaded while the service is made. GetPayload leaves the records it returns in the queue; they go
 * when Remove is called with their ids.
 */
using System.Text.Json;
using Data;
using Vornata.Player;
using Vornata.Services;

namespace Vornata.Tests.Services;

public class AnalyticsQueueTests
{
    /// <summary>A metrics record whose upload text is exactly <paramref name="jsonLength"/> characters long.</summary>
    private static MetricsAnalyticsData Metric(int jsonLength)
    {
        // An empty value gives the fixed part of the JSON, 85 characters with an eight-character
        // id, and each "v" adds exactly one. Metric(100) thus gets 15 of them; a length below the
        // fixed part would make the count negative and throw.
        var r = new MetricsAnalyticsData { key = "k", value = "" };
        r.value = new string('v', jsonLength - r.ToJson().Length);
        Assert.Equal(jsonLength, r.ToJson().Length);
        return r;
    }

    private static string[] Ids(string payload) =>
        JsonDocument.Parse(payload).RootElement.GetProperty("list").EnumerateArray()
            .Select(e => e.GetProperty("id").GetString()!).ToArray();

    [Fact]
    public void RecordsHaveEightCharacterIdsAndTheirUploadForm()
    {
        var ids = Enumerable.Range(0, 200).Select(_ => new ReviewAnalyticsData().id).ToArray();
        Assert.All(ids, id => Assert.Matches("^[a-z0-9]{8}$", id));
        // Ids are random, so the test allows a few repeats among the 200 instead of demanding that
        // all differ.
        Assert.True(ids.Distinct().Count() > 190);

        var metric = new MetricsAnalyticsData { id = "abcd1234", episode_id = 2, chapter_id = 3, key = "ad", value = "p;disp;menu" };
        Assert.Equal("""{"id":"abcd1234","type":"metrics","episode_id":2,"chapter_id":3,"key":"ad","value":"p;disp;menu"}""", metric.ToJson());
        Assert.Equal("""{"id":"r0000000","type":"review","star":5}""", new ReviewAnalyticsData { id = "r0000000", star = 5 }.ToJson());
        Assert.Equal("""{"id":"a0000000","type":"asset_download","episode_id":1,"chapter_id":4,"asset_num":12,"ms":950}""",
            new AssetDownloadAnalyticsData { id = "a0000000", episode_id = 1, chapter_id = 4, asset_num = 12, ms = 950 }.ToJson());
        // Unset numbers are written as 0 and unset texts as null; no field is left out.
        Assert.Equal("""{"id":"m0000000","type":"metrics","episode_id":0,"chapter_id":0,"key":null,"value":null}""",
            new MetricsAnalyticsData { id = "m0000000" }.ToJson());
    }

    [Fact]
    public void AnEmptyQueueGivesAnEmptyList()
    {
        using var t = new ServiceTestContext();
        var service = new AnalyticsRig().Create();
        Assert.False(service.HasPending());
        Assert.Equal("""{"list":[]}""", service.GetPayload());
    }

    /// <summary>
    /// The wrapper {"list":[]} takes 11 characters and each further record a comma. 11 + 5000 + 1 +
    /// 4988 = 10000 just fits, while 4989 gives 10001, so the first record goes alone with 5011.
    /// </summary>
    [Theory]
    [InlineData(4988, 2, 10000)]
    [InlineData(4989, 1, 5011)]
    public void TheUploadTakesRecordsInOrderWhileTheyFitTheLimit(int second, int taken, int length)
    {
        using var t = new ServiceTestContext();
        var service = new AnalyticsRig().Create();
        service.AddRecord(Metric(5000));
        service.AddRecord(Metric(second));
        // In the second case this record would still fit beside the first (5011 + 1 + 100), but it
        // is not taken: filling stops at the first record that does not fit, which keeps the
        // order.
        service.AddRecord(Metric(100));
        var payload = service.GetPayload();
        Assert.Equal(length, payload.Length);
        Assert.Equal(taken, Ids(payload).Length);
        Assert.Equal(service.Records.Take(taken).Select(r => r.id), Ids(payload));
    }

    /// <summary>
    /// 9990 characters plus the 11 of the wrapper make 10001, one over the limit. If such a record
    /// stayed at the head of the queue, nothing behind it could be uploaded.
    /// </summary>
    [Fact]
    public void ARecordThatCanNeverFitIsDroppedAndLoggedInsteadOfBlockingTheQueue()
    {
        using var t = new ServiceTestContext();
        var store = new MemoryFileStore();
        // As an earlier run may have stored it: straight into the file, past the add check.
        var huge = Metric(9990);
        var small = Metric(100);
        store.Files["anl.dat"] = AnalyticsQueueCodec.Encode(new List<AnalyticsData> { huge, small })!;

        var service = new AnalyticsRig { Store = store }.Create();
        // Loading keeps the oversized record; it is GetPayload that drops it from the queue and
        // logs the fact.
        Assert.Equal(2, service.Records.Count);
        Assert.Equal(new[] { small.id }, Ids(service.GetPayload()));
        Assert.Equal(new[] { small.id }, service.Records.Select(r => r.id));
        Assert.True(t.LogLines.Contains($"Analytics record {huge.id} (metrics) is too large to upload and was dropped"));

        // On this path the record is refused at once, so the queue still holds just the small one.
        service.AddRecord(Metric(9990));
        Assert.Single(service.Records);
        // The largest record that fits alone is kept and sent alone.
        var fits = Metric(9989);
        service.AddRecord(fits);
        // The small record stands first and would fill the upload without the large one, so it has
        // to go before the large one can be sent. 11 + 9989 = 10000 is exactly the limit.
        service.Remove(new HashSet<string> { small.id });
        Assert.Equal(10000, service.GetPayload().Length);
        Assert.Equal(new[] { fits.id }, Ids(service.GetPayload()));
    }

    /// <summary>
    /// The map turns "X" into "17" for the key "choice" only. Values missing from the map stay as
    /// they are, and several values are joined with ";".
    /// </summary>
    [Theory]
    [InlineData("choice", new[] { "X" }, "17", "17")]
    [InlineData("choice", new[] { "Y" }, "Y", "Y")]
    [InlineData("choice", new[] { "A", "B" }, "A;B", "A")]
    [InlineData("click", new[] { "X" }, "X", "X")]
    public void AChoiceRecordIsMappedThroughTheChapterChoiceMap(string key, string[] values, string stored, string firstAfter)
    {
        using var t = new ServiceTestContext();
        var service = new AnalyticsRig().Create();
        service.SetEpisodeContext(2, 5, new Dictionary<string, string> { ["X"] = "17" });
        var list = values.ToList();
        service.AddMetricsRecord(key, list);
        var record = Assert.IsType<MetricsAnalyticsData>(Assert.Single(service.Records));
        Assert.Equal((2, 5, key, stored), (record.episode_id, record.chapter_id, record.key, record.value));
        // The mapped value is also written back into the caller's list, so after the call the list
        // holds "17" in place of "X".
        Assert.Equal(firstAfter, list[0]);
    }

    /// <summary>
    /// SetEpisodeContext is not called, so there is no map. A null value leaves an empty place
    /// between the separators, which keeps the other values at their positions; a null list throws.
    /// </summary>
    [Fact]
    public void WithoutAChoiceMapNothingIsMappedAndNullValuesCountAsEmpty()
    {
        using var t = new ServiceTestContext();
        var service = new AnalyticsRig().Create();
        service.AddMetricsRecord("choice", new List<string> { "X" });
        service.AddMetricsRecord("ad", new List<string> { "pkg", null!, "menu" });
        Assert.Equal(new[] { "X", "pkg;;menu" }, service.Records.Cast<MetricsAnalyticsData>().Select(r => r.value));
        Assert.Throws<ArgumentNullException>(() => service.AddMetricsRecord("x", null!));
    }

    [Fact]
    public void AssetDownloadAndReviewRecordsCarryTheCurrentPosition()
    {
        using var t = new ServiceTestContext();
        var service = new AnalyticsRig().Create();
        // Recorded before any position is set, so it carries 0 and 0. It keeps them after
        // SetEpisodeContext, since a record takes the position in force when it is added.
        service.AddAssetDownloadRecord(40, 1234);
        service.SetEpisodeContext(3, 1, null);
        service.AddAssetDownloadRecord(7, 99);
        service.AddReviewRecord(4);
        var downloads = service.Records.OfType<AssetDownloadAnalyticsData>().ToArray();
        Assert.Equal((0, 0, 40, 1234), (downloads[0].episode_id, downloads[0].chapter_id, downloads[0].asset_num, downloads[0].ms));
        Assert.Equal((3, 1, 7, 99), (downloads[1].episode_id, downloads[1].chapter_id, downloads[1].asset_num, downloads[1].ms));
        Assert.Equal(4, service.Records.OfType<ReviewAnalyticsData>().Single().star);
    }

    /// <summary>
    /// Each change starts the one-second wait again. The second change comes 0.5 s after the first,
    /// so nine more frames make 1.4 s since the first but 0.9 s since the second, and nothing may
    /// be written yet.
    /// </summary>
    [Fact]
    public void ABurstOfChangesIsWrittenOnceASecondAfterTheLast()
    {
        using var t = new ServiceTestContext();
        var store = new MemoryFileStore();
        var service = new AnalyticsRig { Store = store }.Create();
        service.AddReviewRecord(5);
        t.RunFrames(5, 0.1f);
        service.AddReviewRecord(4);
        var second = t.Runtime.Time.Time;
        t.RunFrames(9, 0.1f);
        Assert.Empty(store.WriteTimes);
        Assert.True(service.IsWritePending);
        t.RunFrames(3, 0.1f);
        var at = Assert.Single(store.WriteTimes);
        // With frames of 0.1 s the write can come up to one frame after the full second; the rest
        // of the range allows for rounding.
        Assert.InRange(at - second, 0.99, 1.11);
        Assert.False(service.IsWritePending);
    }

    [Fact]
    public void RemoveTakesOnlyTheNamedRecordsAndWritesOnlyWhenOneWentAway()
    {
        using var t = new ServiceTestContext();
        var store = new MemoryFileStore();
        var service = new AnalyticsRig { Store = store }.Create();
        // An unknown id and a null set both change nothing, so no write may follow, even after
        // three seconds.
        service.Remove(new HashSet<string> { "nothing1" });
        service.Remove(null);
        t.RunFrames(3, 1f);
        Assert.Empty(store.WriteTimes);

        service.AddReviewRecord(1);
        service.AddReviewRecord(2);
        t.RunFrames(2, 1f);
        // Two records added in the same frame share one write.
        Assert.Single(store.WriteTimes);
        // The set mixes a known id with an unknown one. The known record goes, which brings the
        // second write, and the unknown id is ignored.
        service.Remove(new HashSet<string> { service.Records[0].id, "nothing2" });
        t.RunFrames(2, 1f);
        Assert.Equal(2, store.WriteTimes.Count);
        Assert.Equal(2, Assert.IsType<ReviewAnalyticsData>(Assert.Single(service.Records)).star);
    }

    [Fact]
    public void AfterStopRecordingNothingIsQueuedOrOfferedButRemoveStillWorks()
    {
        using var t = new ServiceTestContext();
        var service = new AnalyticsRig().Create();
        service.AddReviewRecord(3);
        service.StopRecording();
        service.AddReviewRecord(5);
        Assert.Single(service.Records);
        // The earlier record is still in the queue but is no longer offered for upload. Remove
        // must go on working, so that records uploaded before the stop can still be cleared.
        Assert.False(service.HasPending());
        service.Remove(new HashSet<string> { service.Records[0].id });
        Assert.Empty(service.Records);
    }

    [Fact]
    public void FlushChangesNothing()
    {
        using var t = new ServiceTestContext();
        var store = new MemoryFileStore();
        var rig = new AnalyticsRig { Store = store };
        var service = rig.Create();
        service.AddReviewRecord(3);
        t.RunFrames(2, 1f);
        // The one write comes from the added record and was done before this call. Flush adds no
        // write, removes no record and sends no event.
        service.Flush();
        t.RunFrames(2, 1f);
        Assert.Single(store.WriteTimes);
        Assert.Single(service.Records);
        Assert.Empty(rig.Attribution.Events);
    }

    /// <summary>A stored document of exactly the given size: one record padded until the container fits.</summary>
    private static byte[] DocumentOfSize(int size)
    {
        var record = new ReviewAnalyticsData { id = "" };
        // Each round measures the document and lengthens or shortens the id by the difference. A
        // longer id can take more bytes than its letters alone, so one round may miss the size and
        // the next corrects it. Compression is off because a run of equal letters would otherwise
        // shrink and the size would not follow the padding.
        for (var i = 0; i < 8; i++)
        {
            var bytes = BinarySerializer.Serialize(new List<AnalyticsData> { record },
                new SerializeOptions { compression = SerializerCompression.None })!;
            if (bytes.Length == size) return bytes;
            var diff = size - bytes.Length;
            record.id = diff > 0 ? record.id + new string('i', diff) : record.id[..(record.id.Length + diff)];
        }
        throw new InvalidOperationException("no document of that size");
    }

    /// <summary>
    /// The limit includes 100000 itself. One byte more and the stored queue is not loaded, although
    /// its content is well formed.
    /// </summary>
    [Theory]
    [InlineData(100000, 1)]
    [InlineData(100001, 0)]
    public void AStoredQueueIsReadUpTo100000Bytes(int size, int loaded)
    {
        using var t = new ServiceTestContext();
        var store = new MemoryFileStore();
        store.Files["anl.dat"] = DocumentOfSize(size);
        var service = new AnalyticsRig { Store = store }.Create();
        Assert.Equal(loaded, service.Records.Count);
    }

    /// <summary>
    /// Content that cannot be read must not stop the service from being made; it starts with an
    /// empty queue.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x54, 0x42, 0x53, 0x44, 2, 2, 0, 0, 0, 0, 0, 0, 0, 0, 9, 9, 9 })]
    public void AnUnreadableQueueGivesAnEmptyOne(byte[] stored)
    {
        using var t = new ServiceTestContext();
        var store = new MemoryFileStore();
        store.Files["anl.dat"] = stored;
        Assert.Empty(new AnalyticsRig { Store = store }.Create().Records);
    }

    /// <summary>
    /// A null in first place makes the whole stored list count as unusable, even though a good
    /// record follows. A null further back is left out alone, and the record before it is kept.
    /// </summary>
    [Fact]
    public void AStoredListWhoseFirstElementIsMissingGivesAnEmptyQueue()
    {
        using var t = new ServiceTestContext();
        var store = new MemoryFileStore();
        store.Files["anl.dat"] = AnalyticsQueueCodec.Encode(new List<AnalyticsData> { null!, new ReviewAnalyticsData() })!;
        Assert.Empty(new AnalyticsRig { Store = store }.Create().Records);
        store.Files["anl.dat"] = AnalyticsQueueCodec.Encode(new List<AnalyticsData> { new ReviewAnalyticsData(), null! })!;
        Assert.Single(new AnalyticsRig { Store = store }.Create().Records);
    }
}
