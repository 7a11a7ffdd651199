using Tunova.UI;

namespace Tunova.Tests.Shell.WebView;

public sealed class ArtistPopupOpenerTests
{
    private readonly GameServices services = new GameServices().Use();

    private sealed class ArtistProbe(List<string> journal) : Popup
    {
        public void Setup(long artistID) => journal.Add($"artist {artistID}");
    }

    private sealed class ArtistPage(List<string> journal) : Popup, IArtistPopup
    {
        public void Setup(long artistID) => journal.Add($"artist {artistID}");
    }

    [Fact]
    public void TheArtistPopupIsOpenedByPathAndSetUpWithTheArtist()
    {
        var shell = new ShellHarness((resources, journal) => resources.Register<Popup>(Global.PATH_POPUP_ARTIST, () => new ArtistPage(journal)));

        var popup = Global.ShowArtistPopup(9_000_000_001);

        Assert.IsType<ArtistPage>(popup);
        Assert.Equal(["start initiated", "artist 9000000001"], shell.Journal);
        Assert.Equal(1, PopupManager.Count());
    }

    [Fact]
    public void WithoutATemplateNothingOpensAndTheShellLogsIt()
    {
        var shell = new ShellHarness();

        Assert.Null(Global.ShowArtistPopup(7));

        Assert.Contains("asserted (SceneNotFound) : popup/artist", shell.Log);
        Assert.Equal(0, PopupManager.Count());
    }

    [Fact]
    public void APopupThatCannotShowAnArtistIsLoggedAndClosed()
    {
        var shell = new ShellHarness((resources, journal) => resources.Register<Popup>(Global.PATH_POPUP_ARTIST, () => new ArtistProbe(journal)));

        Assert.Null(Global.ShowArtistPopup(7));
        shell.Step();

        Assert.Contains(shell.Log, line => line.StartsWith("asserted (ArgumentInvalid) : popup/artist holds a ArtistProbe", StringComparison.Ordinal));
        Assert.Equal(0, PopupManager.Count());
        Assert.DoesNotContain("artist 7", shell.Journal);
    }
}
