using System.Globalization;
using Vornata.Api;
using Vornata.Api.Formatters;
using static Vornata.Tests.Formatters.Wire;

namespace Vornata.Tests.Formatters;

/// <summary>How the request records' own fill operations place their values.</summary>
public class RecordBuilderTests
{
    [Fact]
    public void Save_envelope_sends_point_as_chapter_minus_one_and_volumes_as_short_decimals()
    {
        var envelope = new SaveProgressMessages.Envelope();
        envelope.SetDramaId(5);
        envelope.SetEpisodeId(12);
        envelope.SetChapterId(1);
        envelope.SetStoryId(2);
        envelope.SetCommandId(6);
        envelope.SetSaveSlot(1);
        envelope.SetData("{}");
        envelope.SetSystemVolume(1.0f);
        envelope.SetAppVolume(0.5f);

        var decoded = ApiCodec.Decode<SaveProgressMessages.Envelope>(ApiCodec.Encode(envelope))!;
        var progress = decoded.request050004!;
        Assert.Equal(("5", "12", "2", "1", "6", "0", "1"),
            (progress.drama_id, progress.episode_id, progress.story_id, progress.chapter_id, progress.command_id, progress.point, progress.save_slot));
        Assert.Equal(("5", null), (decoded.request050015!.drama_id, decoded.request050015.nickname));
        var volume = decoded.request011006!;
        Assert.Equal(("5", "12", "1", "1", "0.5"), (volume.drama_id, volume.episode_id, volume.chapter_id, volume.systemvol, volume.appvol));
        Assert.StartsWith("93", HexOf(ApiCodec.Encode(envelope)));
    }

    [Fact]
    public void Save_for_chapter_position_zero_sends_point_minus_one()
    {
        var envelope = new SaveProgressMessages.Envelope();
        envelope.SetChapterId(0);
        Assert.Equal("-1", envelope.request050004!.point);
    }

    [Fact]
    public void Load_envelope_always_asks_local_products_for_episode_zero()
    {
        var envelope = new LoadProgressMessages.Envelope();
        envelope.SetDramaId(5);
        envelope.SetEpisodeId(12);
        envelope.SetChapterId(3);
        envelope.SetSaveSlot(1);

        Assert.Equal(("5", "12", "3", "1"), (envelope.request050008!.drama_id, envelope.request050008.episode_id,
            envelope.request050008.chapter_id, envelope.request050008.save_slot));
        Assert.Equal(("5", "0"), (envelope.request080001!.drama_id, envelope.request080001.episode_id));
        Assert.Equal("5", envelope.request050005!.drama_id);
        Assert.Equal("5", envelope.request050014!.drama_id);
    }

    [Fact]
    public void End_chapter_fills_both_sub_requests_but_only_the_save_carries_slot_and_data()
    {
        var request = new Api050017Request();
        request.SetDramaId(1);
        request.SetEpisodeId(9);
        request.SetChapterId(3);
        request.SetStoryId(2);
        request.SetCommandId(7);
        request.SetSaveSlot(1);
        request.SetData("d");

        Assert.Equal(("1", "9", "3"), (request.@params!.drama_id, request.@params.episode_id, request.@params.chapter_id));
        var save = request.request050004!;
        Assert.Equal(("3", "2", "2", "7", "1", "d"), (save.chapter_id, save.point, save.story_id, save.command_id, save.save_slot, save.data));
    }

    [Fact]
    public void Jump_sends_the_episode_twice_and_restart_once()
    {
        var jump = new Api050019Request();
        jump.SetDramaId(4);
        jump.SetEpisodeId(8);
        var restart = new Api050009Request();
        restart.SetDramaId(4);
        restart.SetEpisodeId(8);

        Assert.Equal(("4", "8", "4", "8", "4"), (jump.@params!.drama_id, jump.@params.episode_id,
            jump.request050005!.drama_id, jump.request050005.episode_id, jump.request050014!.drama_id));
        Assert.Equal(("4", "8", "4", "4"), (restart.@params!.drama_id, restart.@params.episode_id,
            restart.request050005!.drama_id, restart.request050014!.drama_id));
    }

    [Fact]
    public void Purchase_sends_the_chapter_only_in_the_purchase_sub_request()
    {
        var request = new LocalProductsRequest();
        request.SetProductKey("k1");
        request.SetProductNum(1);
        request.SetDramaId(5);
        request.SetEpisodeId(12);
        request.SetChapterId(3);

        var buy = request.request080002!;
        Assert.Equal(("k1", "1", "5", "12", "3"), (buy.product_key, buy.product_num, buy.drama_id, buy.episode_id, buy.chapter_id));
        Assert.Equal(("5", "12"), (request.request080001!.drama_id, request.request080001.episode_id));
    }

    [Fact]
    public void Chapter_report_extra_values_never_replace_an_entry()
    {
        var payload = new Api011003Payload();
        payload.SetDramaId(1);
        payload.SetEpisodeId(2);
        payload.SetChapterId(3);
        payload.SetDesc("given");
        payload.AddValues(new Dictionary<string, int> { ["desc"] = 9, ["id"] = 1, ["score"] = -4 });

        Assert.Equal(["id", "drama_id", "episode_id", "chapter_id", "desc", "score"], payload.values!.Keys);
        Assert.Equal(("011003", "given", "-4"), (payload.values["id"], payload.values["desc"], payload.values["score"]));
        Assert.Throws<ArgumentNullException>(() => payload.SetDesc(null!));
        Assert.Throws<ArgumentNullException>(() => new Api020005Payload().SetKeyword(null!));
    }

    [Fact]
    public void Decimal_text_ignores_the_users_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes a minus sign U+2212 and a decimal comma.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
            var exchange = new Api060004Request();
            exchange.SetExchangeAssetNum(-5);
            exchange.SetExchangeAssetGroupId(AssetGroup.Point);
            var save = new SaveProgressMessages.Envelope();
            save.SetAppVolume(0.25f);

            Assert.Equal(("-5", "4"), (exchange.@params!.exchange_asset_num, exchange.@params.exchange_asset_group_id));
            Assert.Equal("0.25", save.request011006!.appvol);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Attached_analytics_replace_any_earlier_upload()
    {
        var request = new UserRequest();
        request.SetAnalytics("first");
        request.SetAnalytics("second");

        string hex = HexOf(ApiCodec.Encode(request));
        Assert.Equal(HexOf(Hex("92" + CommonPart + "82" + Str("id") + Str("011002") + Str("json") + Str("second"))), hex);
    }

    [Fact]
    public void Report_payload_setters_fill_the_nested_report()
    {
        var failed = new Api011004Payload();
        failed.SetRequest("[1]");
        failed.SetResponse("boom");
        var error = new Api011005Payload();
        error.SetCondition("c");
        error.SetType("t");
        error.SetTrace("s");

        Assert.Equal(("011004", "[1]", "boom"), (failed.report!.id, failed.report.request, failed.report.response));
        Assert.Equal(("011005", "c", "t", "s"), (error.report!.id, error.report.condition, error.report.type, error.report.trace));
    }
}
