/*
 * Runs the item shop against a live service, from opening a tab to the balance left after a
 * purchase. A test opens a tab through the harness, clicks the rows' own buttons and steps the app
 * until the answer has arrived. A purchase that goes through replaces the shop scene, so tests
 * keep the old scene only to notice the change and then read rows from the new one. Balances are
 * fetched again before they are compared, because the cached currency record may be older than the
 * purchase.
 */
using System.Text.Json.Nodes;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Tests.Economy;

/// <summary>The shop as a new player sees it: the tabs and their rows, buying with Vyn, buying Vyn in the store.</summary>
public sealed class ShopScreenTests : IAsyncLifetime
{
    /// <summary>
    /// Must be in use before InitializeAsync runs, since the harness and the static WebApi calls
    /// read the game from the current flow.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    private ShopHarness shop = null!;

    /// <summary>
    /// Expected balances below are written as 1000 plus or minus a price, so changing this sum
    /// breaks them.
    /// </summary>
    public async Task InitializeAsync() => shop = await ShopHarness.StartAsync(startingVyn: "1000");

    public async Task DisposeAsync() => await shop.DisposeAsync();

    [Fact]
    public void EveryTabShowsItsRowsAndMarksItsButton()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_VYN);
        Assert.Equal(4, screen.VynshopItems.Count);
        Assert.Equal("$4.99", screen.VynshopItems[1].TextPrice.Value);
        Assert.Equal(SceneItemShop.PANEL_VYN, screen.Panel.Color);
        Assert.Equal(ShellTheme.ACCENT, screen.ButtonVyn.Color);

        // Package rows can be read as soon as the click returns; the skin and icon tabs further
        // down have to be stepped until their rows arrive.
        screen.ButtonPackage.Click();
        Assert.Equal(["Premium 7 days", "Premium 30 days", "No adverts", "Rename ticket"], screen.PackageShopItems.Select(r => r.TextTitle.Value));
        // Row 1 is on sale from 1,000 to 700 Vyn: 300 off 1,000 gives the 30%. Row 0 has no
        // earlier price, so its sale mark is hidden and that text is empty.
        Assert.Equal(("30%", "1,000 Vyn"), (screen.PackageShopItems[1].TextSalePercent.Value, screen.PackageShopItems[1].TextBefore.Value));
        Assert.Equal("700 Vyn", screen.PackageShopItems[1].TextPrice.Value);
        Assert.Equal("1,000 Vyn", screen.TextBalance.Value);
        Assert.False(screen.PackageShopItems[0].ImageSale.ActiveSelf);
        Assert.Equal("", screen.PackageShopItems[0].TextBefore.Value);
        Assert.Equal(ShellTheme.ACCENT, screen.ButtonPackage.Color);
        Assert.Equal(ShellTheme.CARD, screen.ButtonVyn.Color);

        screen.ButtonSkin.Click();
        shop.App.StepUntil(() => screen.skinShopItems.Count > 0);
        Assert.Equal(3, screen.skinShopItems.Count);
        Assert.True(screen.GroupSkin.ActiveSelf);
        Assert.False(screen.GroupDefault.ActiveSelf);

        screen.ButtonIcon.Click();
        shop.App.StepUntil(() => screen.ProfileIConShopItems.Count > 0);
        Assert.Equal(4, screen.ProfileIConShopItems.Count);
        // Moving to another tab empties the skin list, so rows have to be read while their own tab
        // is open.
        Assert.Empty(screen.skinShopItems);
    }

    [Fact]
    public void EveryItemHasArtOfItsOwnDrawnByCode()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_VYN);
        // Keyed by a hash of the pixels, with the item's title as value, so that a clash can name
        // both items.
        var pictures = new Dictionary<string, string>();
        void Collect(IEnumerable<ControlShopItem> rows)
        {
            foreach (var row in rows)
            {
                var sprite = row.ImageIcon.Sprite!;
                Assert.NotSame(ShellTheme.Dot, sprite);
                // The hash covers the pixels alone; a tint on the view would change the look
                // without changing the key.
                Assert.Equal(Engine.Color.White, row.ImageIcon.Color);
                var pixels = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(sprite.Texture.Pixels!));
                // TryAdd refuses a key already present, which means two items share one picture.
                // The message then looks up the title that was stored first.
                Assert.True(pictures.TryAdd(pixels, row.TextTitle.Value), $"\"{row.TextTitle.Value}\" looks like \"{pictures.GetValueOrDefault(pixels)}\"");
            }
        }

        Collect(screen.VynshopItems);
        screen.ButtonPackage.Click();
        Collect(screen.PackageShopItems);
        screen.ButtonSkin.Click();
        shop.App.StepUntil(() => screen.skinShopItems.Count > 0);
        Collect(screen.skinShopItems);
        screen.ButtonIcon.Click();
        shop.App.StepUntil(() => screen.ProfileIConShopItems.Count > 0);
        Collect(screen.ProfileIConShopItems);

        // Collect passes on an empty list, so the total of 15 is what proves that all four tabs
        // were really visited with their rows.
        Assert.Equal(4 + 4 + 3 + 4, pictures.Count);
    }

    [Fact]
    public void ABoughtSkinIsChargedOnceLeavesTheShopAndShowsOnTheTrackPage()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_SKIN);
        var neon = screen.skinShopItems.Single(r => r.Info.Value!.ItemAlias == "neon");

        neon.ButtonBuy.Click();
        var popup = shop.WaitForPopup<PopupSkinPurchase>();
        popup.ButtonYes.Click();
        // A second press on the same popup must not buy again: the balance checked below is 880,
        // not 760.
        popup.ButtonYes.Click();
        shop.App.StepUntil(() => popup.IsClosed);
        // Waits for a new scene instance with rows; the old scene's rows still describe the skin
        // as unowned.
        shop.App.StepUntil(() => shop.Shop != screen && shop.Shop.skinShopItems.Count > 0);

        Assert.Equal(1000 - 120, shop.FreshBalance());
        var owned = shop.Shop.skinShopItems.Single(r => r.Info.Value!.ItemAlias == "neon");
        Assert.True(owned.IsOwned);
        Assert.Equal("Equip", owned.TextPrice.Value);
        Assert.False(owned.ImageSale.ActiveSelf);
        Assert.False(shop.Shop.skinShopItems.Single(r => r.Info.Value!.ItemAlias == "sketch").IsOwned);
        Assert.Contains("neon", shop.Shop.skins.Value);
        // On an owned skin the same button equips instead of buying, and the setting changes
        // without a step.
        owned.ButtonBuy.Click();
        Assert.Equal("neon", UserConfigs.SkinSetting.Value);
        // Looked up again instead of reusing the earlier row, so the check does not depend on
        // whether equipping rebuilds the list.
        var inUse = shop.Shop.skinShopItems.Single(r => r.Info.Value!.ItemAlias == "neon");
        Assert.Equal(("In use", false), (inUse.TextPrice.Value, inUse.ButtonBuy.Interactable));
        PopupManager.CloseAll();
        // Back to the default skin, so that neon at the end can come only from the click on the
        // track page.
        UserConfigs.SkinSetting.Value = "default";
        var page = shop.App.OpenTrack("First Steps");
        shop.App.StepUntil(() => page.TextSkinName.Value.Length > 0);
        page.ButtonSkinSetting.Click();
        shop.App.Host.Step();
        Assert.Equal("neon", page.SkinID);
    }

    [Fact]
    public void APackageIsBoughtAfterTheQuestionAndTheTabLeavesWhatIsOwnedForGood()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_PACKAGE);
        var adSkip = screen.PackageShopItems.Single(r => r.Info.Value!.ItemID == 3);

        adSkip.ButtonBuy.Click();
        shop.WaitForPopup<PopupYesNo>().ButtonYes.Click();
        shop.App.StepUntil(() => shop.Shop != screen && shop.Shop.PackageShopItems.Count > 0);

        Assert.Equal(1000 - 900, shop.FreshBalance());
        var owned = shop.Shop.PackageShopItems.Single(r => r.Info.Value!.ItemID == 3);
        Assert.Equal((true, "Owned", false), (owned.IsOwned, owned.TextPrice.Value, owned.ButtonBuy.Interactable));
        // The user record is fetched apart from the shop's rows, so it needs a wait of its own.
        shop.App.StepUntil(() => WebApi.UserInfo.Value!.HasAdSkip);

        // 100 Vyn left: a 300 Vyn package says what is missing instead of asking to buy it.
        shop.Shop.PackageShopItems.Single(r => r.Info.Value!.ItemID == 1).ButtonBuy.Click();
        // The price of 300 less the 100 left gives the 200 in the text. The underscore is there
        // because short is a C# keyword.
        var short_ = shop.WaitForPopup<PopupYesNo>();
        Assert.Equal("Not enough Vyn", short_.TextTitle.Value);
        Assert.Contains("200 more Vyn", short_.TextContent.Value);
        // Yes leads to the Vyn tab here and buys nothing, so the balance stays at 100.
        short_.ButtonYes.Click();
        shop.App.StepUntil(() => shop.App.Current is SceneItemShop { VynshopItems.Count: > 0 });
        Assert.Equal(100, shop.FreshBalance());
    }

    [Fact]
    public void AnOwnedIconIsPutOnFromTheShopAndTheOneInUseSaysSo()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_ICON);
        var frog = screen.ProfileIConShopItems.Single(r => r.Info.Value!.ItemAlias == "bellfrog");
        frog.ButtonBuy.Click();
        var question = shop.WaitForPopup<PopupYesNo>();
        Assert.Equal("Buy with Vyn", question.TextTitle.Value);
        Assert.Equal("Buy \"Bell frog\" for 150 Vyn?", question.TextContent.Value);
        question.ButtonYes.Click();
        // Buying an icon also puts it on, unlike a skin; the new scene and the changed user record
        // may arrive in either order.
        shop.App.StepUntil(() => shop.Shop != screen && shop.Shop.ProfileIConShopItems.Count > 0 && WebApi.UserInfo.Value!.IconID == "bellfrog");
        // Builds the rows again from the same items, now that the user record names the new icon,
        // so the label does not depend on which of the two came first.
        shop.Shop.SetItemProfileIcon(shop.Shop.ProfileIconItemInfos);

        var bought = shop.Shop.ProfileIConShopItems.Single(r => r.Info.Value!.ItemAlias == "bellfrog");
        Assert.Equal((true, "In use"), (bought.IsOwned, bought.TextPrice.Value));
        Assert.False(shop.Shop.ProfileIConShopItems.Single(r => r.Info.Value!.ItemAlias == "spaceman").IsOwned);
    }

    [Fact]
    public void PremiumBoughtInTheShopShowsItsTimeAndOpensPaidTracks()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_PACKAGE);
        Assert.Equal("Go premium: no adverts and every premium track.", screen.TextRemain.Value);

        screen.PackageShopItems.Single(r => r.Info.Value!.ItemID == 1).ButtonBuy.Click();
        shop.WaitForPopup<PopupYesNo>().ButtonYes.Click();
        shop.App.StepUntil(() => shop.Shop != screen && shop.Shop.PackageShopItems.Count > 0 && WebApi.UserInfo.Value!.IsPremium);

        // Seven days have just been bought, but the clock is already running: moments later the
        // whole days left are 6, with 23 hours.
        Assert.Matches("^Premium: [67]d [0-9]+h left$", shop.Shop.TextRemain.Value);
        PopupManager.CloseAll();
        var page = shop.App.OpenTrack("Neon Harbour");
        shop.App.StepUntil(() => page.ButtonPlay.Interactable);
        Assert.False(page.ButtonBuy.ActiveSelf);
    }

    [Fact]
    public void TheAdvertsClickThroughClosesThePopupsAndOpensThePremiumTab()
    {
        // Leaves a track page open, so that the empty popup list at the end shows that something
        // was closed.
        shop.App.OpenTrack("First Steps");

        ShopPurchases.OpenPremium();
        shop.App.StepUntil(() => shop.App.Current is SceneItemShop { PackageShopItems.Count: > 0 });

        Assert.Empty(shop.App.Popups);
        Assert.Equal(ShellTheme.ACCENT, shop.Shop.ButtonPackage.Color);
    }

    [Theory]
    [InlineData("skin", SceneItemShop.MENU_SKIN)]
    [InlineData("premium", SceneItemShop.MENU_PACKAGE)]
    public void AnExpiryNoticeLeadsToTheShopTabOfItsKind(string type, int menu)
    {
        var notice = PopupManager.Show<PopupRewardInfo>(PopupRewardInfo.PATH)!;
        // The name is neon in both cases, so only the type can decide which tab opens.
        var reward = new JsonObject { ["day"] = null, ["minute"] = 60, ["name"] = "neon", ["type"] = type, ["image_url"] = "" };
        notice.Setup(new RewardInfo(reward), isLevelup: false);

        notice.ButtonGoToShop.Click();
        // RowsOf picks the expected tab's list, so landing on another tab would not satisfy this
        // wait.
        shop.App.StepUntil(() => shop.App.Current is SceneItemShop current && ShopHarness.RowsOf(current, menu).Count > 0);

        Assert.Empty(shop.App.Popups);
    }

    [Fact]
    public void APackThroughTheCheckoutIsCreditedOnceAndItsReceiptFinished()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_VYN);

        screen.VynshopItems[1].ButtonBuy.Click();
        var checkout = shop.WaitForPopup<PopupStoreCheckout>();
        Assert.Contains("$4.99", checkout.TextContent.Value);
        checkout.ButtonPay.Click();
        // Paying twice in one checkout must credit the 550 Vyn once: 1550, not 2100.
        checkout.ButtonPay.Click();
        shop.App.StepUntil(() => shop.Shop != screen);

        Assert.Equal(1000 + 550, shop.FreshBalance());
        // A receipt stays in this list until it is finished, so an empty list shows that the
        // purchase was closed on the store's side too.
        Assert.Empty(shop.Store.Unfinished);
        Assert.Contains("550", shop.App.Popup<PopupAlert>()!.TextContent.Value);
    }

    [Fact]
    public void AReceiptWhoseAnswerWasLostIsCreditedOnTheNextVisitAndOnlyOnce()
    {
        shop.OpenShop(SceneItemShop.MENU_VYN);
        var receipt = "";
        // The store's side alone, as if the game had closed before the service answered.
        shop.Store.Checkout(new Store.StoreProduct("tunova.vyn.100", 100, 0), done => receipt = done.Receipt);
        shop.WaitForPopup<PopupStoreCheckout>().ButtonPay.Click();
        shop.App.StepUntil(() => receipt.Length > 0);
        // The callback only stores the receipt and sends it nowhere, so the store still lists it
        // as unfinished.
        Assert.Equal([receipt], shop.Store.Unfinished);

        PopupManager.CloseAll();
        // Opening the shop is what sends the leftover receipt; no button is pressed.
        shop.OpenShop(SceneItemShop.MENU_VYN);
        shop.App.StepUntil(() => shop.Store.Unfinished.Count == 0);
        PopupManager.CloseAll();
        // One more visit gives a second credit the chance to happen; the balance must be 1100, not
        // 1200.
        shop.OpenShop(SceneItemShop.MENU_PACKAGE);

        Assert.Equal(1000 + 100, shop.FreshBalance());
    }

    [Fact]
    public void WithoutAStoreAPackSaysTheStoreIsNotAvailableAndChargesNothing()
    {
        // The desktop against a service elsewhere has no store key of its own, and so no store.
        Store.StoreHelper.Store = null;
        var screen = shop.OpenShop(SceneItemShop.MENU_VYN);

        screen.VynshopItems[0].ButtonBuy.Click();
        var alert = shop.WaitForPopup<PopupAlert>();

        Assert.Equal(SceneManager.L["store.checkout.unavailable"], alert.TextContent.Value);
        // If a missing text came back as its own key, the comparison above would still pass; this
        // one would not.
        Assert.NotEqual("store.checkout.unavailable", alert.TextContent.Value);
        Assert.Empty(shop.App.Popups.OfType<PopupStoreCheckout>());
        Assert.Equal(1000, shop.FreshBalance());
    }

    [Fact]
    public void ACancelledCheckoutChargesNothingAndSendsNothing()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_VYN);

        screen.VynshopItems[3].ButtonBuy.Click();
        shop.WaitForPopup<PopupStoreCheckout>().ButtonCancel.Click();
        // Something that must not happen cannot be waited for, so the app runs on for 300 ms to
        // let a stray purchase show itself.
        shop.App.StepFor(TimeSpan.FromMilliseconds(300));

        // A completed purchase would have replaced the scene, so the same instance means none went
        // through.
        Assert.Same(screen, shop.Shop);
        Assert.Empty(shop.Store.Unfinished);
        Assert.Equal(1000, shop.FreshBalance());
    }

    [Fact]
    public void APackageOwnedForGoodIsListedAsOwnedWithoutAPrice()
    {
        var screen = shop.OpenShop(SceneItemShop.MENU_VYN);
        var owned = new JsonObject
        {
            ["description"] = "d",
            ["expired_after"] = 0,
            ["item_id"] = 3,
            ["item_image_url"] = "",
            ["number_of_items"] = 1,
            ["price_vyn"] = 900,
            ["original_price_vyn"] = null,
            ["title"] = "No adverts",
            ["category"] = 1,
            ["purchasable"] = false,
        };

        // Hands the row its item directly, without the service. The item still carries its price
        // of 900, which the row must hide because it cannot be bought.
        screen.SetItemPackage([new ItemInfo(owned)]);

        var row = Assert.Single(screen.PackageShopItems);
        Assert.True(row.IsOwned);
        Assert.Equal("Owned", row.TextOwned.Value);
        Assert.DoesNotContain("900", row.TextPrice.Value);
        Assert.False(screen.NoResult.ActiveSelf);
    }
}
