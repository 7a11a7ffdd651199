/*
 * Exercises the infinite list against the catalogue service, scrolling it by wheel and by drag.
 * Tests create a list with NewList, call Refresh and step until the first page is in, then compare
 * the shown items with the service's order. Scroll reports whether a wheel turn asked for a page,
 * which lets the paging test run until either end is reached. The list keeps its children from
 * bottom to top, so TopToBottom reverses them before anything is compared.
 */
using System.Numerics;
using Tunova.Engine.Views;
using Tunova.Server.Tests.Support;
using Tunova.Tests.Catalogue;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Controls;

/// <summary>The infinite list against the real service: paging both ways with the cursors, bounded, in order.</summary>
public sealed class InfinityListTests
{
    private readonly GameServices services = new GameServices().Use();

    /// <summary>
    /// A page holds 4 items and the pool 4, so the list may hold at most 8 at a time, which is the
    /// bound that Check enforces.
    /// </summary>
    private const int LOAD = 4;
    private const int POOL = 4;

    [Fact]
    public async Task WheelPagesFiveAndMorePagesDownAndBackUpSeeingEveryTrackOnceInOrderWithinThePool()
    {
        // 27 tracks in pages of 4: seven pages each way.
        await using var harness = await CatalogueHarness.StartAsync(catalogue: TestCatalogue.Create(22));
        // The reference order comes from one large request that doesn't pass through the list
        // control, so a fault in the control's paging can't hide in both sides.
        var expected = WholeList(harness, "api/v2/product/top");
        var list = NewList(harness);
        list.Refresh(WebApi.API_PREFIX + "api/v2/product/top");
        harness.StepUntil(() => !list.IsLoading && list.GetChilds().Count > 0);

        var seen = new HashSet<long>();
        var loads = 0;
        // Runs after each page: the items held must be an unbroken slice of the full order,
        // neither empty nor larger than pool plus page.
        void Check()
        {
            var window = TopToBottom(list);
            Assert.InRange(window.Count, 1, POOL + LOAD);
            // An id missing from the full list gives -1, Skip(-1) then starts at the top, and the
            // comparison fails on the first item.
            var start = expected.IndexOf(window[0]);
            Assert.Equal(expected.Skip(start).Take(window.Count), window);
            seen.UnionWith(window);
        }
        Check();
        // Negative notches go down. The loop ends on the first turn that asks for nothing, which
        // has to be at the last track, as checked below.
        while (Scroll(harness, list, -30))
        {
            loads++;
            Check();
        }
        Assert.True(loads >= 5, $"only {loads} pages were asked for going down");
        Assert.Equal(expected[^1], TopToBottom(list)[^1]);
        // The set collects ids over the whole way down, so a count equal to the full list means
        // that no track was skipped between pages.
        Assert.Equal(expected.Count, seen.Count);

        seen.Clear();
        var upward = 0;
        while (Scroll(harness, list, 30))
        {
            upward++;
            Check();
        }
        Assert.True(upward >= 5, $"only {upward} pages were asked for going up");
        Assert.Equal(expected[0], TopToBottom(list)[0]);
        Assert.Equal(27, list.Count.Value);
    }

    [Fact]
    public async Task AFlingPastTheBottomAsksForThePageBeforeTheBottomItemAndASlowDragThatStopsAsksNothing()
    {
        await using var harness = await CatalogueHarness.StartAsync(catalogue: TestCatalogue.Create(8));
        var list = NewList(harness);
        list.Refresh(WebApi.API_PREFIX + "api/v2/product/top");
        harness.StepUntil(() => !list.IsLoading && list.GetChilds().Count > 0);
        // Puts the list at its bottom and then moves the content back by 40, so that the drag of
        // 40 below ends exactly at the end with no overshoot.
        list.VerticalNormalizedPosition = 0;
        list.Content.AnchoredPosition -= new Vector2(0, 40);
        harness.Host.Step();

        // Dragged just to the end and held there until it stopped: nothing is left to fling.
        harness.Host.Drag("list", new Vector2(0, 40), frames: 4, release: false);
        // The pointer stays down while the speed dies away. Releasing it earlier would leave a
        // fling, which is the other case.
        harness.Host.Step(90);
        harness.Host.PointerUp();
        harness.Host.Step();
        Assert.False(list.IsLoading, "a drag that had stopped asked for a page");

        // Index 0 is the bottom item. Its cursor is read before the fling because the loaded page
        // changes which item is at the bottom.
        var bottom = list.GetChilds()[0].MarkBefore;
        harness.Host.Drag("list", new Vector2(0, 600), frames: 3);
        harness.Host.Step();
        Assert.True(list.IsLoading, "a fling past the bottom asked for nothing");
        Assert.Equal(0f, list.VerticalNormalizedPosition, 3);
        Assert.Contains("before=" + bottom + "&limit=" + LOAD, list.LastUrl.Value, StringComparison.Ordinal);
        harness.StepUntil(() => !list.IsLoading);
        // The new page joins the first one without dropping any item: 4 + 4 = 8, the most the list
        // may hold.
        Assert.Equal(2 * LOAD, list.GetChilds().Count);
    }

