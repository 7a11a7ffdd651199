namespace Tunova.UI;

/// <summary>Paths and tunables the shell and the screens share; every screen, popup and sound path is a resource path.</summary>
public static class Constants
{
    public const string BGM_PATH_DEFAULT = "snd/bgm";
    public const string BGM_PATH_LOGIN = "snd/bgm_tabtostart";
    public const string SFX_PATH_BUTTON = "snd/button_click";
    public const string SFX_PATH_PLAYBTN = "snd/button_play";
    public const string PATH_POPUP_SYNC = "popup/sync2";
    public const string PATH_POPUP_EVENT = "popup/event";

    /// <summary>How far the radial wipe moves per second, as a fraction of the whole: it closes or opens in 0.5 s.</summary>
    public const float RADIAL_SPEED = 2;

    /// <summary>Whether the way into a play closes the radial wipe first.</summary>
    public const bool USE_RADIAL_FADEFX_FOR_SCENEPLAY = true;
}
