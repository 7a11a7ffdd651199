using System.Numerics;
using System.Text.Json.Nodes;
using R3;
using Tunova.Engine;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.UI.Extend;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.UI.Controls;

/// <summary>
/// A scrolling list fetched page by page with the service's cursors: a fling (or the wheel, or a key) past the bottom
/// asks for the page before the bottom item's, past the top for the page after the top item's, and once more than
/// <see cref="PoolSize"/> + <see cref="LoadSize"/> items are held the page at the far end is dropped, so memory stays
/// bounded however far the player scrolls. One page request is in flight at a time; it runs on the shell's runner and
/// an answer for a destroyed list is dropped. Frame thread.
/// </summary>
public class InfinityList : UIExtendScrollView
{
    /// <summary>The fade-in's share of the way to full alpha per frame.</summary>
    private const float FADE_STEP = 0.1f;

    // Head is the bottom-most item, tail the top-most.
    private readonly LinkedList<InfinityListItem> childs = new();
    private string uri = "";
    private Action<WebApiArgsHeaderForm>? post;
    private bool isLoading;
    private int generation;
    private bool isPressConsumable;
    private bool req;
    private WebApiInfinityOrigin origin;
    private bool beforeEnd;
    private bool afterEnd;
    private int forceCount;
    private bool isFirst;
    private bool a;
    private bool b;
    private int pushed;

    /// <param name="itemTemplate">Makes one item view; every item of the list has the size of the first one made.</param>
    public InfinityList(string name, Func<InfinityListItem> itemTemplate)
        : base(name)
    {
        ItemTemplate = itemTemplate;
        CanvasGroup = new CanvasGroup();
        BeginDrag += _ =>
        {
            req = true;
            isPressConsumable = true;
        };
        EndDrag += _ => req = false;
        Scrolled += OnScrolled;
        ShowCount.Subscribe(ApplyShowCount).AddTo(this);
    }

    /// <summary>Items asked for per page (the request's limit).</summary>
    public int LoadSize { get; set; } = 20;

    /// <summary>How many items beyond one page may be kept.</summary>
    public int PoolSize { get; set; } = 20;

    public Func<InfinityListItem> ItemTemplate { get; }

    /// <summary>Set by the screen, read by track items: their clicks open the track page as from an artist's page.</summary>
    public bool FromArtist { get; set; }

    /// <summary>Set by the music browser, whose level filter its track items show; every other list ignores the filter.</summary>
    public bool FollowsLevelFilter { get; set; }

    /// <summary>When above 0, only that many items counted from the top are shown.</summary>
    public ReactiveProperty<int> ShowCount { get; } = new(0);

    /// <summary>The whole list's size from the last answer (announced even when unchanged); −1 before any.</summary>
    public ReactiveProperty<int> Count { get; } = new(-1);

    /// <summary>The address of the last page request.</summary>
    public ReactiveProperty<string> LastUrl { get; } = new("");

    /// <summary>Raised on the frame thread once the first page of a <see cref="Refresh"/> has been laid out.</summary>
    public event Action<WebApiInfinityList.Response>? FirstPageLoaded;

    /// <summary>Whether a page request is in flight.</summary>
    public bool IsLoading => isLoading;

    /// <summary>The current items, bottom to top.</summary>
    public IReadOnlyList<InfinityListItem> GetChilds() => [.. childs];

    /// <summary>
    /// Starts over with the first page of <paramref name="uri"/> (a full address); a page still on its way for an
    /// earlier address is dropped when it comes (a tab switched while its list loads shows the new tab's list).
    /// <paramref name="post"/>, when given, makes every page a POST and adds its form fields to each.
    /// </summary>
    public void Refresh(string uri, int forceCount = 0, Action<WebApiArgsHeaderForm>? post = null)
    {
        generation++;
        this.forceCount = forceCount;
        this.uri = uri;
        this.post = post;
        isLoading = true;
        Request(WebApiInfinityOrigin.NONE, null);
        origin = WebApiInfinityOrigin.NONE;
        beforeEnd = false;
        afterEnd = false;
        foreach (var item in childs)
        {
            item.Destroy();
        }
        childs.Clear();
        isFirst = true;
        CanvasGroup!.Alpha = 0;
    }

