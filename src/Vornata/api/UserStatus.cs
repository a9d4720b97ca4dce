namespace Vornata.Api;

/// <summary>Balances and timers of the user, returned under "050001" by most replies.</summary>
[WireMap]
public class UserStatus
{
    [WireKey("point")] public int point { get; set; }
    [WireKey("ticket")] public int ticket { get; set; }
    [WireKey("ruby")] public int ruby { get; set; }
    [WireKey("lang")] public int lang { get; set; }
    /// <summary>Seconds since 1970-01-01 UTC when the next free ticket refill is due.</summary>
    [WireKey("free_ticket_time_stamp")] public int freeTicketTimeStamp { get; set; }
    /// <summary>Seconds since 1970-01-01 UTC when the video bonus is next available.</summary>
    [WireKey("video_bonus_time_stamp")] public int videoBonusTimeStamp { get; set; }
    [WireKey("email")] public string? email { get; set; }
    [WireKey("identifier")] public string? identifier { get; set; }
}
