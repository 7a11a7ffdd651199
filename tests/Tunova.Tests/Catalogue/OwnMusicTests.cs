/*
 * Works the add-music popup, the "mine" tab and the track page's remove button through clicks and
 * typed text, then compares what the screens say with what the fake service recorded. A test first
 * prepares files with Write and the job's answers with music.Script, or puts a track straight into
 * music.Own, and then opens the popup through OpenPicker. The popup uploads the file and polls the
 * job; a scripted "done" adds the track to music.Own, from which the "mine" list is answered.
 * Answers arrive over several steps, so results are awaited with StepUntil, while checks that
 * nothing happens let some time pass first.
 */
using R3;
using Tunova.Engine.Input;
using Tunova.Tests.Shell;
using Tunova.UI;
using static Tunova.Tests.Catalogue.FakeMusicService;

namespace Tunova.Tests.Catalogue;

/// <summary>
/// "Add your music", the "My music" tab and removing an own track, on the real shell against the test service with
/// its own-music endpoints answered by <see cref="FakeMusicService"/>. The music folder is a temporary one, named by
/// the environment variable the game reads.
/// </summary>
public sealed class OwnMusicTests : IAsyncLifetime
{
    private readonly GameServices services = new GameServices().Use();

    private readonly FakeMusicService music = new();
    /// <summary>
    /// Read in a field initializer, before InitializeAsync overwrites the variable, so that
    /// DisposeAsync can put the earlier value back.
    /// </summary>
    private readonly string? keptFolder = Environment.GetEnvironmentVariable(MusicFiles.FOLDER_VARIABLE);
    private readonly string folder = Directory.CreateTempSubdirectory("tunova-music-").FullName;
    private CatalogueHarness app = null!;

    public async Task InitializeAsync()
    {
        // Set before the harness starts, so that no part of the game can read the earlier folder.
        Environment.SetEnvironmentVariable(MusicFiles.FOLDER_VARIABLE, folder);
        app = await CatalogueHarness.StartAsync(configure: music.AddTo);
    }

