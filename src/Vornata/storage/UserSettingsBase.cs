namespace Vornata.Player;

/// <summary>The options the story player itself uses.</summary>
public class UserSettingsBase
{
    public float masterVolume;
    public float textBackgroundAlpha;
    public float autoSpeed;
    public bool typingAnimation;

    public UserSettingsBase()
    {
        masterVolume = 1f;
        textBackgroundAlpha = 0.6f;
        autoSpeed = 0.5f;
        typingAnimation = true;
    }
}
