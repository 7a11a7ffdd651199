/*
 * Runs the coupon entry and the paid nickname change from the shop's buttons to the service and
 * back. Tests open a shop tab, click through to the popup, enter a code or name, and step until
 * the popup closes or shows its message. Success is then checked against a freshly fetched
 * balance, the user info or a second request, and not only against the popup. A redeemed coupon
 * replaces the shop screen, so later steps must use shop.Shop instead of the screen they began
 * with.
 */
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.Tests.Economy;

/// <summary>The coupon entry and the paid nickname change, against the real service.</summary>
public sealed class CouponAndRenameTests : IAsyncLifetime
{
    private readonly GameServices services = new GameServices().Use();

    private ShopHarness shop = null!;

    public async Task InitializeAsync() => shop = await ShopHarness.StartAsync();

    public async Task DisposeAsync() => await shop.DisposeAsync();

    /// <summary>
    /// Dashes stand only between full groups: eight letters give one dash and none at the end,
    /// while three letters or an empty code stay as they are.
    /// </summary>
    [Theory]
    [InlineData("WELCOMEVYN50", "WELC-OMEV-YN50")]
    [InlineData("WELCOMEV", "WELC-OMEV")]
    [InlineData("WEL", "WEL")]
    [InlineData("", "")]
    public void TheCodeShowsInGroupsOfFour(string typed, string grouped) => Assert.Equal(grouped, PopupCoupon.Grouped(typed));

    /// <summary>
    /// Dashes and blanks go wherever they stand and letters become capitals, so a code copied in
    /// its grouped form still has the right length of 12.
    /// </summary>
    [Theory]
    [InlineData("WELCOMEVYN50", "WELCOMEVYN50")]
    [InlineData("WELC-OMEV-YN50", "WELCOMEVYN50")]
    [InlineData("welcomevyn50 ", "WELCOMEVYN50")]
    [InlineData(" welc omev-yn50", "WELCOMEVYN50")]
    public void DashesBlanksAndCaseAreDroppedBeforeTheLengthIsChecked(string typed, string sent) =>
        Assert.Equal(sent, PopupCoupon.Normalized(typed));

