using System.Globalization;

namespace Vornata.Api;

/// <summary>Numbers in request parameters travel as text, independent of the user's culture.</summary>
internal static class DecimalText
{
    public static string Of(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Shortest round-trip form: 1.0 gives "1", 0.5 gives "0.5".
    public static string Of(float value) => value.ToString(CultureInfo.InvariantCulture);
}
