namespace Vornata.Api;

/// <summary>Balances and timers of the user, returned under "050001" by most replies.</summary>
public class UserStatus
{
    public int point { get; set; }
    public int ticket { get; set; }
    public int ruby { get; set; }
    public int lang { get; set; }
    /// <summary>Seconds since 1970-01-01 UTC when the next free ticket refill is due.</summary>
    public int freeTicketTimeStamp { get; set; }
    /// <summary>Seconds since 1970-01-01 UTC when the video bonus is next available.</summary>
    public int videoBonusTimeStamp { get; set; }
    public string? email { get; set; }
    public string? identifier { get; set; }
}