    [Fact]
    public void ACodeTypedAsThePopupGroupsItIsRedeemedAndWhatItGaveIsNamed()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_VYN);
        screen.ButtonCoupon.Click();
        var popup = shop.WaitForPopup<PopupCoupon>();

        Assert.True(popup.UseCoupon("welc-omev-yn50 "));
        shop.App.StepUntil(() => popup.IsClosed);

        // The shop harness starts with 300 Vyn and the coupon adds 500. The balance is fetched
        // anew, so it shows what the service booked.
        Assert.Equal(300 + 500, shop.FreshBalance());
        Assert.Equal(SceneManager.L["ui.popup.coupon.alert.succeedToUseCoupon"] + "\n500 Vyn", shop.App.Popup<PopupAlert>()!.TextContent.Value);
    }

    [Fact]
    public void ACouponFromTheShopMenuWorksOnceAndAWrongLengthIsNeverSent()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_VYN);
        screen.ButtonCoupon.Click();
        var popup = shop.WaitForPopup<PopupCoupon>();

        // Eleven characters, one too few: the false result and the warning come straight back,
        // with no stepping for an answer.
        Assert.False(popup.UseCoupon("WELCOMEVYN5"));
        Assert.Equal(SceneManager.L["ui.popup.coupon.invalidCouponCode"], popup.TextWarning.Value);
        PopupManager.CloseAll();
        screen.ButtonCoupon.Click();
        popup = shop.WaitForPopup<PopupCoupon>();
        shop.App.Host.Type("WELCOMEVYN50");
        shop.App.Host.Step();
        Assert.Equal("WELC-OMEV-YN50", popup.TextGrouped.Value);
        popup.ButtonOK.Click();
        shop.App.StepUntil(() => popup.IsClosed);
        Assert.Equal(300 + 500, shop.FreshBalance());

        PopupManager.CloseAll();
        // Redeeming reloads the shop, so the button of the old screen is of no use. Wait for the
        // new screen before clicking again.
        shop.App.StepUntil(() => shop.Shop != screen);
        shop.Shop.ButtonCoupon.Click();
        popup = shop.WaitForPopup<PopupCoupon>();
        // True only means that the code had the right form and was sent. The refusal of a used
        // code arrives later as a warning, with the popup still open and the balance unchanged.
        Assert.True(popup.UseCoupon("WELCOMEVYN50"));
        shop.App.StepUntil(() => popup.TextWarning.Value.Length > 0);
        Assert.False(popup.IsClosed);
        Assert.Equal(300 + 500, shop.FreshBalance());
    }

    [Fact]
    public void APremiumCouponShowsOnThePackageTabAtOnce()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_PACKAGE);
        screen.ButtonCoupon.Click();
        var popup = shop.WaitForPopup<PopupCoupon>();

        Assert.True(popup.UseCoupon("PREMIUMWEEK1"));
        shop.App.StepUntil(() => shop.Shop != screen && shop.Shop.PackageShopItems.Count > 0);

        Assert.True(WebApi.UserInfo.Value!.IsPremium);
        // The days may read 6 or 7, because a week's premium falls below seven full days as soon
        // as time has passed since it was redeemed.
        Assert.Matches("^Premium: [67]d [0-9]+h left$", shop.Shop.TextRemain.Value);
    }

    [Fact]
    public void TheNewNicknameStopsAtTheServicesLimitAsItIsTyped()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_VYN);
        screen.ButtonRename.Click();
        var popup = shop.WaitForPopup<PopupRename>();

        // Twenty letters are typed and the field must keep the first 12. The cut happens while
        // typing, before OK is pressed.
        shop.App.Host.Type("ABCDEFGHIJKLMNOPQRST");
        shop.App.Host.Step();

        Assert.Equal("ABCDEFGHIJKL", popup.InputNickname.Value);
    }

    [Fact]
    public void ARenameWithoutATicketOffersTheShopWhereTicketsAreSold()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_VYN);
        screen.ButtonRename.Click();
        var popup = shop.WaitForPopup<PopupRename>();
        shop.App.Host.Type("NoTicket1");
        popup.ButtonOK.Click();

        var question = shop.WaitForPopup<PopupYesNo>();
        Assert.Equal("ERR_INVALID_PAYMENT", popup.TextStatus.Value);
        // The refusal must leave the popup usable, so that the player can try again once a ticket
        // is owned.
        Assert.True(popup.ButtonOK.Interactable);
        question.ButtonYes.Click();
        // Waits for a new shop screen with its packages loaded. The shop was already open on the
        // Vyn tab, so its presence alone would prove nothing.
        shop.App.StepUntil(() => shop.Shop != screen && shop.Shop.PackageShopItems.Count > 0);

        Assert.Empty(shop.App.Popups);
        Assert.Contains(shop.Shop.PackageShopItems, r => r.Info.Value!.Title == "Rename ticket");
    }

    [Fact]
    public void ARenameWithATicketRenamesAndTakesTheTicket()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_VYN);
        bool? redeemed = null;
        // Gets the ticket through a coupon sent directly to the service, without the popup. The
        // variable stays null until an answer is in, which is what the wait looks for.
        WebApi.UseCoupon(answer => redeemed = answer?.IsSucceed, "RENAMEFREE01");
        shop.App.StepUntil(() => redeemed != null);
        // A random name keeps clear of names already taken. With the leading letter it has 9
        // characters, within the limit of 12.
        var name = "n" + Guid.NewGuid().ToString("N")[..8];

        screen.ButtonRename.Click();
        var popup = shop.WaitForPopup<PopupRename>();
        shop.App.Host.Type(name);
        popup.ButtonOK.Click();
        shop.App.StepUntil(() => popup.IsClosed);

        Assert.Equal(name, WebApi.UserInfo.Value!.Nickname);
        Assert.Equal("Your nickname has been changed.", shop.App.Popup<PopupAlert>()!.TextContent.Value);
        WebApiSucceedResponse? again = null;
        // A second rename under another free name must fail for lack of payment, which shows that
        // the first one used up the ticket.
        WebApi.ResetNickname(answer => again = answer, name + "x");
        shop.App.StepUntil(() => again != null);
        Assert.Equal("ERR_INVALID_PAYMENT", again!.Message);
    }
}
