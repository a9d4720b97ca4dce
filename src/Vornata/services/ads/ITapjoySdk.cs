namespace Vornata.Services;

/// <summary>One content placement of the offer-wall service; its events go to the service's placement listener.</summary>
public interface ITapjoyPlacement
{
    string Name { get; }
    bool IsContentAvailable { get; }
    void RequestContent();
    void ShowContent();
}

/// <summary>A request a placement raises for the application (a purchase or a reward); completed by the receiver.</summary>
public interface ITapjoyActionRequest
{
    void Completed();
}

/// <summary>Placement events; they arrive for every placement and are told apart by its name.</summary>
public interface ITapjoyPlacementListener
{
    void OnRequestSuccess(ITapjoyPlacement placement);
    void OnRequestFailure(ITapjoyPlacement placement, string error);
    void OnContentReady(ITapjoyPlacement placement);
    void OnContentShow(ITapjoyPlacement placement);
    void OnContentDismiss(ITapjoyPlacement placement);
    void OnVideoComplete(ITapjoyPlacement placement);
    void OnVideoError(ITapjoyPlacement placement, string message);
    void OnActionRequest(ITapjoyPlacement placement, ITapjoyActionRequest request);
}

/// <summary>The offer-wall and rewarded-video service; it connects by itself.</summary>
public interface ITapjoySdk
{
    bool IsConnected { get; }
    event Action? ConnectSucceeded;
    void SetUserId(string userId);

    /// <summary>Currency the user earned in the service's content: currency name and amount.</summary>
    event Action<string, int>? EarnedCurrency;
    void ShowDefaultEarnedCurrencyAlert(string currencyName, int amount);

    void SetPlacementListener(ITapjoyPlacementListener listener);
    ITapjoyPlacement CreatePlacement(string name);
}
