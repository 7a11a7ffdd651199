/*
 * Shows a closed challenge round by chaining web requests. Show wires the buttons and asks for the
 * event; OnEvent fills in the round and the player's results, then requests the track and the
 * ranking, which need the track ID and round from that answer. OnProduct and OnRanking arrive in
 * either order, and OpenRanking waits until both have. The scene's background music is paused
 * while the popup lives, so that the looping track preview can play, and OnDestroyed settles it
 * again.
 */
using System.Globalization;
using R3;
using Tunova.Engine.Audio;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/ontoevent": the song challenge that ran with the wallet. It has closed, so the popup shows the last round's
/// track and difficulty, the player's clears, total score and rank, and the round ranking; its play button stays off.
/// </summary>
public sealed class PopupOntoEvent : Popup
{
    public const string PATH = "popup/ontoevent";

    public const string PATH_WINNER = "api/event/onto/winner";

    public const string LABEL_CLOSED = "이벤트 종료";

    public const string RANK_SUFFIX = "위";

    /// <summary>
    /// Null until OnProduct delivers the track. Together with difficulty it drives the difficulty
    /// label through the subscription made in Show.
    /// </summary>
    private readonly ReactiveProperty<ProductInfoDetail?> product = new(null);
    /// <summary>
    /// Kept within 0 to 2 because it indexes COLOR_DIFF and the track's Difficulty array.
    /// </summary>
    private readonly ReactiveProperty<int> difficulty = new(0);
    private IAudioPlayer? preview;
    /// <summary>
    /// The starting value is replaced by OnEvent before the ranking is requested, so OpenRanking,
    /// which needs that ranking, passes on the answered round.
    /// </summary>
    private int round = 2;
    private double time;
    /// <summary>
    /// Goes up once in the cover's load callback and once when the preview starts, so it is 2 when
    /// both have happened.
    /// </summary>
    private int loaded;

    public PopupOntoEvent()
        : base("ontoevent")
    {
        Add(new Image("Back") { Color = ShellTheme.BACKGROUND }).Stretch();
        ButtonClose = PillButton(this, "ButtonClose", ShellTheme.CARD).Top(-290, 30, 90, 64);
        LabelOf(ButtonClose).Value = "<";
        ButtonWebLink = PillButton(this, "ButtonWebLink", ShellTheme.CARD, 24).Top(250, 30, 170, 64);
        LabelOf(ButtonWebLink).Value = "?";
        TextRound = Label(this, "TextRound", 30, ShellTheme.TEXT).Top(0, 40, 360, 44);
        ImageCover = Add(new Image("ImageCover") { Color = ShellTheme.CARD, RaycastTarget = false }).Top(0, 110, 300, 300);
        TextTitle = Label(this, "TextTitle", 36, ShellTheme.TEXT).Top(0, 430, 640, 48);
        TextArtist = Label(this, "TextArtist", 26, ShellTheme.TEXT_DIM).Top(0, 478, 640, 36);
        ImageDifficulty = Panel(this, "ImageDifficulty", Global.COLOR_DIFF[0]).Top(0, 530, 260, 48);
        ImageDifficulty.Sprite = ShellTheme.Pill;
        TextDifficulty = Label(ImageDifficulty, "TextDifficulty", 26, ShellTheme.TEXT);
        TextDifficulty.Stretch();
        (ImageCleared, TextCleared) = Mark("Cleared", -150);
        (ImageClearedAny, TextClearedAny) = Mark("ClearedAny", 150);
        Label(this, "CaptionTotalScore", 20, ShellTheme.TEXT_DIM).Top(-150, 706, 300, 28).Value = SceneManager.L["popup.ontoevent.totalscore"];
        Label(this, "CaptionTotalRank", 20, ShellTheme.TEXT_DIM).Top(150, 706, 300, 28).Value = SceneManager.L["popup.ontoevent.totalrank"];
        TextTotalScore = Label(this, "TextTotalScore", 30, ShellTheme.TEXT).Top(-150, 736, 300, 44);
        TextTotalRank = Label(this, "TextTotalRank", 30, ShellTheme.TEXT).Top(150, 736, 300, 44);
        TextRemainTime = Label(this, "TextRemainTime", 24, ShellTheme.TEXT_DIM).Top(0, 790, 400, 34);
        ButtonRanking = PillButton(this, "ButtonRanking", ShellTheme.BUTTON_SECONDARY, 26).Top(-160, 850, 300, 80);
        LabelOf(ButtonRanking).Value = SceneManager.L["popup.ontoevent.ranking"];
        ButtonResult = PillButton(this, "ButtonResult", ShellTheme.BUTTON_SECONDARY, 26).Top(160, 850, 300, 80);
        LabelOf(ButtonResult).Value = SceneManager.L["popup.ontoevent.result"];
        ButtonPlay = PillButton(this, "ButtonPlay", ShellTheme.BUTTON_PRIMARY, 30).Top(0, 960, 620, 96);
    }