    [Fact]
    public async Task AFirstPageWithoutCursorsEndsTheListBothWays()
    {
        await using var harness = await CatalogueHarness.StartAsync();
        var list = NewList(harness);
        // A page size of 20 is more than the default catalogue has, so the first answer holds
        // everything and there is no cursor to page with in either direction.
        list.LoadSize = 20;
        list.Refresh(WebApi.API_PREFIX + "api/v2/product/top");
        harness.StepUntil(() => !list.IsLoading && list.GetChilds().Count > 0);
        var first = TopToBottom(list);

        Assert.False(Scroll(harness, list, -30), "a wheel past the bottom asked for a page");
        Assert.False(Scroll(harness, list, 30), "a wheel past the top asked for a page");
        harness.Host.Drag("list", new Vector2(0, 600), frames: 3);
        harness.Host.Step();
        Assert.False(list.IsLoading, "a fling past the bottom asked for a page");
        Assert.Equal(first, TopToBottom(list));
    }

    [Fact]
    public async Task ShowCountShowsOnlyTheTopItems()
    {
        await using var harness = await CatalogueHarness.StartAsync();
        var list = NewList(harness);
        list.LoadSize = 20;
        list.ShowCount.Value = 3;
        list.Refresh(WebApi.API_PREFIX + "api/product/new?all=1");
        harness.StepUntil(() => !list.IsLoading && list.GetChilds().Count > 0);

        // The children are reversed to read from the top, so a ShowCount of 3 hides the last two
        // of five. Setting it to 0 lifts the limit and shows them all.
        var shown = list.GetChilds().Reverse().Select(item => item.ActiveSelf).ToList();
        Assert.Equal([true, true, true, false, false], shown);
        list.ShowCount.Value = 0;
        Assert.All(list.GetChilds(), item => Assert.True(item.ActiveSelf));
    }

    private static InfinityList NewList(CatalogueHarness harness)
    {
        var list = harness.Host.Root.Add(new InfinityList("list", () => new InfinityListTrackItem()) { LoadSize = LOAD, PoolSize = POOL });
        // The list needs a size and a place on the screen, or the wheel and the drag would have no
        // area to hit.
        list.Top(0, 100, 720, 400);
        return list;
    }

    /// <summary>Turns the wheel over the list; true when that asked for a page (and the page has arrived).</summary>
    private static bool Scroll(CatalogueHarness harness, InfinityList list, float notches)
    {
        // IsLoading is read right after the turn, as it is the sign that a page was asked for. The
        // extra step after the arrival lets the list lay out the new items before they are read.
        harness.Host.Scroll("list", notches);
        if (!list.IsLoading)
        {
            return false;
        }
        harness.StepUntil(() => !list.IsLoading);
        harness.Host.Step();
        return true;
    }

    private static List<long> TopToBottom(InfinityList list) =>
        list.GetChilds().Reverse().Select(item => ((InfinityListTrackItem)item).ProductInfo!.ID).ToList();

    private static List<long> WholeList(CatalogueHarness harness, string path)
    {
        WebApiInfinityList.Response? page = null;
        // No cursor and no origin start at the top, and the limit of 100 is well above the 27
        // tracks the test uses, so one answer is the whole list.
        new WebApiInfinityList(WebApi.Runner, answer => page = answer, WebApi.API_PREFIX + path, null, WebApiInfinityOrigin.NONE, 100).Start();
        harness.StepUntil(() => page != null);
        return page!.List!.Select(node => node!["product_id"]!.GetValue<long>()).ToList();
    }
}
