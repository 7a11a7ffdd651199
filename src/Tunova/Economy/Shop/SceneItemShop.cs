using System.Collections;
using System.Globalization;
using R3;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Engine.Reactive;
using Tunova.Engine.Routines;
using Tunova.Scenes;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// "scene/itemshopvyn2": the item shop. Four tabs (Vyn packs, premium packages, note skins, profile icons), one row
/// kind each, built from the shop's answer. What the player owns stays listed, marked as owned, with a button to put it
/// on instead of a price. Every purchase reloads the screen on the bought kind's tab, so lists and owned sets always
/// come from fresh answers. The menu row leads to the coupon entry and the nickname change.
/// </summary>
public sealed partial class SceneItemShop : Scene
{
    public const string PATH = MenuBar.PATH_SHOP;

    /// <summary>The argument that picks the first tab (int).</summary>
    public const string ARG_MENU = "menu";

    public const int MENU_VYN = 0;
    public const int MENU_PACKAGE = 1;
    public const int MENU_SKIN = 3;
    public const int MENU_ICON = 4;

    private int menu = MENU_VYN;

    /// <summary>Seconds of premium left, as the package record of ID 2 last said; counted down while the shop is open.</summary>
    public static ReactiveProperty<long> RemainTime => ItemInfo.RemainTime;

    public List<ItemInfo> VynItemInfos { get; private set; } = [];

    public List<ItemInfo> PackageItemInfos { get; private set; } = [];

    /// <summary>The rename tickets, listed after the packages on the package tab.</summary>
    public List<ItemInfo> RenameItemInfos { get; private set; } = [];

    public List<ItemInfo> SkinItemInfos { get; private set; } = [];

    public List<ItemInfo> ProfileIconItemInfos { get; private set; } = [];

    public List<ControlShopItem> VynshopItems { get; } = [];

    public List<ControlShopItem> PackageShopItems { get; } = [];

    public List<ControlShopItem> skinShopItems { get; } = [];

    public List<ControlShopItem> ProfileIConShopItems { get; } = [];

    /// <summary>The IDs of the note skins the player owns; empty until loaded.</summary>
    public ReactiveProperty<IReadOnlyList<string>> skins { get; } = new([]);

    /// <summary>The IDs of the profile icons the player owns; empty until loaded.</summary>
    public ReactiveProperty<IReadOnlyList<string>> icons { get; } = new([]);

    /// <summary>0 after the Vyn tab was built, 1 after the package tab.</summary>
    public int status { get; private set; } = -1;

    public override SceneFlags Flags => SceneFlags.PlayBGM | SceneFlags.ShowStatusBar | SceneFlags.ShowMenuBar;

    protected internal override void Initiated(SceneArguments args)
    {
        BuildViews();
        PlayAnalytics.Send(new AmplitudeEventClickOthers("view.store"));
        WebApi.RefreshCurrency();
        if (args.TryGet<int>(ARG_MENU, out var chosen))
        {
            menu = chosen;
        }
        new WebApiShopItem(new ViewRoutineRunner(this), OnShopItems).Start();

        ButtonVyn.Clicked += () => Tab("store.VYN", () => SetItemVyn(VynItemInfos));
        ButtonPackage.Clicked += () => Tab("store.premium", () => SetItemPackage([.. PackageItemInfos, .. RenameItemInfos]));
        ButtonSkin.Clicked += () => Tab("store.skin", RefreshSkins);
        ButtonIcon.Clicked += () => Tab("store.icon", RefreshIcon);
        ButtonCoupon.Clicked += () => PopupManager.Show<PopupCoupon>(PopupCoupon.PATH);
        ButtonRename.Clicked += () => PopupManager.Show<PopupRename>(PopupRename.PATH);
        RemainTime.Subscribe(_ => ShowRemainTime()).AddTo(this);
        StartRoutine(CountDown());
        VynPackPurchase.FinishUnfinished();
    }

    protected internal override void EnterFrame(float elapsedTime)
    {
        TextBalance.Value = TrackText.Vyn(WebApi.Currency.Value?.Dia ?? 0);
        if (Root?.Loop.Input.Frame.BackPressed == true && PopupManager.Count() == 0)
        {
            SceneLoadManager.LoadHome();
        }
    }

    protected internal override void Closed()
    {
    }

    public void SetItemVyn(IReadOnlyList<ItemInfo> items)
    {
        BeginTab(ButtonVyn, PANEL_VYN, GroupDefault);
        foreach (var item in items)
        {
            var row = AddRow(GroupDefault, VynshopItems, new ControlShopVynItem($"VynItem{VynshopItems.Count}"));
            row.Setup(item);
        }
        status = 0;
    }

    public void SetItemPackage(IReadOnlyList<ItemInfo> items)
    {
        BeginTab(ButtonPackage, PANEL_OTHER, GroupDefault);
        TextRemain.SetActive(true);
        foreach (var item in items)
        {
            var row = AddRow(GroupDefault, PackageShopItems, new ControlShopPackageItem($"PackageItem{PackageShopItems.Count}"));
            row.Setup(item);
        }
        ShowNoResult(PackageShopItems.Count == 0);
        status = 1;
    }