    protected override void LateUpdate(float elapsedTime)
    {
        base.LateUpdate(elapsedTime);
        var fade = CanvasGroup!;
        if (fade.Alpha < 0.99f)
        {
            fade.Alpha += (1 - fade.Alpha) * FADE_STEP;
            if (fade.Alpha >= 0.99f)
            {
                fade.Alpha = 1;
            }
        }
        var push = pushed;
        pushed = 0;
        if (isLoading || childs.Count == 0)
        {
            return;
        }
        var flung = Velocity.Length() > 0.01f && isPressConsumable && !req;
        var position = Vertical ? VerticalNormalizedPosition : 1 - HorizontalNormalizedPosition;
        if ((flung || push < 0) && position <= 0 && !beforeEnd)
        {
            LoadMore(WebApiInfinityOrigin.BEFORE, 0, childs.First!.Value.MarkBefore);
        }
        else if ((flung || push > 0) && position >= 1 && !afterEnd)
        {
            LoadMore(WebApiInfinityOrigin.AFTER, 1, childs.Last!.Value.MarkAfter);
        }
    }

    // The wheel and the keys stand in for a fling on a desktop: a turn towards an edge the view has reached asks for more.
    private void OnScrolled(Vector2 delta)
    {
        var towardsEnd = Vertical ? delta.Y > 0 : delta.X < 0;
        var towardsStart = Vertical ? delta.Y < 0 : delta.X > 0;
        pushed = towardsEnd ? -1 : towardsStart ? 1 : 0;
    }

    private void LoadMore(WebApiInfinityOrigin direction, float pin, string? mark)
    {
        StopMovement();
        if (Vertical)
        {
            VerticalNormalizedPosition = pin;
        }
        else
        {
            HorizontalNormalizedPosition = 1 - pin;
        }
        isPressConsumable = false;
        isLoading = true;
        origin = direction;
        Request(direction, mark);
    }

    private void Request(WebApiInfinityOrigin direction, string? mark)
    {
        // On the shell's runner, which never sleeps: a list hidden while its page loads must still get its answer, or it
        // would stay loading.
        var runner = new ViewRoutineRunner(SceneManager.Singleton is { IsDestroyed: false } manager ? manager : this);
        var asked = generation;
        Action<WebApiInfinityList.Response?> answered = response => OnPage(asked, response);
        if (post != null)
        {
            var request = new WebApiInfinityListPost(runner, answered, uri, mark, direction, LoadSize);
            post(request.Args);
            LastUrl.Value = request.Args.Url;
            request.Start();
            return;
        }
        var get = new WebApiInfinityList(runner, answered, uri, mark, direction, LoadSize);
        LastUrl.Value = get.Args.Url;
        get.Start();
    }

    private void OnPage(int asked, WebApiInfinityList.Response? response)
    {
        if (IsDestroyed || asked != generation)
        {
            return;
        }
        if (response == null)
        {
            isLoading = false;
            origin = WebApiInfinityOrigin.NONE;
            return;
        }
        if (Count.Value == response.Count)
        {
            Count.ForceNotify();
        }
        else
        {
            Count.Value = response.Count;
        }
        if (origin is WebApiInfinityOrigin.NONE or WebApiInfinityOrigin.AFTER && response.After == null)
        {
            afterEnd = true;
        }
        if (origin is WebApiInfinityOrigin.NONE or WebApiInfinityOrigin.BEFORE && response.Before == null)
        {
            beforeEnd = true;
        }

        var added = AddItems(response);
        if (childs.Count > PoolSize + LoadSize)
        {
            DropFarPage();
        }
        Arrange(added);
        if (isFirst)
        {
            if (Vertical)
            {
                VerticalNormalizedPosition = 1;
            }
            else
            {
                HorizontalNormalizedPosition = 0;
            }
            isFirst = false;
        }
        isLoading = false;
        var first = origin == WebApiInfinityOrigin.NONE;
        origin = WebApiInfinityOrigin.NONE;
        if (first)
        {
            FirstPageLoaded?.Invoke(response);
        }
    }

