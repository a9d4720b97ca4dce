namespace Vornata.Player;

/// <summary>
/// An interface text key, made on the spot to look a text up in the run's <see cref="I18NTable"/>
/// (<c>texts.GetText(new I18NText("CHOOSE_LANGUAGE"))</c>).
/// </summary>
public sealed class I18NText
{
    public readonly string? key;

    public I18NText(string? str)
    {
        key = str;
    }
}