    public void SetItemSkin(IReadOnlyList<ItemInfo> items)
    {
        BeginTab(ButtonSkin, PANEL_OTHER, GroupSkin);
        ShowNoResult(true);
        foreach (var item in items)
        {
            var row = AddRow(GroupSkin, skinShopItems, new ControlShopSkinItem($"SkinItem{skinShopItems.Count}"));
            row.Setup(item, RefreshSkins);
            if (skins.Value.Contains(item.ItemAlias))
            {
                var alias = item.ItemAlias;
                row.ShowOwned(UserConfigs.SkinSetting.Value == alias ? "shop.inUse" : "shop.equip", UserConfigs.SkinSetting.Value == alias ? null : () =>
                {
                    UserConfigs.SkinSetting.Value = alias;
                    SetItemSkin(SkinItemInfos);
                });
            }
            ShowNoResult(false);
        }
    }

    public void SetItemProfileIcon(IReadOnlyList<ItemInfo> items)
    {
        BeginTab(ButtonIcon, PANEL_OTHER, GroupIcon);
        ShowNoResult(true);
        var current = WebApi.UserInfo.Value?.IconID;
        foreach (var item in items)
        {
            var row = AddRow(GroupIcon, ProfileIConShopItems, new ControlShopProfileIconItem($"IconItem{ProfileIConShopItems.Count}"));
            row.Setup(item, RefreshIcon);
            if (icons.Value.Contains(item.ItemAlias))
            {
                var alias = item.ItemAlias;
                row.ShowOwned(current == alias ? "shop.inUse" : "shop.equip", current == alias ? null : () => PutOnIcon(alias));
            }
            ShowNoResult(false);
        }
    }

    // The icon goes on at the service; the tab is drawn again once the user record says so.
    private void PutOnIcon(string alias) =>
        WebApi.ChangeProfileIcon(_ => WebApi.RefreshUserInfo(_ =>
        {
            SceneManager.Singleton?.RefreshMenuBar();
            if (!IsDestroyed)
            {
                SetItemProfileIcon(ProfileIconItemInfos);
            }
        }), alias);

    /// <summary>Loads the owned note skins, then builds the skin tab; nothing once the screen is gone (a purchase reloaded it).</summary>
    public void RefreshSkins()
    {
        if (IsDestroyed)
        {
            return;
        }
        new WebApiSkinList(new ViewRoutineRunner(this), answer =>
        {
            if (answer != null)
            {
                skins.Value = answer.Skins.Select(s => s.SkinID).ToList();
                SetItemSkin(SkinItemInfos);
            }
        }).Start();
    }

    /// <summary>Loads the owned profile icons, then builds the icon tab; nothing once the screen is gone.</summary>
    public void RefreshIcon()
    {
        if (IsDestroyed)
        {
            return;
        }
        new WebApiGetProfileIcon(new ViewRoutineRunner(this), answer =>
        {
            if (answer != null)
            {
                icons.Value = answer.Icons.Select(i => i.IconID).ToList();
                SetItemProfileIcon(ProfileIconItemInfos);
            }
        }).Start();
    }

    /// <summary>Destroys every row of every tab and empties the row lists.</summary>
    public void ClearAll()
    {
        foreach (var rows in new[] { VynshopItems, PackageShopItems, skinShopItems, ProfileIConShopItems })
        {
            foreach (var row in rows)
            {
                row.Destroy();
            }
            rows.Clear();
        }
    }

    /// <summary>Marks tab button <paramref name="b"/> selected and the other three not.</summary>
    public void HighlightButton(Engine.Views.Button b)
    {
        foreach (var button in new[] { ButtonVyn, ButtonPackage, ButtonSkin, ButtonIcon })
        {
            button.Color = button == b ? ShellTheme.ACCENT : ShellTheme.CARD;
        }
    }

    private void OnShopItems(WebApiShopItem.Response? answer)
    {
        if (answer == null)
        {
            return;
        }
        VynItemInfos = answer.VynItems;
        PackageItemInfos = answer.PackageItems;
        RenameItemInfos = answer.RenameItems;
        SkinItemInfos = answer.SkinItems;
        ProfileIconItemInfos = answer.ProfileIconItems;
        switch (menu)
        {
            case MENU_VYN:
                SetItemVyn(VynItemInfos);
                break;
            case MENU_PACKAGE:
                SetItemPackage([.. PackageItemInfos, .. RenameItemInfos]);
                break;
            case MENU_SKIN:
                RefreshSkins();
                break;
            case MENU_ICON:
                RefreshIcon();
                break;
        }
    }

    private static void Tab(string path, Action build)
    {
        PlayAnalytics.Send(new AmplitudeEventClickOthers(path));
        build();
    }

    private void ShowRemainTime()
    {
        var left = RemainTime.Value;
        TextRemain.Value = left > 0
            ? TrackText.Format("scene.vynshop.remainTime", left / 86_400, left % 86_400 / 3_600)
            : SceneManager.L["scene.vynshop.premium.desc"];
    }

    private IEnumerator CountDown()
    {
        while (true)
        {
            yield return new WaitForSeconds(1);
            if (RemainTime.Value > 0)
            {
                RemainTime.Value--;
            }
        }
    }
}
