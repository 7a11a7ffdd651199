namespace Tunova.Scenes;

/// <summary>What a screen asks of the shell while it is current; a test asks whether every bit of a mask is set.</summary>
[Flags]
public enum SceneFlags
{
    None = 0,

    /// <summary>The menu music runs; without it the music player is paused.</summary>
    PlayBGM = 1,

    /// <summary>The status bar is shown, unless the topmost popup hides it.</summary>
    ShowStatusBar = 2,

    /// <summary>The bottom menu bar is shown.</summary>
    ShowMenuBar = 4,
}