    public SoundButton ButtonClose { get; }

    public SoundButton ButtonWebLink { get; }

    public SoundButton ButtonResult { get; }

    public SoundButton ButtonRanking { get; }

    public SoundButton ButtonPlay { get; }

    public Text TextRound { get; }

    public Image ImageCover { get; }

    public Text TextTitle { get; }

    public Text TextArtist { get; }

    public Image ImageDifficulty { get; }

    public Text TextDifficulty { get; }

    /// <summary>Whether the round's own challenge track was cleared; its label shows the round when it was not.</summary>
    public Image ImageCleared { get; }

    public Text TextCleared { get; }

    /// <summary>Whether any challenge was cleared.</summary>
    public Image ImageClearedAny { get; }

    public Text TextClearedAny { get; }

    public Text TextTotalScore { get; }

    public Text TextTotalRank { get; }

    public Text TextRemainTime { get; }

    public WebApiOntoEvent.Response? Response { get; private set; }

    public WebApiOntologyRankingGet.Response? ResponseRanking { get; private set; }

    /// <summary>What has loaded of the track: its cover and its preview.</summary>
    public int Loaded => loaded;

    public IAudioPlayer? Preview => preview;

    public override void Show()
    {
        // Off from the start, so the button cannot be pressed while the event request is still
        // running; OnEvent keeps it off and labels it closed.
        ButtonPlay.Interactable = false;
        SceneManager.SetBgmPause(true);
        WebApi.RefreshCurrency();
        ButtonClose.Clicked += Close;
        ButtonWebLink.Clicked += () => StartupFlow.OpenPage(BuildSettings.Current.EventInfoUrl);
        ButtonResult.Clicked += () => SceneManager.ShowWebView(WebApi.API_PREFIX + PATH_WINNER);
        ButtonRanking.Clicked += OpenRanking;
        // CombineLatest fires on subscription with the current pair, where the track is still
        // null, and again on each change of either value. The label is therefore drawn once the
        // track is known, whichever value came last. AddTo ends the subscription with the popup.
        product.CombineLatest(difficulty, (p, d) => (p, d)).Subscribe(pair => OnDifficulty(pair.p, pair.d)).AddTo(this);
        new WebApiOntoEvent(new ViewRoutineRunner(this), OnEvent).Start();
        StartupFlow.OfferCalibration();
    }

    public override void OnEscape() => Close();

    public override void EnterFrame(float elapsedTime)
    {
        // Until the event has been answered there is no remaining time to show.
        if (Response == null) return;
        TextRemainTime.Value = RoundTimeText.Format(Response.RemainSeconds);
    }

    protected override void OnDestroyed()
    {
        // Disposing the player stops the looping preview, which would otherwise outlive the popup.
        preview?.Dispose();
        preview = null;
        var scene = SceneManager.GetCurrentScene();
        // Music resumes if the current scene carries the PlayBGM flag. With no scene, or one
        // without the flag, it stays paused.
        SceneManager.SetBgmPause(scene == null || !scene.Flags.HasFlag(Scenes.SceneFlags.PlayBGM));
    }