    private int AddItems(WebApiInfinityList.Response response)
    {
        if (response.List is not { } list)
        {
            return 0;
        }
        var take = forceCount > 0 ? Math.Min(forceCount, list.Count) : list.Count;
        var after = origin == WebApiInfinityOrigin.AFTER;
        for (var n = 0; n < take; n++)
        {
            var element = list[after ? take - 1 - n : n];
            var item = Content.Add(ItemTemplate());
            item.MarkBefore = response.Before;
            item.MarkAfter = response.After;
            item.LocalScale = Vector2.One;
            item.FromArtist = FromArtist;
            item.FollowsLevelFilter = FollowsLevelFilter;
            try
            {
                item.Setup(element ?? throw new System.Text.Json.JsonException("a list element is null"));
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
            {
                Log.Warning("list item left out of {Url}: {Error}", LastUrl.Value, e.Message);
                item.Destroy();
                continue;
            }
            if (after)
            {
                childs.AddLast(item);
                a = !a;
                item.What = a;
            }
            else
            {
                childs.AddFirst(item);
                b = !b;
                item.What = b;
            }
        }
        return take;
    }

    private void DropFarPage()
    {
        if (origin == WebApiInfinityOrigin.BEFORE && childs.Last!.Value.MarkBefore is { } top)
        {
            while (childs.Last is { } node && node.Value.MarkBefore == top)
            {
                node.Value.Destroy();
                childs.RemoveLast();
            }
            afterEnd = false;
        }
        else if (origin == WebApiInfinityOrigin.AFTER && childs.First!.Value.MarkAfter is { } bottom)
        {
            while (childs.First is { } node && node.Value.MarkAfter == bottom)
            {
                node.Value.Destroy();
                childs.RemoveFirst();
            }
            beforeEnd = false;
        }
    }

    // Top to bottom is tail to head; the content is sized to the items and moved so the items on screen stay put.
    private void Arrange(int added)
    {
        var n = childs.Count;
        if (n == 0)
        {
            return;
        }
        var size = childs.Last!.Value.SizeDelta;
        var (w, h) = (size.X, size.Y);
        if (Horizontal)
        {
            Content.AnchorMin = Vector2.Zero;
            Content.AnchorMax = new Vector2(0, 1);
            Content.Pivot = new Vector2(0, 1);
        }
        // A vertical list centres its items across; a horizontal one lines them up from the left.
        var anchor = Vertical ? new Vector2(0.5f, 1) : new Vector2(0, 1);
        var i = 0;
        for (var node = childs.Last; node != null; node = node.Previous, i++)
        {
            var item = node.Value;
            item.AnchorMin = item.AnchorMax = item.Pivot = anchor;
            item.AnchoredPosition = Vertical ? new Vector2(0, -h * i) : new Vector2(w * i, 0);
            item.SiblingIndex = i;
        }
        ApplyShowCount(ShowCount.Value);
        if (added == 0)
        {
            return;
        }
        Content.SizeDelta = new Vector2(Horizontal ? n * w : 0, Vertical ? n * h : 0);
        var view = Rect.Size;
        float x = 0, y = 0;
        if (origin == WebApiInfinityOrigin.AFTER)
        {
            x = Horizontal ? -(w * added) : 0;
            y = Vertical ? h * added : 0;
        }
        else
        {
            x = Horizontal ? -(w * (n - added) - view.X) : 0;
            y = Vertical ? h * (n - added + 1) - view.Y - view.Y % h : 0;
        }
        Content.AnchoredPosition = new Vector2(x, Math.Max(0, y));
    }

    private void ApplyShowCount(int showCount)
    {
        var above = 0;
        for (var node = childs.Last; node != null; node = node.Previous, above++)
        {
            node.Value.SetActive(showCount == 0 || above < showCount);
        }
    }
}
