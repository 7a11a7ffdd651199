using System.Globalization;
using R3;
using Tunova.Analytics;
using Tunova.Engine.Reactive;
using Tunova.Scenes;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// "scene/tracks2", the music browser: the top chart, the tracks for sale and the new tracks as tabs, and a level
/// browser (groups of three levels, then the level) that lists the tracks having a chart of that level. All of them
/// fill one <see cref="InfinityList"/> of track rows, whose badges follow the shared level filter
/// <see cref="StatusManager.ShowDiffOnTrackListItem"/>. Frame thread.
/// </summary>
public sealed partial class SceneTracks2 : Scene
{
    public const string PATH = SceneLoadManager.PATH_TRACKS;
    public const string API_POPULAR = "api/v2/product/top";
    public const string API_NEW = "api/product/new?all=1";
    public const string API_PAY = "api/product/filter";
    public const string API_DIFFICULTY = "api/product/filter";
    public const string API_MINE = "api/music";

    /// <summary>Seconds of quiet after the last change of the level filter before the list follows it.</summary>
    public const float FILTER_QUIET_TIME = 0.01f;

    /// <summary>The level groups: five of three levels and the "?" charts.</summary>
    public const int GROUPS = 6;

    /// <summary>The filter value that stands for the "?" charts (level 16 and above).</summary>
    public const int HIDDEN_FILTER = 15;

    // The tabs in their order on screen; a new tab is one more row here.
    private readonly Tab[] tabs =
    [
        new("ButtonTabPopular", "top", "music.tab.topchart", "music.topchart", "scene.tracks.title.popular", API_POPULAR, null),
        new("ButtonTabPay", "pay", "music.tab.charged", "music.charged", "scene.tracks.title.pay", API_PAY, form => form.AddFormField("only_charge", 1)),
        new("ButtonTabNew", "new", "music.tab.newsongs", "music.newsongs", "scene.tracks.title.new", API_NEW, null),
        new("ButtonTabMine", "mine", "music.tab.mymusic", "music.mymusic", "scene.tracks.title.mine", API_MINE, null) { EmptyKey = "scene.tracks.empty.mine" },
    ];

    private Tab? openTab;

    public SceneTracks2()
        : base("tracks2") => Build();

    public override SceneFlags Flags => SceneFlags.PlayBGM | SceneFlags.ShowStatusBar | SceneFlags.ShowMenuBar;

    protected internal override void Initiated(SceneArguments args)
    {
        PlayAnalytics.Send(new AmplitudeEventClickOthers("view.music"));
        var tab = args.TryGet<string>("tab", out var name) && name != null ? name : "top";
        var v = (int)(LevelArgument(args) - 1);

        foreach (var entry in tabs)
        {
            entry.Button!.Clicked += () => OpenTab(entry);
        }
        for (var t = 0; t < ButtonDifficulty.Length; t++)
        {
            var group = t;
            ButtonDifficulty[t].Clicked += () => PressGroup(group);
        }
        for (var j = 0; j < ButtonSubDifficulty.Length; j++)
        {
            var level = j;
            ButtonSubDifficulty[j].Clicked += () => PressLevel(level);
        }
        StatusManager.ShowDiffOnTrackListItem.Debounce(TimeSpan.FromSeconds(FILTER_QUIET_TIME), Root!.Loop.TimeProvider)
            .Subscribe(OnFilter).AddTo(this);
        TrackList.Count.Where(count => count >= 0).Subscribe(count => TextCount.Value = TrackText.TrackCount(count)).AddTo(this);
        TrackList.Count.Subscribe(count => TextEmpty.SetActive(count == 0 && openTab?.EmptyKey != null)).AddTo(this);
        ButtonAddMusic.Clicked += () => PopupManager.Show<PopupAddMusic>(PopupAddMusic.PATH);
        OwnMusic.Changed.Subscribe(_ =>
        {
            if (openTab?.Key == "mine")
            {
                TrackList.Refresh(WebApi.API_PREFIX + openTab.Api);
            }
        }).AddTo(this);

        switch (tab)
        {
            case "mood":
                break;
            case "diff":
                SubDiffScrollRect.HorizontalNormalizedPosition = v < 5 ? 0 : 1;
                PressGroup(Math.Clamp(v, 0, HIDDEN_FILTER) / 3);
                PressLevel(Math.Clamp(v, 0, HIDDEN_FILTER) % 3);
                break;
            default:
                OpenTab(tabs.FirstOrDefault(t => t.Key == tab) ?? tabs[0]);
                break;
        }
    }

