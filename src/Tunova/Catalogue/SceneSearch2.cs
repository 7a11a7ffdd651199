using System.Numerics;
using R3;
using Tunova.Analytics;
using Tunova.Engine.Reactive;
using Tunova.Scenes;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// "scene/search2", keyword search: before a search it shows recommended words as chips (laid out in rows 660 units
/// wide) and the artists with new tracks; a search (Enter in the field, a chip, or the "keyword" argument) shows the
/// matching artists as cards and the matching tracks in an infinite list, both from one answer, and "nothing found"
/// only when both are empty. The keyword travels as one percent-encoded query value. Frame thread.
/// </summary>
public sealed partial class SceneSearch2 : Scene
{
    public const string PATH = MenuBar.PATH_SEARCH;
    public const string API_SEARCH = WebApiSearchList.URI;

    /// <summary>The width of a row of recommended words.</summary>
    public const float ROW_WIDTH = 660;

    /// <summary>The music group's top inset with artists above it, and without.</summary>
    public const float MUSIC_INSET_ARTISTS = -400;
    public const float MUSIC_INSET_ALONE = -113;

    private readonly List<ControlArtist> childs = [];
    private ViewRoutineRunner runner = null!;
    private bool searched;

    public SceneSearch2()
        : base("search2") => Build();

    public override SceneFlags Flags => SceneFlags.PlayBGM | SceneFlags.ShowStatusBar | SceneFlags.ShowMenuBar;

    /// <summary>Whether the field is being edited.</summary>
    public ReactiveProperty<bool> SearchFieldClicked { get; } = new(false);

    /// <summary>The artist cards shown.</summary>
    public IReadOnlyList<ControlArtist> Childs => childs;

    /// <summary>The chips placed, in answer order.</summary>
    public IReadOnlyList<ControlSearchRecommend> Chips => ScrollRects.SelectMany(row => row.Children.OfType<ControlSearchRecommend>()).ToList();

    /// <summary>A chip's width for a word of <paramref name="textWidth"/> units: the text plus 40, at least 120, plus 10 of spacing.</summary>
    public static float ChipWidth(float textWidth) => Math.Max(textWidth + 40, 120) + 10;

    /// <summary>
    /// Lays chips of the given widths into rows of <see cref="ROW_WIDTH"/>: each goes into the current row while it
    /// fits, else starts the next. Answers each chip's row and left edge; chips past the last row get none.
    /// </summary>
    public static IReadOnlyList<(int Row, float X)?> LayoutChips(IReadOnlyList<float> widths, int rows)
    {
        var placed = new List<(int Row, float X)?>();
        var row = 0;
        var free = ROW_WIDTH;
        foreach (var width in widths)
        {
            if (free < width)
            {
                row++;
                free = ROW_WIDTH;
            }
            placed.Add(row < rows ? (row, ROW_WIDTH - free) : null);
            free -= width;
        }
        return placed;
    }

    protected internal override void Initiated(SceneArguments args)
    {
        runner = new ViewRoutineRunner(this);
        PlayAnalytics.Send(new AmplitudeEventClickOthers("view.search"));
        ShowEmpty();
        SearchFieldClicked.Where(clicked => clicked).Subscribe(_ => PlayAnalytics.Send(new AmplitudeEventClickOthers("search.type"))).AddTo(this);
        ButtonCancel.SetActive(false);
        SearchField.Submitted += text =>
        {
            // The keyboard closes on its done key, and the arrow keys go back to the lists.
            Root?.Loop.Pointer.SetFocus(null);
            Search(text);
        };
        // Clearing starts the screen over, with its chips and new artists, ready to type.
        ButtonCancel.Clicked += () => LoadScene(PATH, new Dictionary<string, object?> { ["focus"] = true });
        ListMusic.FirstPageLoaded += OnFirstPage;
        if (args.TryGet<string>("keyword", out var keyword) && keyword != null)
        {
            Search(keyword);
            SearchField.Value = keyword;
            return;
        }
        new WebApiRecommendationWords(runner, OnRecommendations).Start();
        new WebApiNewArtists(runner, OnNewArtists, all: true).Start();
        if (args.TryGet<bool>("focus", out var focus) && focus)
        {
            SearchField.Focus();
        }
    }

    protected internal override void EnterFrame(float elapsedTime)
    {
        if (Root?.Loop.Input.Frame.BackPressed == true && PopupManager.Count() == 0)
        {
            LoadScene(SceneLoadManager.PATH_HOME, null);
            return;
        }
        ButtonCancel.SetActive(SearchField.Value.Length > 0 && SearchField.Interactable);
        SearchFieldClicked.Value = SearchField.IsFocused;
    }

