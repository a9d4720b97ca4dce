using System.Globalization;
using Vornata.Runtime.Core;
using Vornata.Runtime.UI;

namespace Vornata.Player.UI;

/// <summary>The menu header: ruby and ticket balances and the countdown to the next free ticket.</summary>
public sealed class ShopHeaderUI : Behavior
{
    internal UiLabel _ruby = null!;
    internal UiLabel _ticket = null!;
    internal Actor _rubyRect = null!;
    internal Actor _ticketRect = null!;
    internal CountdownLabelUI _counter = null!;

    public void SetRubies(int value) => _ruby.Text = value.ToString(CultureInfo.InvariantCulture);

    public void SetTickets(int value) => _ticket.Text = value.ToString(CultureInfo.InvariantCulture);

    public void SetTicketRefillTime(int secondsLeft) => _counter.Timer = secondsLeft;

    public int GetTicketRefillTime() => _counter.Timer;

    public void SetVisible(bool value) => Actor.SetActive(value);

    public bool RubyBoxVisible
    {
        set => _rubyRect.SetActive(value);
    }

    public bool TicketBoxVisible
    {
        set => _ticketRect.SetActive(value);
    }
}
