using System.Globalization;
using Vornata.Api;

namespace Vornata.Player;

public sealed partial class GameServerApi
{
    /// <summary>Claims the free ticket refill; the flag says whether the server refilled.</summary>
    public void RequestTicketRefill(Action<bool, PlayerStatus?> onFinished, Action<string> onFailure) =>
        client.RequestTicketRefill(reply => onFinished(reply.refill, ConvertUserStatus(reply.status)), onFailure);

    /// <summary>Claims the bonus of a watched rewarded video; the flag says whether the server granted it.</summary>
    public void RequestVideoBonus(Action<bool, PlayerStatus?> onFinished, Action<string> onFailure) =>
        client.RequestVideoBonus(reply => onFinished(reply.has_bonus, ConvertUserStatus(reply.status)), onFailure);

    /// <summary>Exchanges currency by the offer at position <paramref name="offerId"/> of the login's exchange list.</summary>
    public void RequestExchange(string? offerId, Action<PlayerStatus?> onFinished, Action<string> onFailure)
    {
        ShopExchangeItem? item = null;
        if (int.TryParse(offerId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index)
            && exchangeItems is not null && index >= 0 && index < exchangeItems.Count)
            item = exchangeItems[index];
        if (item is null)
        {
            onFailure("Product with id " + offerId + " not Found");
            return;
        }
        client.RequestExchange(item.asset_id, item.asset_num, item.ex_asset_group_id, item.ex_asset_num,
            reply => onFinished(ConvertUserStatus(reply.status)), onFailure);
    }

    /// <summary>The application's currency of a server asset group; -1 for one it does not know.</summary>
    internal static CurrencyKind ToCurrency(AssetGroup group) => group switch
    {
        AssetGroup.Ruby => CurrencyKind.Ruby,
        AssetGroup.Ticket => CurrencyKind.Ticket,
        AssetGroup.Point => CurrencyKind.Point,
        _ => (CurrencyKind)(-1),
    };
}
