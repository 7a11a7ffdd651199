using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>A button that plays its button sound through the shell's sound-effect player on every click.</summary>
public class SoundButton(string name = "") : Button(name)
{
    public Sfx Sfx { get; set; } = Sfx.BUTTON;

    protected override void OnClicked()
    {
        SceneManager.PlaySfx(Sfx == Sfx.PLAYBUTTON ? Constants.SFX_PATH_PLAYBTN : Constants.SFX_PATH_BUTTON);
        base.OnClicked();
    }
}
