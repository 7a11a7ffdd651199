/*
 * Clicks a sound button in the shell and checks that the clip belonging to its Sfx value plays on
 * the scene manager's effects player.
 */
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UI.Controls;

namespace Tunova.Tests.Controls;

public sealed class SoundButtonTests
{
    private readonly GameServices services = new GameServices().Use();

    [Theory]
    [InlineData(Sfx.BUTTON, Constants.SFX_PATH_BUTTON)]
    [InlineData(Sfx.PLAYBUTTON, Constants.SFX_PATH_PLAYBTN)]
    public void AClickPlaysTheButtonsSoundOnTheEffectsPlayer(Sfx sfx, string path)
    {
        var shell = new ShellHarness();
        var clicks = 0;
        var button = shell.Host.Root.Add(new SoundButton("Play") { Sfx = sfx });
        // Counts the clicks, to show that playing the sound neither swallows the button's own
        // event nor raises it twice.
        button.Clicked += () => clicks++;

        shell.Host.Click("Play");

        var player = shell.Manager.SfxPlayer!;
        Assert.Equal(path, player.Clip!.Name);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, clicks);
    }
}