    public async Task DisposeAsync()
    {
        // The app goes first, so that it no longer uses the folder when the folder is deleted.
        await app.DisposeAsync();
        // If the variable was not set before, keptFolder is null and this call removes the
        // variable again.
        Environment.SetEnvironmentVariable(MusicFiles.FOLDER_VARIABLE, keptFolder);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ThePickerListsTheAudioFilesUnderTheMusicFolderSortedWithSizesAndARowFillsThePath()
    {
        // 3 MB and 400 KB are 3.39 MB, shown as "3.4 MB". The 2000 bytes below are 1.95 KB, shown
        // as "2 KB", and 10 bytes still show as "1 KB".
        Write("b side.mp3", 3 * 1024 * 1024 + 400 * 1024);
        Write("Album/a.OGG", 2000);
        Write("c.wav", 10);
        // This file and the next three must stay off the list: two are not audio, one is in a
        // folder whose name starts with a dot, and one lies eight folders down.
        Write("notes.txt", 10);
        Write("Album/cover.jpg", 10);
        Write(".hidden/d.mp3", 10);
        Write("1/2/3/4/5/6/7/8/deep.mp3", 10);

        var popup = OpenPicker();

        Assert.Equal([Path.Combine("Album", "a.OGG"), "b side.mp3", "c.wav"], popup.Files.Select(f => f.Name));
        Assert.Equal(["2 KB", "3.4 MB", "1 KB"], popup.Rows.Select(row => ((Engine.Views.Text)row.Find("TextSize")!).Value));
        Assert.False(popup.TextNoFiles.ActiveSelf);
        // The rows show names relative to the music folder, but a click fills in the full path.
        app.Host.Click(popup.Rows[1].Path);
        Assert.Equal(Path.Combine(folder, "b side.mp3"), popup.InputPath.Value);
    }

    [Fact]
    public void AnEmptyMusicFolderSaysSoAndAKeyboardPathStillWorks()
    {
        var popup = OpenPicker();
        Assert.Empty(popup.Rows);
        Assert.True(popup.TextNoFiles.ActiveSelf);
        Assert.Contains(folder, popup.TextNoFiles.Value, StringComparison.Ordinal);
    }

    [Theory]
    // what is typed (below the music folder), the file made there (size, -1 for none), the refusal's key
    [InlineData("missing.mp3", -1L, "popup.addmusic.error.notfile")]
    [InlineData("Album", -1L, "popup.addmusic.error.notfile")]
    [InlineData("song.flac", 100L, "popup.addmusic.error.notaudio")]
    [InlineData("long.wav", 200L * 1024 * 1024 + 1, "popup.addmusic.error.toobig")]
    public void ATypedPathThatCannotBeSentIsRefusedOnTheSpotAndNothingIsSent(string typed, long size, string key)
    {
        // Made in every case, so that typing "Album" meets a real folder and not a missing name.
        Directory.CreateDirectory(Path.Combine(folder, "Album"));
        if (size >= 0)
        {
            Write(typed, size);
        }
        var popup = OpenPicker();

        popup.InputPath.Focus();
        app.Host.Type(typed);
        app.Host.Press(Key.Enter);
        // Gives a wrongly started upload time to reach the service before its absence is checked.
        app.StepFor(TimeSpan.FromSeconds(0.3));

        // 200 is the limit in MB. The too-big case is a single byte over it: 200 * 1024 * 1024 + 1
        // = 209,715,201.
        Assert.Equal(TrackText.Format(key, 200), popup.TextWarning.Value);
        Assert.True(popup.GroupPick.ActiveSelf);
        Assert.Empty(music.Uploads);
    }

    [Fact]
    public void AnUploadGoesThroughEachStateAndOpensTheNewTracksPageAndMyMusicShowsIt()
    {
        var track = app.Tracks["Neon Harbour"];
        // Each poll takes the next state. The "done" answer carries a real catalogue ID, so the
        // page that opens afterwards can load that track.
        music.Script(State("queued", 0), State("decoding", 0.1), State("analysing", 0.4), State("writing", 0.8), State("done", 1, track));
        Write("Album/my song.mp3", 5000);
        app.Shell.Load(SceneTracks2.PATH, new Dictionary<string, object?> { ["tab"] = "mine" });
        var screen = (SceneTracks2)app.Current!;
        // music.Own is still empty here, so the tab has to show its empty text before the upload
        // fills it.
        app.StepUntil(() => screen.TrackList.Count.Value == 0);
        Assert.True(screen.TextEmpty.ActiveSelf);
        Assert.Equal(SceneManager.L["scene.tracks.empty.mine"], screen.TextEmpty.Value);

        var popup = OpenPicker();
        popup.InputPath.Focus();
        app.Host.Type("Album/my song.mp3");
        app.Host.Press(Key.Enter);
        var seen = new List<string>();
        app.StepUntil(() =>
        {
            // The condition doubles as a recorder: each time it is evaluated it notes the state
            // text if that differs from the last one noted.
            if (seen.Count == 0 || seen[^1] != popup.TextState.Value)
            {
                seen.Add(popup.TextState.Value);
            }
            return app.Popup<PopupTrack2>() is { GroupBase.ActiveSelf: true };
        });

        Assert.Equal(("my song.mp3", 5000L), Assert.Single(music.Uploads));
        var states = new[] { "queued", "decoding", "analysing", "writing" }.Select(s => SceneManager.L["popup.addmusic.state." + s]).ToList();
        // The filter drops the upload percentages and any other text. Distinct keeps first
        // appearances in order, so a state that is skipped or out of turn fails here.
        Assert.Equal(states, seen.Where(states.Contains).Distinct());
        // The format is filled with an empty number and its closing percent sign cut off, which
        // leaves the part shared by every upload percentage.
        Assert.StartsWith(TrackText.Format("popup.addmusic.state.upload", "").TrimEnd('%'), seen[0], StringComparison.Ordinal);
        Assert.True(popup.IsClosed);
        var page = app.Popup<PopupTrack2>()!;
        Assert.Equal(track, page.ProductInfo!.ID);
        Assert.True(page.ButtonRemove.ActiveSelf);
        // The scene is not loaded again, so the open tab has to pick up the new track by itself.
        app.StepUntil(() => screen.TrackList.Count.Value == 1);
        Assert.False(screen.TextEmpty.ActiveSelf);
    }

    [Theory]
    // the upload's refusal (none: taken), the job's last answer, what the popup says
    [InlineData(null, "failed", "the file is silent", "the file is silent")]
    [InlineData(null, "failed", null, "popup.addmusic.state.failed")]
    [InlineData("files over 200 MB are refused", null, null, "files over 200 MB are refused")]
    public void ARefusedUploadOrAFailedJobShowsTheServicesMessageWithAWayBack(string? refusal, string? state, string? message, string expected)
    {
        music.UploadRefusal = refusal;
        // A refused upload gets no job ID, so there is nothing to script for it.
        if (state != null)
        {
            music.Script(State("decoding", 0.2), State(state, 0.2, null, message));
        }
        Write("x.wav", 1000);
        var popup = OpenPicker();
        Assert.True(popup.Send("x.wav"));
        app.StepUntil(() => popup.ButtonBack.ActiveSelf);

        // An expected value starting with "popup." is a text key to look up, used when the service
        // gives no message; anything else is the service's own wording, shown unchanged.
        Assert.Equal(expected.StartsWith("popup.", StringComparison.Ordinal) ? SceneManager.L[expected] : expected, popup.TextState.Value);
        Assert.Single(music.Uploads);
        Assert.Null(app.Popup<PopupTrack2>());
        app.Host.Click(popup.ButtonBack.Path);
        Assert.True(popup.GroupPick.ActiveSelf);
        // Going back must leave the popup able to send the same file again.
        Assert.True(popup.Send("x.wav"));
    }

    [Fact]
    public void PollsTheServiceDoesNotAnswerForAWhileAreWaitedThrough()
    {
        var track = app.Tracks["Neon Harbour"];
        music.Script(State("analysing", 0.5), State("done", 1, track));
        // Six polls of three attempts each go unanswered: a service restarting for some seconds.
        music.Outage = 18;
        Write("x.wav", 1000);
        var popup = OpenPicker();
        popup.Send("x.wav");

        app.StepUntil(() => app.Popup<PopupTrack2>() is { GroupBase.ActiveSelf: true });

        Assert.Equal(track, app.Popup<PopupTrack2>()!.ProductInfo!.ID);
        // The fake counts unanswered polls as well: 18 answered with 503, one "analysing" and one
        // "done" make 20. The 503 answers use up no scripted state.
        Assert.True(music.Polls >= 20);
    }

    [Fact]
    public void ClosingThePopupStopsThePolling()
    {
        // The last scripted answer repeats, so this job never finishes and only closing the popup
        // can end the polling.
        music.Script(State("analysing", 0.5));
        Write("x.wav", 1000);
        var popup = OpenPicker();
        popup.Send("x.wav");
        app.StepUntil(() => music.Polls >= 2);
        app.Host.Click(popup.ButtonClose.Path);
        app.Host.Step(2);
        var polls = music.Polls;
        app.Host.StepSeconds(3);
        app.StepFor(TimeSpan.FromSeconds(0.3));
        // One more poll is allowed, since a request may already have been on its way when the
        // popup closed.
        Assert.InRange(music.Polls, polls, polls + 1);
        Assert.Null(app.Popup<PopupAddMusic>());
    }

    [Fact]
    public void EveryChartOfTheirOwnMusicIsOpenWhateverThePlayersLevel()
    {
        // Paper Moons is free and its hard chart opens only at level 16; made the player's own, it is open at level 1.
        music.Own[app.Tracks["Paper Moons"]] = true;

        var page = app.OpenTrack("Paper Moons", 2);
        // Waits for either outcome, so a locked chart fails at the checks below and not as a wait
        // that runs out.
        app.StepUntil(() => page.ButtonPlay.Interactable || page.LockMark.ActiveSelf);

        Assert.False(page.LockMark.ActiveSelf);
        Assert.True(page.ButtonPlay.Interactable);
    }

    [Fact]
    public void RemoveAsksAndSendsOneDeleteThenClosesThePageAndMyMusicFollows()
    {
        var own = app.Tracks["Neon Harbour"];
        music.Own[own] = true;
        Assert.False(app.OpenTrack("Copper Sky").ButtonRemove.ActiveSelf);
        app.Popup<PopupTrack2>()!.Close();
        app.Shell.Load(SceneTracks2.PATH, new Dictionary<string, object?> { ["tab"] = "mine" });
        var screen = (SceneTracks2)app.Current!;
        app.StepUntil(() => screen.TrackList.Count.Value == 1);
        // Counts the change notices from here on; the using declaration ends the subscription when
        // the test returns.
        var changes = 0;
        using var counting = OwnMusic.Changed.Subscribe(_ => changes++);

        var page = app.OpenTrack("Neon Harbour");
        Assert.True(page.ButtonRemove.ActiveSelf);
        app.Host.Click(page.ButtonRemove.Path);
        app.StepUntil(() => app.Popup<PopupYesNo>() != null);
        app.Host.Click(app.Popup<PopupYesNo>()!.ButtonNo.Path);
        // Leaves time for a DELETE to arrive, so that the empty queue really shows that "No" sent
        // nothing.
        app.StepFor(TimeSpan.FromSeconds(0.3));
        Assert.Empty(music.Deletes);
        Assert.False(page.IsClosed);

        app.Host.Click(page.ButtonRemove.Path);
        app.StepUntil(() => app.Popup<PopupYesNo>() != null);
        var question = app.Popup<PopupYesNo>()!;
        Assert.Contains("Neon Harbour", question.TextContent.Value, StringComparison.Ordinal);
        app.Host.Click(question.ButtonYes.Path);
        app.StepUntil(() => page.IsClosed);

        // Remove was clicked twice but confirmed once, so exactly one DELETE is expected.
        Assert.Equal([own], music.Deletes);
        Assert.Equal(1, changes);
        app.StepUntil(() => screen.TrackList.Count.Value == 0);
        Assert.True(screen.TextEmpty.ActiveSelf);
    }

    [Fact]
    public void ARemoveTheServiceRefusesLeavesThePageOpenAndSaysSo()
    {
        var own = app.Tracks["Neon Harbour"];
        music.Own[own] = true;
        var page = app.OpenTrack("Neon Harbour");
        // Removed elsewhere meanwhile: the service no longer counts it as the player's.
        music.Own.TryRemove(own, out _);
        app.Host.Click(page.ButtonRemove.Path);
        app.StepUntil(() => app.Popup<PopupYesNo>() != null);
        app.Host.Click(app.Popup<PopupYesNo>()!.ButtonYes.Path);
        app.StepUntil(() => app.Popup<PopupAlert>() != null);

        // The fake notes a DELETE before it looks at ownership, so the request it answers with 404
        // is recorded too.
        Assert.Equal([own], music.Deletes);
        Assert.Equal(SceneManager.L["popup.track.remove.failed"], app.Popup<PopupAlert>()!.TextContent.Value);
        Assert.False(page.IsClosed);
    }

    private PopupAddMusic OpenPicker()
    {
        // A tracks screen that is already open is kept, so a test that chose the "mine" tab stays
        // on it.
        if (app.Current is not SceneTracks2)
        {
            app.Shell.Load(SceneTracks2.PATH, null);
        }
        app.Host.Step();
        app.Host.Click(((SceneTracks2)app.Current!).ButtonAddMusic.Path);
        var popup = app.Popup<PopupAddMusic>()!;
        // Before the folder has been read, rows and files may both be 0 and therefore equal. The
        // second half waits for a real result: at least one file, or the text saying there are
        // none.
        app.StepUntil(() => popup.Rows.Count == popup.Files.Count && (popup.Files.Count > 0 || popup.TextNoFiles.ActiveSelf));
        return popup;
    }

    private void Write(string name, long size)
    {
        var path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        // Sets the size without writing any content, which keeps the file of over 200 MB cheap.
        // The content does not matter, as the fake records only name and length.
        file.SetLength(size);
    }
}