    private void OnEvent(WebApiOntoEvent.Response? answer)
    {
        // Without an answer the popup keeps its empty layout, and neither the track nor the
        // ranking is requested.
        if (answer == null) return;
        Response = answer;
        round = answer.Round;
        // Set while the track is still unknown on a first answer, so the label waits for
        // OnProduct. An answer of 5 becomes 2 and -1 becomes 0.
        difficulty.Value = Math.Clamp(answer.Difficulty, 0, 2);
        var roundText = answer.Round.ToString(CultureInfo.InvariantCulture);
        TextRound.Value = roundText;
        ShowMark(ImageCleared, TextCleared, answer.ClearedEvent, roundText);
        ShowMark(ImageClearedAny, TextClearedAny, answer.ClearedAny, roundText);
        // A total of 0 is shown as "-", the same sign OnRanking uses for a missing rank.
        TextTotalScore.Value = answer.MyTotalScore == 0 ? "-" : answer.MyTotalScore.ToString(CultureInfo.InvariantCulture);
        ButtonPlay.Color = CatalogueLook.DISABLED;
        ButtonPlay.Interactable = false;
        LabelOf(ButtonPlay).Value = LABEL_CLOSED;
        time = answer.RemainSeconds;
        // A negative remaining time hides the countdown; 0 still shows it. EnterFrame goes on
        // writing the text but does not change its visibility.
        TextRemainTime.SetActive(time >= 0);
        new WebApiProductInfo(new ViewRoutineRunner(this), OnProduct, answer.TrackID).Start();
        new WebApiOntologyRankingGet(new ViewRoutineRunner(this), OnRanking, answer.Round).Start();
    }

    private void OnProduct(WebApiProductInfo.Response? answer)
    {
        if (answer == null) return;
        var detail = answer.Product;
        // Setting the property runs OnDifficulty, which colours the badge and writes the level of
        // the chosen chart.
        product.Value = detail;
        TextTitle.Value = detail.Title;
        TextArtist.Value = detail.Artist;
        CoverLoader.Load(ImageCover, detail.CoverFileName, detail.CoverFileSize, _ => loaded++);
        // Uses the short preview when the track names one, otherwise the full song.
        var address = string.IsNullOrEmpty(detail.Mp3PreviewFileName) ? detail.Mp3FileName : detail.Mp3PreviewFileName;
        ResourcePool.GetAudioClip(address, clip =>
        {
            // The clip can arrive after the popup was closed. Creating a player then would leave
            // it playing, because OnDestroyed, which disposes it, has already run.
            if (IsDestroyed || clip == null) return;
            // Reuses an existing player. Without an audio device the result is null, so the popup
            // stays silent and loaded does not count the preview.
            preview ??= WebApiHelper.AudioDevice?.CreatePlayer(AudioGroup.Music, "_preview");
            if (preview == null) return;
            preview.Clip = clip;
            preview.Loop = true;
            preview.Play();
            loaded++;
        }, detail.Mp3FileSize);
    }

    private void OnRanking(WebApiOntologyRankingGet.Response? answer)
    {
        if (answer == null) return;
        ResponseRanking = answer;
        // Rank -1 stands for no rank and shows "-"; rank 5 shows "5" followed by RANK_SUFFIX.
        TextTotalRank.Value = answer.MyRank == -1 ? "-" : answer.MyRank.ToString(CultureInfo.InvariantCulture) + RANK_SUFFIX;
    }

    private void OnDifficulty(ProductInfoDetail? detail, int chosen)
    {
        // The first call comes from the subscription itself, before the track is loaded.
        if (detail == null) return;
        ImageDifficulty.Color = Global.COLOR_DIFF[chosen];
        TextDifficulty.Value = TrackText.Difficulty(chosen, detail.Difficulty[chosen]);
    }

    private void OpenRanking()
    {
        // The ranking popup needs both the track and the ranking, so a press before both have
        // arrived does nothing.
        if (ResponseRanking == null || product.Value == null) return;
        PopupManager.Show<PopupOntologyRanking>(PopupOntologyRanking.PATH)?.Setup(product.Value, difficulty.Value, ResponseRanking, round, time);
    }

    /// <summary>
    /// Builds one clear mark as an empty ring with a label stretched over it; ShowMark later
    /// switches its look.
    /// </summary>
    private (Image Mark, Text Label) Mark(string name, float x)
    {
        var mark = Add(new Image("Image" + name) { Sprite = ShellTheme.Ring, Color = ShellTheme.TEXT_DIM, RaycastTarget = false }).Top(x, 610, 90, 90);
        var label = Label(mark, "Text" + name, 30, ShellTheme.TEXT);
        label.Stretch();
        return (mark, label);
    }

    /// <summary>
    /// A cleared mark becomes a filled dot with its label hidden. Otherwise it is a dim ring with
    /// the round number inside.
    /// </summary>
    private static void ShowMark(Image mark, Text label, bool cleared, string roundText)
    {
        mark.Sprite = cleared ? ShellTheme.Dot : ShellTheme.Ring;
        mark.Color = cleared ? Global.COLOR_EASY : ShellTheme.TEXT_DIM;
        label.SetActive(!cleared);
        label.Value = roundText;
    }
}
