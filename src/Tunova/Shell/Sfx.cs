namespace Tunova.UI;

/// <summary>The button sounds.</summary>
public enum Sfx
{
    /// <summary>"snd/button_click".</summary>
    BUTTON = 0,

    /// <summary>"snd/button_play".</summary>
    PLAYBUTTON = 1,
}
