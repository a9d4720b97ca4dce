using Vornata.Api;

namespace Vornata.Player;

public sealed partial class ApiClient
{
    /// <summary>Buys a product with in-game currency; the reply lists the products again with their owned counts.</summary>
    public void RequestLocalPurchase(string? productKey, int count, int dramaId, int episodeId, int chapterId,
        Action<LocalProductsResponse> onResult, Action<string>? onError)
    {
        var request = new LocalProductsRequest();
        request.SetProductKey(productKey);
        request.SetProductNum(count);
        request.SetDramaId(dramaId);
        request.SetEpisodeId(episodeId);
        request.SetChapterId(chapterId);
        SendRequest(FillHeaders(LocalPurchaseMessages.HeaderList, null, null, null, null), request, onResult, onError);
    }

    /// <summary>The shop's products and exchanges on their own (the login carries the same lists).</summary>
    public void Send060001(Action<Api060001Response> onResult, Action<string>? onError) =>
        SendRequest(FillHeaders(ShopProductMessages.HeaderList, null, null, null, null), new Api060001Payload(), onResult, onError);
}
