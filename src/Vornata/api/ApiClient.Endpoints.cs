using Vornata.Api;
namespace Vornata.Player;

public sealed partial class ApiClient
{
    /// <summary>The login: eleven sub-calls in one request, the analytics upload riding along when waiting.</summary>
    public void Login(string? userName, string? packageName, string? referrer, string? constantsVersion,
        string? deviceName, string? countryCode, Action<LoginMessages.Response> onResult, Action<string>? onError)
    {
        var headers = FillHeaders(LoginMessages.HeaderList, referrer, packageName, deviceName, countryCode);
        var envelope = new LoginMessages.Envelope();
        envelope.SetAccountId(userName);
        envelope.SetPackageName(packageName);
        envelope.SetConstantsVersion(constantsVersion);
        envelope.SetAppType(appType);
        SendRequest(headers, envelope, onResult, onError);
    }

    public void GetUserStatus(Action<UserResponse> onResult, Action<string>? onFailure) =>
        SendRequest(FillHeaders(UserStatusMessages.HeaderList, null, null, null, null), new UserRequest(), onResult, onFailure);

    /// <summary>Reports a failed request to the server; a failure of the report itself calls nobody.</summary>
    public void ReportRequestError(string? request, string? response, Action onResult)
    {
        var payload = new Api011004Payload();
        payload.SetRequest(request);
        payload.SetResponse(response);
        SendRequest(FillHeaders(ErrorReportMessages.HeaderList, null, null, null, null), payload, onResult, null);
    }

    public void DownloadLanguageList(string? packageName, Action<Api070001Response> onResult, Action<string>? onFailure)
    {
        var payload = new Api070001Payload();
        payload.SetAppTypeId(appType);
        SendRequest(FillHeaders(LanguageListMessages.HeaderList, null, packageName, null, null), payload, onResult, onFailure);
    }

    public void SetLanguage(int languageId, Action<Api050007Response> onResult, Action<string>? onFailure)
    {
        var request = new Api050007Request();
        request.SetLanguageId(languageId);
        SendRequest(FillHeaders(SetLanguageMessages.HeaderList, null, null, null, null), request, onResult, onFailure);
    }

    public void DownloadResourcesList(int dramaId, string? packageName, List<string>? hashList,
        Action<Api020002Response> onResult, Action<string>? onFailure)
    {
        var payload = new Api020002Payload();
        payload.SetDramaId(dramaId);
        payload.SetPackageName(packageName);
        payload.SetHashList(hashList);
        SendRequest(FillHeaders(ResourcesListMessages.HeaderList, null, null, null, null), payload, onResult, onFailure);
    }

    public void DownloadI18N(int languageId, Action<Api070002Response> onResult, Action<string>? onError)
    {
        var payload = new Api070002Payload();
        payload.SetLanguageId(languageId);
        SendRequest(FillHeaders(I18NMessages.HeaderList, null, null, null, null), payload, onResult, onError);
    }

    public void Send020001(int dramaId, Action<Api020001Response> onResult, Action<string>? onError)
    {
        var payload = new Api020001Payload();
        payload.SetDramaId(dramaId);
        SendRequest(FillHeaders(DramaInfoMessages.HeaderList, null, null, null, null), payload, onResult, onError);
    }

    public void Send020007(int dramaId, int serial, Action<Api020007Response> onResult, Action<string>? onError)
    {
        var payload = new Api020007Payload();
        payload.SetDramaId(dramaId);
        payload.SetSerial(serial);
        SendRequest(FillHeaders(Api020007Messages.HeaderList, null, null, null, null), payload, onResult, onError);
    }
}
