using Vornata.Api;

namespace Vornata.Player;

public sealed partial class ApiClient
{
    public void RequestTicketRefill(Action<Api050011Response> onResult, Action<string>? onFailure) =>
        SendRequest(FillHeaders(TicketRefillMessages.HeaderList, null, null, null, null), new Api050011Request(), onResult, onFailure);

    public void RequestVideoBonus(Action<Api050018Response> onResult, Action<string>? onFailure) =>
        SendRequest(FillHeaders(VideoBonusMessages.HeaderList, null, null, null, null), new Api050018Request(), onResult, onFailure);

    /// <summary>Exchanges <paramref name="exchangeAssetNum"/> of one currency for <paramref name="assetNum"/> of the offer's asset.</summary>
    public void RequestExchange(int assetId, int assetNum, AssetGroup exchangeAssetGroup, int exchangeAssetNum,
        Action<Api060004Response> onResult, Action<string>? onFailure)
    {
        var request = new Api060004Request();
        request.SetAssetId(assetId);
        request.SetAssetNum(assetNum);
        request.SetExchangeAssetGroupId(exchangeAssetGroup);
        request.SetExchangeAssetNum(exchangeAssetNum);
        SendRequest(FillHeaders(ExchangeMessages.HeaderList, null, null, null, null), request, onResult, onFailure);
    }

    /// <summary>Resets the saved progress of one episode in one slot.</summary>
    public void ResetGameProgress(int dramaId, int episodeId, int saveSlot, Action<Api050006EmptyResponse> onResult,
        Action<string>? onFailure)
    {
        var payload = new Api050006Payload();
        payload.SetDramaId(dramaId);
        payload.SetEpisodeId(episodeId);
        payload.SetSaveSlot(saveSlot);
        SendRequest(FillHeaders(ResetProgressMessages.HeaderList, null, null, null, null), payload, onResult, onFailure);
    }
}
