/*
 * Runs the profile screen from the held user record and a set of separate requests. Initiated
 * shows what is already known, wires the buttons and subscriptions, and then starts the requests,
 * whose handlers each fill their own part in whatever order the answers come. ShowUser runs again
 * when the held user record changes. The two skin choices live in reactive properties, so writing
 * an id is what redraws it. The full list is an overlay of the same scene: its visibility decides
 * both the scene's flags and what the back key does.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tunova.AD;
using Tunova.Analytics;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "scene/myprofile": the player's level, title and nickname, premium time, note skin and nickname skin, play record
/// and their liked, most played and bought tracks, each filled from its own answer (a missing one leaves its part
/// empty). The icon opens the icon chooser; the more buttons show the whole liked, most played or bought list over the
/// screen, paged as every catalogue list is.
/// </summary>
public sealed partial class SceneMyProfile : Scene
{
    public const string PATH = MenuBar.PATH_PROFILE;

    /// <summary>
    /// Subscribers are told only when the value changes, which OnSkins has to work around to redraw
    /// an unchanged id.
    /// </summary>
    private readonly ReactiveProperty<string> skinID = new("default");
    private readonly ReactiveProperty<string> nickNameSkinID = new("default");
    private IReadOnlyList<SkinInfo> skinList = [];
    private IReadOnlyList<NickNameSkinInfo> nickNameSkinList = [];
    private IReadOnlyList<ProductInfo> likedRows = [];
    /// <summary>
    /// Stays empty until the purchased answer arrives; the purchased more button goes by its count.
    /// </summary>
    private IReadOnlyList<ProductInfo> purchasedRows = [];
    /// <summary>
    /// Set first thing in Initiated, since each request started there is given it.
    /// </summary>
    private ViewRoutineRunner runner = null!;

    public SceneMyProfile()
        : base("myprofile")
    {
        Build();
    }

    /// <summary>Premium seconds left as the service last said; set on each visit, not counted down here.</summary>
    public static ReactiveProperty<long> RemainTime => GameServices.Current.Shell.ProfileRemainTime;

    public static string API_LIKE => WebApi.API_PREFIX + "api/product/like";

    public static string API_PAY => WebApi.API_PREFIX + "api/v4/product/purchased";

    public static string API_MOST => WebApi.API_PREFIX + "api/product/max-play";

    /// <summary>
    /// Worked out on each read from the overlay's visibility, so opening or closing the full list
    /// needs no separate flag to be kept in step.
    /// </summary>
    public override SceneFlags Flags => FullList.ActiveSelf
        ? SceneFlags.PlayBGM | SceneFlags.ShowMenuBar
        : SceneFlags.PlayBGM | SceneFlags.ShowMenuBar | SceneFlags.ShowStatusBar;

    /// <summary>The note skin shown and chosen.</summary>
    public string SkinID => skinID.Value;

    public string NickNameSkinID => nickNameSkinID.Value;

    /// <summary>
    /// The order matters: the skin ids are set before their subscriptions, and the subscriptions
    /// are in place before any request starts.
    /// </summary>
    protected internal override void Initiated(SceneArguments args)
    {
        runner = new ViewRoutineRunner(this);
        // A missing record counts as not premium in the test below, so a banner is asked for then
        // too; for a premium player the request is not made at all.
        var user = WebApi.UserInfo.Value;
        // The banner sits under the status bar, so that the balance and settings stay in sight, and the profile starts
        // under the banner. The full list hides the status bar: its title and close button start below the banner too.
        if (user is not { IsPremium: true } && ADHelper.RequestBanner(MenuBar.STATUS_BAR_HEIGHT))
        {
            ScrollRectMain.OffsetMax = new Vector2(0, -HouseBannerView.HEIGHT);
            FullList.OffsetMax = new Vector2(0, -(MenuBar.STATUS_BAR_HEIGHT + HouseBannerView.HEIGHT));
        }
        PlayAnalytics.Send(new AmplitudeEventClickOthers("view.my"));
        SceneManager.PlayBgm(Constants.BGM_PATH_DEFAULT);
        foreach (var (text, key) in fixedTexts)
        {
            text.Value = SceneManager.L[key];
        }
        LabelOf(ButtonChangeNickname).Value = SceneManager.L["scene.myprofile.rename"];
        LabelOf(ButtonBuyTicket).Value = SceneManager.L["word.shop"];
        LabelOf(ButtonRecordMore).Value = SceneManager.L["scene.myprofile.more"];
        TextEmptyLiked.Value = SceneManager.L["scene.myprofile.empty.liked"];
        TextEmptyPurchased.Value = SceneManager.L["scene.myprofile.empty.purchased"];
        // Both notes stay hidden until an answer proves the list empty; Fill decides that.
        TextEmptyLiked.SetActive(false);
        TextEmptyPurchased.SetActive(false);
        ShowUser();
        WebApi.UserInfo.Subscribe(_ => ShowUser()).AddTo(this);

        ButtonIcon.Clicked += () => PopupSelectIcon.Open();
        ButtonChangeNickname.Clicked += Rename;
        ButtonBuyTicket.Clicked += () => LoadScene(MenuBar.PATH_SHOP, new Dictionary<string, object?> { ["menu"] = 1 });
        ButtonRecordMore.Clicked += () =>
        {
            PlayAnalytics.Send(new AmplitudeEventClickOthers("my.record"));
            ShowRecordDetail(!RecordDetail.ActiveSelf);
        };
        ButtonLikedMore.Clicked += () =>
        {
            PlayAnalytics.Send(new AmplitudeEventClickOthers("my.liked.more"));
            AmplitudeManager.Path = "my.liked.more";
            ShowFullList(API_LIKE, "scene.myprofile.favorite");
        };
        ButtonMostPlayedMore.Clicked += () =>
        {
            PlayAnalytics.Send(new AmplitudeEventClickOthers("my.mostplayed.more"));
            AmplitudeManager.Path = "my.mostplayed.more";
            ShowFullList(API_MOST, "scene.myprofile.mostplayed");
        };
        ButtonPurchasedMore.Clicked += () =>
        {
            PlayAnalytics.Send(new AmplitudeEventClickOthers("my.charged.more"));
            AmplitudeManager.Path = "my.charged.more";
            // The count is also zero while the answer is outstanding or when it failed; the click
            // then opens the tracks scene on its pay tab instead of the overlay.
            if (purchasedRows.Count > 0)
            {
                ShowFullList(API_PAY, "scene.tracks.title.purchased");
            }
            else
            {
                LoadScene(SceneLoadManager.PATH_TRACKS, new Dictionary<string, object?> { ["tab"] = "pay" });
            }
        };
        ButtonCloseList.Clicked += () => FullList.SetActive(false);
        // A count of -1 is passed over, so the label stays as ShowFullList blanked it until
        // another count comes.
        FullListTracks.Count.Where(count => count != -1)
            .Subscribe(count => TextTrackCount.Value = TrackText.TrackCount(count)).AddTo(this);
        ButtonSkin.Clicked += NextSkin;
        ButtonNickNameSkin.Clicked += NextNickNameSkin;

        // Set before subscribing because a reactive property hands its present value to a new
        // subscriber: the first draw then shows the player's own choice, not the field's starting
        // value.
        nickNameSkinID.Value = string.IsNullOrEmpty(user?.NickNameSkin) ? "default" : user.NickNameSkin;
        skinID.Value = UserConfigs.SkinSetting.Value;
        skinID.Subscribe(ShowSkin).AddTo(this);
        nickNameSkinID.Subscribe(ShowNickNameSkin).AddTo(this);

        new WebApiNickNameSkinList(runner, OnNickNameSkins).Start();
        new WebApiSkinList(runner, OnSkins).Start();
        new WebApiProductsMy(runner, answer => likedRows = Fill(answer, LikedParent, TextEmptyLiked, "my.liked"), ProductMyType.FAVORITE).Start();
        // This row has no note for an empty list; its more button shows only when there is at
        // least one card.
        new WebApiProductsMy(runner, answer => ButtonMostPlayedMore.SetActive(Fill(answer, MostPlayedParent, null, "my.mostplayed").Count > 0),
            ProductMyType.MOST).Start();
        new WebApiProductsMy(runner, answer => purchasedRows = Fill(answer, PurchasedParent, TextEmptyPurchased, "my.purchased"), ProductMyType.PURCHASED).Start();
        new WebApiArtists(runner, OnArtists).Start();
        // Takes no callback: the new record comes back through the UserInfo subscription above.
        WebApi.RefreshUserInfo(null);
        new WebApiUserRecord(runner, OnRecord).Start();
    }

    protected internal override void EnterFrame(float elapsedTime)
    {
        // While a popup is open the key is left to it, so one press cannot close the popup and
        // leave the scene as well. With the full list open, the first press closes the list and
        // the next goes home.
        if (Root!.Loop.Input.Frame.BackPressed && PopupManager.Count() == 0)
        {
            if (FullList.ActiveSelf)
            {
                FullList.SetActive(false);
            }
            else
            {
                SceneLoadManager.LoadHome();
            }
        }
    }

    protected internal override void Closed()
    {
        // Runs whether or not Initiated asked for a banner.
        ADHelper.DestroyBanner();
    }

    /// <summary>The owned item after <paramref name="current"/> in <paramref name="owned"/>, wrapping; the first when the current one is not there.</summary>
    public static string? Next(IReadOnlyList<string> owned, string current)
    {
        if (owned.Count == 0)
        {
            return null;
        }
        var at = owned.ToList().IndexOf(current);
        // IndexOf gives -1 for an unknown item, which becomes index 0 here. With three items the
        // last one, index 2, gives 3 % 3 = 0 and wraps to the first.
        return owned[(at + 1) % owned.Count];
    }

    /// <summary>
    /// Without a record the method leaves the views as they are, so a cleared record does not blank
    /// the card.
    /// </summary>
    private void ShowUser()
    {
        if (WebApi.UserInfo.Value is not { } user)
        {
            return;
        }
        // Clamped while still a long, so the cast to int cannot overflow.
        var colour = Global.GetColorFromLevel((int)Math.Clamp(user.Level, 0, 100));
        ImageLevel.Color = colour;
        TextLevel.Value = TrackText.Level(Math.Clamp(user.Level, 1, PopupLevelUp.MAX_LEVEL));
        TextTitle.Value = PopupLevelUp.GetTitleFromLevel(user.Level);
        TextTitle.Color = colour;
        // Must come before the rename pill is placed, whose x is taken from the PreferredWidth of
        // this text.
        TrackText.FitTitle(TextNickname, user.Nickname, NICKNAME_WIDTH);
        // The rename pill sits under the end of the name, but never past the card's edge.
        var pillX = NICKNAME_X - NICKNAME_WIDTH / 2 + TextNickname.PreferredWidth + 10 + RENAME_WIDTH / 2;
        ButtonChangeNickname.AnchoredPosition = new Vector2(Math.Min(pillX, HEAD_WIDTH / 2 - 10 - RENAME_WIDTH / 2), -150);
        ProfileIcon.Show(ButtonIcon, user.IconID, colour);
        RemainTime.Value = user.PremiumRemainTime;
        TextTicket.Value = SceneManager.L[user.IsPremium ? "ticket.premium" : "word.nouse"];
        // Zero seconds has two meanings: endless for a premium player, none for the others.
        // Otherwise whole days and hours are shown: 100000 seconds give 1 day and, from the 13600
        // left over, 3 hours. Anything under an hour is dropped.
        TextRemainTime.Value = RemainTime.Value == 0
            ? SceneManager.L[user.IsPremium ? "popup.track.skin.infinity" : "guide.purchasepremium"]
            : TrackText.Format("scene.vynshop.remainTime", RemainTime.Value / 86400, RemainTime.Value % 86400 / 3600);
    }

    private static void Rename() => PopupManager.Show<PopupRename>(PopupRename.PATH);

    private void OnSkins(WebApiSkinList.Response? answer)
    {
        if (answer is null)
        {
            return;
        }
        // Stored before the id is touched, because ShowSkin looks the skin up in this list as soon
        // as the id changes.
        skinList = answer.Skins;
        var current = skinID.Value;
        // Writing the same id again would tell nobody, so a passing value goes in first. The
        // second write then runs ShowSkin, which can now add the validity the list brought. An id
        // that is not in the list gives way to the default.
        skinID.Value = "";
        skinID.Value = skinList.Any(s => s.SkinID == current) ? current : "default";
    }

    private void OnNickNameSkins(WebApiNickNameSkinList.Response? answer)
    {
        if (answer is null)
        {
            return;
        }
        nickNameSkinList = answer.Skins;
        var current = nickNameSkinID.Value;
        // The same two-step write as in OnSkins. The fallback to the default changes only what is
        // shown here; neither the service nor the user record is told.
        nickNameSkinID.Value = "";
        nickNameSkinID.Value = nickNameSkinList.Any(s => s.SkinID == current) ? current : "default";
    }

    private void ShowSkin(string id)
    {
        if (skinList.FirstOrDefault(s => s.SkinID == id) is not { } skin)
        {
            // Until the list arrives only the name can be shown. The passing value from OnSkins is
            // skipped, so it never reaches the label.
            if (id.Length > 0 && skinList.Count == 0)
            {
                TextSkinName.Value = SceneManager.L[$"skin.{id}.name"];
            }
            return;
        }
        TextSkinName.Value = SceneManager.L[$"skin.{id}.name"];
        TextSkinValidity.Value = Validity(skin);
        // The choice is saved only for an id found in the list, so an unconfirmed one does not
        // overwrite the setting.
        UserConfigs.SkinSetting.Value = id;
    }

    private void ShowNickNameSkin(string id)
    {
        if (id.Length == 0)
        {
            return;
        }
        TextNickNameSkinName.Value = SceneManager.L[$"nickname.skin.{id}.name"];
        // The name shows at once, while the validity stays blank until the list holds this id.
        TextNickNameSkinValidity.Value = nickNameSkinList.FirstOrDefault(s => s.SkinID == id) is { } skin ? Validity(skin) : "";
    }

    /// <summary>
    /// Changes the choice without asking the service: setting the id runs ShowSkin, which saves it.
    /// With no list yet, Next gives null and the tap does nothing.
    /// </summary>
    private void NextSkin()
    {
        if (Next(skinList.Select(s => s.SkinID).ToList(), skinID.Value) is { } next)
        {
            skinID.Value = next;
        }
    }

    /// <summary>
    /// Unlike the note skin, this choice waits for the service to agree. The id moves only then, so
    /// a second tap before the answer asks for the same skin again.
    /// </summary>
    private void NextNickNameSkin()
    {
        if (Next(nickNameSkinList.Select(s => s.SkinID).ToList(), nickNameSkinID.Value) is not { } next)
        {
            return;
        }
        WebApi.NickNameSkinChange(answer =>
        {
            // The answer may come after the scene has gone, when its views must not be touched.
            if (answer is not { Success: true } || IsDestroyed)
            {
                return;
            }
            nickNameSkinID.Value = next;
            if (WebApi.UserInfo.Value is { } user)
            {
                // Kept in the held record because Initiated reads the choice from there on the
                // next visit.
                user.NickNameSkin = next;
            }
        }, next);
    }

    private void OnArtists(WebApiArtists.Response? answer)
    {
        // Cards run from x 20, each a card's width plus 10 further on; the final x becomes the
        // width of the scrolled content.
        var x = 20f;
        foreach (var artist in answer?.Artists.Where(a => a.IsSubscribed) ?? [])
        {
            var card = ArtistParent.Content.Add(new ControlArtist($"Artist{ArtistParent.Content.ChildCount}"));
            card.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, 0), card.SizeDelta);
            card.Setup(artist);
            x += ControlArtist.WIDTH + 10;
        }
        ArtistParent.Content.SizeDelta = new Vector2(x, 0);
        // A failed answer adds no cards, so it hides the group just as having no subscribed artist
        // does.
        GroupArtists.SetActive(ArtistParent.Content.ChildCount > 0);
    }

    /// <summary>
    /// The invariant culture keeps the date in the same digits and calendar whatever the system's
    /// language.
    /// </summary>
    private static string Validity(OwnedItemInfo item) =>
        item.IsInfinity ? SceneManager.L["popup.track.skin.infinity"] : string.Format(CultureInfo.InvariantCulture, "~{0:yyyy-MM-dd}", item.ToTime);

    private void OnRecord(WebApiUserRecord.Response? record)
    {
        if (record is null)
        {
            return;
        }
        // Pairs by position with recordTexts, so a value added or moved here needs the same change
        // there.
        long[] values = [record.GradeS, record.GradeA, record.GradeB, record.FullCombo, record.Perfect, record.EasyClearCount,
            record.NormalClearCount, record.HardClearCount, record.ClearCount, record.PlayTime];
        for (var i = 0; i < values.Length; i++)
        {
            recordTexts[i].Value = values[i].ToString("n0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Adds cards after those already in the row without clearing it, so it is meant to run once
    /// for each row. A missing answer gives an empty list, never null, which lets callers read
    /// Count freely.
    /// </summary>
    private static IReadOnlyList<ProductInfo> Fill(WebApiProductsMy.Response? answer, ScrollView row, Text? empty, string path)
    {
        var products = answer?.Products ?? [];
        var x = 20f;
        foreach (var product in products)
        {
            var card = row.Content.Add(new ControlRecommenderTrack($"Card{row.Content.ChildCount}"));
            card.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, 0), card.SizeDelta);
            card.Setup(product, 0, path);
            x += ControlRecommenderTrack.WIDTH + 16;
        }
        row.Content.SizeDelta = new Vector2(x, 0);
        // The note appears only for an answer that came and held nothing; after a failed request
        // the row just stays blank.
        empty?.SetActive(answer != null && products.Count == 0);
        return products;
    }

    /// <summary>A whole list over the screen, in the catalogue's paged list, with every difficulty's badge shown.</summary>
    private void ShowFullList(string api, string titleKey)
    {
        FullList.SetActive(true);
        TextFullListTitle.Value = SceneManager.L[titleKey];
        // Clears the count of the list shown before, until the Count subscription writes the new
        // one.
        TextTrackCount.Value = "";
        // Set before Refresh so that the setting is already in force when the list loads.
        StatusManager.ShowDiffOnTrackListItem.Value = -1;
        FullListTracks.Refresh(api);
    }
}
