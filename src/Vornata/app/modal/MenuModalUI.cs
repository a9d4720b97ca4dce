using System.Globalization;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player.UI;

/// <summary>The menu's dialog host, with one shared view per kind of menu dialog.</summary>
public sealed class MenuModalUI : ModalUI
{
    public required ModalList _list;
    public required ModalInput _input;
    public required ModalConfirm _confirm;
    public required ModalPrize _prizeRuby;
    public required ModalNotEnoughRuby _notEnoughRuby;
    public required ModalNotEnoughTicket _notEnoughTicket;
    public required ModalReview _review;
    public required ModalAd _ad;
    public required I18NTable _texts;

    /// <summary>A choice from <paramref name="options"/>; null when the list is closed without one.</summary>
    public void ShowList(string? message, IReadOnlyList<string> options, Action<string?>? onResult)
    {
        var close = new ClosingCallback<string?>(this, onResult);
        close.entry = PushModal(new ListModalRequest(_list, message, options, true, close.Invoke));
    }

    /// <summary>A typed name; null when closed without input, which only <paramref name="allowClose"/> permits.</summary>
    public void ShowNameInput(string? message, string? value, int maxLength, bool allowClose, Action<string?>? onResult)
    {
        var close = new ClosingCallback<string?>(this, onResult);
        close.entry = PushModal(new InputModalRequest(_input, message, value, maxLength, allowClose, close.Invoke));
    }

    public void ShowConfirm(string? caption, string? text, Action<bool>? onResult)
    {
        var close = new ClosingCallback<bool>(this, onResult);
        close.entry = PushModal(new ConfirmModalRequest(_confirm, caption, text, close.Invoke));
    }

    public void ShowLoginBonus(int rubies, Action? onOK) =>
        ShowPrize("LOGIN_BONUS_TITLE", rubies == 1 ? "LOGIN_BONUS_RUBY_MESSAGE" : "LOGIN_BONUS_RUBIES_MESSAGE", rubies, onOK);

    public void ShowEpisodeBonus(int rubies, Action? onOK) =>
        ShowPrize("CHAPTER_COMPLETE_BONUS_TITLE",
            rubies == 1 ? "CHAPTER_COMPLETE_BONUS_RUBY_MESSAGE" : "CHAPTER_COMPLETE_BONUS_RUBIES_MESSAGE", rubies, onOK);

    private void ShowPrize(string captionKey, string messageKey, int rubies, Action? onOK)
    {
        var caption = _texts.GetText(new I18NText(captionKey));
        var message = FormatCount(_texts.GetText(new I18NText(messageKey)), rubies);
        var close = new ClosingCallback(this, onOK);
        close.entry = PushModal(new PrizeModalRequest(_prizeRuby, caption, message, close.Invoke));
    }

    /// <summary>The text with the count as {0}; a translation with broken braces is shown as it is rather than failing the bonus.</summary>
    internal static string FormatCount(string text, int count)
    {
        try { return string.Format(CultureInfo.InvariantCulture, text, count); }
        catch (FormatException)
        {
            Log.Warning("Text cannot take a count: " + text);
            return text;
        }
    }

    public void ShowNotEnoughRuby(string? message, Action<bool>? onResult) =>
        ShowShortage(_notEnoughRuby, message ?? _texts.GetText(new I18NText(ModalLayout.NotEnoughRubyKey)), onResult);

    public void ShowNotEnoughTicket(string? message, Action<bool>? onResult) =>
        ShowShortage(_notEnoughTicket, message ?? _texts.GetText(new I18NText(ModalLayout.NotEnoughTicketKey)), onResult);

    private void ShowShortage(ModalNotEnoughRuby view, string message, Action<bool>? onResult)
    {
        var close = new ClosingCallback<bool>(this, onResult);
        close.entry = PushModal(new NotEnoughCurrencyModalRequest(view, message, close.Invoke));
    }

    /// <summary>The number of stars chosen; 0 when closed without a rating.</summary>
    public void ShowReview(Action<int>? onOK)
    {
        var close = new ClosingCallback<int>(this, onOK);
        close.entry = PushModal(new ReviewModalRequest(_review, close.Invoke));
    }

    /// <summary>
    /// A picture advert: true when taken, false when closed. The dialog owns the picture from here on and
    /// releases it after the answer; without a picture the answer is false at once.
    /// </summary>
    public void ShowAd(Texture? texture, Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (texture is null)
        {
            onResult(false);
            return;
        }
        var close = new ClosingCallback<bool>(this, onResult, texture.Destroy);
        close.entry = PushModal(new AdModalRequest(_ad, texture, close.Invoke));
    }
}