    protected internal override void EnterFrame(float elapsedTime)
    {
        if (Root?.Loop.Input.Frame.BackPressed == true && PopupManager.Count() == 0)
        {
            SceneLoadManager.LoadHome();
        }
    }

    protected internal override void Closed()
    {
    }

    private static long LevelArgument(SceneArguments args) =>
        args.TryGet<long>("level", out var level) ? level : args.TryGet<int>("level", out var small) ? small : -1;

    private void OpenTab(Tab tab)
    {
        PlayAnalytics.Send(new AmplitudeEventClickOthers(tab.Event));
        AmplitudeManager.Path = tab.Path;
        TextCount.Value = "";
        openTab = tab;
        TextEmpty.SetActive(false);
        TextEmpty.Value = tab.EmptyKey == null ? "" : SceneManager.L[tab.EmptyKey];
        TrackList.Refresh(WebApi.API_PREFIX + tab.Api, 0, tab.Form);
        GroupList.SetActive(true);
        Highlight(tab.Button!);
        TextTitle.Value = SceneManager.L[tab.TitleKey];
        StatusManager.ShowDiffOnTrackListItem.Value = -1;
    }

    private void PressGroup(int t)
    {
        Highlight(ButtonDifficulty[t]);
        StatusManager.ShowDiffOnTrackListItem.Value = t * 3;
        for (var i = 0; i < TextSubDifficulty.Length; i++)
        {
            TextSubDifficulty[i].Value = TrackText.Level(t * 3 + i + 1);
        }
    }

    private void PressLevel(int j) =>
        StatusManager.ShowDiffOnTrackListItem.Value = j + Math.Max(0, StatusManager.ShowDiffOnTrackListItem.Value) / 3 * 3;

    private void OnFilter(int p)
    {
        GroupDiff.SetActive(p != -1);
        if (p == -1)
        {
            return;
        }
        var level = (p + 1).ToString(CultureInfo.InvariantCulture);
        TextTitle.Value = p == HIDDEN_FILTER ? TrackText.ChartLevel(TrackText.HIDDEN_LEVEL) : "Lv " + level;
        TextCount.Value = "";
        openTab = null;
        TextEmpty.SetActive(false);
        TrackList.Refresh(WebApi.API_PREFIX + API_DIFFICULTY, 0, form => form.AddFormField("difficulty", p + 1));
        AmplitudeManager.Path = "music.level." + level;
        PlayAnalytics.Send(new AmplitudeEventClickOthers("music.tab.level." + level));
        GroupList.SetActive(true);
        for (var i = 0; i < ButtonSubDifficulty.Length; i++)
        {
            ButtonSubDifficulty[i].Selected.Value = i == p % 3;
        }
        if (p == HIDDEN_FILTER)
        {
            GroupDiff.SetActive(false);
        }
    }

    private void Highlight(ControlSelectable button)
    {
        foreach (var tab in tabs)
        {
            tab.Button!.Selected.Value = false;
        }
        foreach (var group in ButtonDifficulty)
        {
            group.Selected.Value = false;
        }
        button.Selected.Value = true;
    }

    /// <summary>A tab: its button, scene-argument key, analytics event and path, title, list address and form.</summary>
    private sealed record Tab(string Name, string Key, string Event, string Path, string TitleKey, string Api, Action<WebApiArgsHeaderForm>? Form)
    {
        public ControlSelectable? Button { get; set; }

        /// <summary>What the list says when it is empty; none for the catalogue's own lists.</summary>
        public string? EmptyKey { get; init; }
    }
}
