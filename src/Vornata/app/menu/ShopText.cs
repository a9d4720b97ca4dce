using System.Globalization;
using Vornata.Runtime.Core;

namespace Vornata.Player.UI;

internal static class ShopText
{
    /// <summary>The translated format of <paramref name="key"/> with the amount as {0}; a broken format shows as it is.</summary>
    public static string FormatAmount(I18NTable texts, string key, int amount)
    {
        var format = texts.GetText(new I18NText(key));
        try { return string.Format(CultureInfo.InvariantCulture, format, amount); }
        catch (FormatException)
        {
            Log.Warning("Text cannot take an amount: " + format);
            return format;
        }
    }
}
