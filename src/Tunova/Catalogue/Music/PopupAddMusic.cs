using System.Collections;
using System.Globalization;
using Tunova.Engine.Routines;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/addmusic": "Add your music". A picker of the audio files under the player's music folder and a typed path
/// (Enter sends it), then the file's way through the service: the upload's progress, then each state of the charting
/// job, polled on this popup's routines (so polling stops when it closes; the job goes on and its track appears under
/// "My music"). When the job is done the new track's page opens; a refusal or a failed job shows the service's
/// message with a way back to the picker. Frame thread.
/// </summary>
public sealed partial class PopupAddMusic : Popup
{
    public const string PATH = "popup/addmusic";

    /// <summary>Seconds between two polls of the job.</summary>
    public const float POLL_INTERVAL = 0.5f;

    /// <summary>
    /// Seconds the popup keeps asking through polls the service did not answer (time-outs, 5xx, an instance
    /// restarting behind the proxy) before it stops waiting; a refusal (4xx) ends it at once.
    /// </summary>
    public const float POLL_PATIENCE = 120;

    /// <summary>Longest wait between two polls while they go unanswered: the wait doubles from <see cref="POLL_INTERVAL"/> up to this.</summary>
    public const float POLL_BACKOFF_MAX = 8;

    private readonly List<MusicFile> files = [];
    private bool working;

    public PopupAddMusic()
        : base("addmusic") => Build();

    /// <summary>The files the picker lists, in their order on screen.</summary>
    public IReadOnlyList<MusicFile> Files => files;

    /// <summary>The rows of the file list, top first.</summary>
    public IReadOnlyList<SoundButton> Rows => FileList.Content.Children.OfType<SoundButton>().ToList();

    /// <summary>The job the service is working on, once the upload was taken.</summary>
    public string? JobID { get; private set; }

    public override void Show()
    {
        var l = SceneManager.L;
        TextTitle.Value = l["popup.addmusic.title"];
        InputPath.Placeholder.Value = l["popup.addmusic.path.placeholder"];
        LabelOf(ButtonAdd).Value = l["popup.addmusic.add"];
        LabelOf(ButtonClose).Value = l["word.close"];
        LabelOf(ButtonBack).Value = l["popup.addmusic.back"];
        TextHint.Value = l["popup.addmusic.progress.hint"];
        TextWarning.Value = "";
        InputPath.Value = "";
        InputPath.Submitted += text => Send(text);
        ButtonAdd.Clicked += () => Send(InputPath.Value);
        ButtonClose.Clicked += Close;
        ButtonBack.Clicked += ShowPicker;

        var root = MusicFiles.Root();
        TextFolder.Value = TrackText.Format("popup.addmusic.folder", root);
        StartRoutine(ListFiles(root));
    }

    public override void OnEscape() => Close();

    /// <summary>Checks the file and sends it; false (with the reason shown) when it cannot be sent.</summary>
    public bool Send(string typed)
    {
        if (working)
        {
            return false;
        }
        var path = MusicFiles.Resolve(typed);
        if (MusicFiles.Refusal(path) is { } refusal)
        {
            TextWarning.Value = TrackText.Format(refusal, MusicFiles.MAX_SIZE / (1024 * 1024));
            return false;
        }
        working = true;
        TextWarning.Value = "";
        GroupPick.SetActive(false);
        GroupProgress.SetActive(true);
        ButtonBack.SetActive(false);
        TextFile.Value = System.IO.Path.GetFileName(path);
        StartRoutine(Upload(path));
        return true;
    }

    // The listing reads the disk: it runs as a task and the rows are made on the frame thread when it is done.
    private IEnumerator ListFiles(string root)
    {
        var listing = Task.Run(() => MusicFiles.List(root));
        yield return new WaitUntil(() => listing.IsCompleted);
        files.Clear();
        if (listing.IsCompletedSuccessfully)
        {
            files.AddRange(listing.CompletedResult());
        }
        for (var i = 0; i < files.Count; i++)
        {
            var file = files[i];
            AddRow(file, i).Clicked += () =>
            {
                InputPath.Value = file.Path;
                TextWarning.Value = "";
            };
        }
        FileList.Content.SizeDelta = new System.Numerics.Vector2(0, files.Count * ROW_HEIGHT);
        TextNoFiles.Value = TrackText.Format("popup.addmusic.nofiles", root);
        TextNoFiles.SetActive(files.Count == 0);
    }

    private IEnumerator Upload(string path)
    {
        var runner = new ViewRoutineRunner(this);
        WebApiMusicUpload.Response? taken = null;
        var answered = false;
        var upload = new WebApiMusicUpload(runner, answer =>
        {
            taken = answer;
            answered = true;
        }, path);
        upload.Start();
        while (!answered)
        {
            ShowState(TrackText.Format("popup.addmusic.state.upload", (upload.UploadProgress * 100).ToString("0", CultureInfo.InvariantCulture)), upload.UploadProgress);
            yield return null;
        }
        if (taken == null)
        {
            Fail(upload.RefusalMessage ?? SceneManager.L["popup.addmusic.error.upload"]);
            yield break;
        }
        JobID = taken.JobID;
        ShowState(SceneManager.L["popup.addmusic.state.queued"], 0);

        var wait = POLL_INTERVAL;
        var unanswered = 0f;
        while (!IsClosed)
        {
            yield return new WaitForSeconds(wait);
            WebApiMusicJob.Response? job = null;
            answered = false;
            var poll = new WebApiMusicJob(runner, answer =>
            {
                job = answer;
                answered = true;
            }, taken.JobID);
            poll.Start();
            yield return new WaitUntil(() => answered);
            if (job == null)
            {
                if (poll.RefusalMessage is { } refusal)
                {
                    Fail(refusal);
                    yield break;
                }
                unanswered += wait;
                if (unanswered >= POLL_PATIENCE)
                {
                    Fail(SceneManager.L["popup.addmusic.error.lost"]);
                    yield break;
                }
                wait = Math.Min(POLL_BACKOFF_MAX, wait * 2);
                continue;
            }
            wait = POLL_INTERVAL;
            unanswered = 0;
            switch (job.State)
            {
                case "done" when job.ProductID is { } productID:
                    Done(productID);
                    yield break;
                case "done":
                case "failed":
                    Fail(job.Message ?? SceneManager.L["popup.addmusic.state.failed"]);
                    yield break;
                default:
                    ShowState(SceneManager.L["popup.addmusic.state." + job.State], job.Progress);
                    break;
            }
        }
    }

    private void ShowState(string text, float progress)
    {
        TextState.Value = text;
        ImageBar.FillAmount = progress;
    }

    private void Fail(string message)
    {
        working = false;
        TextState.Value = message;
        ImageBar.FillAmount = 0;
        TextHint.Value = "";
        ButtonBack.SetActive(true);
    }

    private void Done(long productID)
    {
        working = false;
        ShowState(SceneManager.L["popup.addmusic.state.done"], 1);
        OwnMusic.RaiseChanged();
        Close();
        Global.ShowTrackPopup(productID, false, 1, false, null, null);
    }

    private void ShowPicker()
    {
        GroupProgress.SetActive(false);
        GroupPick.SetActive(true);
        TextHint.Value = SceneManager.L["popup.addmusic.progress.hint"];
        JobID = null;
        InputPath.Focus();
    }
}