    protected internal override void Closed()
    {
    }

    /// <summary>Searches for <paramref name="keyword"/>: the matching artists, and the matching tracks in the list. A blank keyword asks nothing.</summary>
    public void Search(string keyword)
    {
        keyword = keyword.Trim();
        if (keyword.Length == 0)
        {
            return;
        }
        searched = true;
        AmplitudeManager.Path = "search.type.result";
        PlayAnalytics.Send(new AmplitudeEventClickOthers(AmplitudeManager.Path));
        ListMusic.Refresh(WebApi.API_PREFIX + string.Format(API_SEARCH, Uri.EscapeDataString(keyword)));
    }

    private void ShowEmpty()
    {
        ObjectNoResult.SetActive(false);
        ObjectMusic.SetActive(false);
        ObjectArtist.SetActive(false);
        ScrollRecommend.SetActive(true);
        ScrollMusic.SetActive(false);
    }

    private void OnRecommendations(WebApiRecommendationWords.Response? answer)
    {
        if (answer == null)
        {
            return;
        }
        var words = answer.RecommendationWords.ToList();
        var widths = words.Select(word =>
        {
            mText.Value = word.Key;
            return ChipWidth(mText.PreferredWidth);
        }).ToList();
        var places = LayoutChips(widths, ScrollRects.Length);
        for (var i = 0; i < words.Count; i++)
        {
            if (places[i] is not var (row, x))
            {
                continue;
            }
            var (word, emphasized) = (words[i].Key, words[i].Value);
            var chip = ScrollRects[row].Add(new ControlSearchRecommend("Chip" + i));
            chip.Place(new(0, 1), new(0, 1), new(0, 1), new(x, 0), Vector2.Zero);
            chip.LocalScale = Vector2.One;
            chip.Setup(word, widths[i] - 10, emphasized);
            chip.Clicked += () =>
            {
                AmplitudeManager.Path = "search.recommended." + word;
                PlayAnalytics.Send(new AmplitudeEventClickOthers(AmplitudeManager.Path));
                LoadScene(PATH, new Dictionary<string, object?> { ["keyword"] = word });
            };
        }
    }

    private void OnNewArtists(WebApiNewArtists.Response? answer)
    {
        // A late answer must not put the new artists over a search's results.
        if (answer == null || searched)
        {
            return;
        }
        var created = FillArtists(answer.Artists.Where(artist => artist.HasNewProduct));
        if (created > 0)
        {
            ObjectArtist.SetActive(true);
            ObjectMusic.SetActive(true);
            return;
        }
        ObjectMusic.OffsetMax = new Vector2(0, MUSIC_INSET_ALONE);
        ObjectMusic.SetActive(true);
    }

    private void OnFirstPage(WebApiInfinityList.Response page)
    {
        IReadOnlyList<ArtistInfo> artists;
        try
        {
            artists = page.Body?.RequiredList("artists", node => new ArtistInfo(node)) ?? [];
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            Engine.Log.Warning("search answer without readable artists: {Reason}", e.Message);
            artists = [];
        }
        var found = FillArtists(artists);
        if (found == 0 && page.Count == 0)
        {
            ShowEmpty();
            ObjectNoResult.SetActive(true);
            return;
        }
        ObjectNoResult.SetActive(false);
        TextNewArtist.Value = SceneManager.L["ui.global.artist"];
        TextMusic.Value = SceneManager.L["ui.global.music"];
        ObjectMusic.OffsetMax = new Vector2(0, found > 0 ? MUSIC_INSET_ARTISTS : MUSIC_INSET_ALONE);
        ObjectMusic.SetActive(true);
        ObjectArtist.SetActive(found > 0);
        ScrollMusic.SetActive(true);
        ScrollRecommend.SetActive(false);
    }

    private int FillArtists(IEnumerable<ArtistInfo> artists)
    {
        foreach (var card in childs)
        {
            card.Destroy();
        }
        childs.Clear();
        var content = SubscribedArtistsParent.Content;
        foreach (var artist in artists)
        {
            var card = content.Add(new ControlArtist("Artist" + childs.Count));
            card.Place(new(0, 1), new(0, 1), new(0, 1), new(20 + childs.Count * (ControlArtist.WIDTH + 10), 0), card.SizeDelta);
            card.Setup(artist);
            childs.Add(card);
        }
        content.SizeDelta = new Vector2(20 + childs.Count * (ControlArtist.WIDTH + 10), 0);
        return childs.Count;
    }
}
