using Vornata.Api;
namespace Vornata.Player;

/// <summary>The token service's answer to the password grant; only the access token is used.</summary>
public sealed class OAuthToken
{
    public int isInit;
    public string tokenType = "";
    public int expiresIn;
    public string accessToken = "";
    public string refreshToken = "";

    // The token is a credential: no text form of the record shows it.
    public override string ToString() => nameof(OAuthToken);
}
