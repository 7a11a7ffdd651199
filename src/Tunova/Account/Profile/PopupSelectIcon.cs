using System.Numerics;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/selectIcon": the profile icons. An owned icon becomes the choice; one not owned leads to the shop's icon
/// tab. OK and the back key close and put the choice on, after which the held user record and the bars show it.
/// </summary>
public sealed class PopupSelectIcon : PopupDialog
{
    public const string PATH = "popup/selectIcon";

    /// <summary>The shop tab of the profile icons.</summary>

    /// <summary>The icon of each cell, in order.</summary>
    public static readonly IReadOnlyList<string> keys = ["default", "bellfrog", "forestshaman", "rabbitpunch", "spaceman"];

    private readonly ControlIcon[] cells = new ControlIcon[5];
    private HashSet<string> owned = [ProfileIconSprites.DEFAULT];

    public PopupSelectIcon()
        : base("selectIcon")
    {
        AutoResize = false;
        Card.SizeDelta = new Vector2(640, 760);
        for (var i = 0; i < cells.Length; i++)
        {
            var row = i < 3 ? 0 : 1;
            var x = row == 0 ? (i - 1) * 200f : (i - 3.5f) * 200f;
            cells[i] = Card.Add(new ControlIcon("ControlIcon" + i)).Top(x, 120 + row * 220, ControlIcon.SIZE, ControlIcon.SIZE);
            var index = i;
            cells[i].Clicked += () => Tap(index);
        }
        ButtonOK = AddButton("ButtonOK", 0, 1, ShellTheme.BUTTON_PRIMARY);
        ButtonOK.Clicked += Confirm;
    }

    public SoundButton ButtonOK { get; }

    public IReadOnlyList<ControlIcon> Cells => cells;

    /// <summary>The icon chosen so far.</summary>
    public string Selected { get; private set; } = ProfileIconSprites.DEFAULT;

    /// <summary>Opens the chooser and sets it up.</summary>
    public static PopupSelectIcon? Open()
    {
        var popup = PopupManager.Show<PopupSelectIcon>(PATH);
        popup?.Setup();
        return popup;
    }

    public void Setup()
    {
        TextTitle.Value = SceneManager.L["popup.selectIcon.title"];
        LabelOf(ButtonOK).Value = SceneManager.L["word.ok"];
        Selected = WebApi.UserInfo.Value?.IconID ?? ProfileIconSprites.DEFAULT;
        owned = [ProfileIconSprites.DEFAULT, Selected];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i].Setup(keys[i]);
        }
        Mark();
        WebApi.IconList(answer =>
        {
            if (answer is null || IsClosed)
            {
                return;
            }
            owned = [ProfileIconSprites.DEFAULT, .. answer.Icons.Select(icon => icon.IconID)];
            Mark();
        });
    }

    public override void OnEscape() => Confirm();

    private void Mark()
    {
        foreach (var cell in cells)
        {
            cell.ImageSelected.SetActive(cell.Key == Selected);
            cell.ImageLock.SetActive(!owned.Contains(cell.Key));
        }
    }

    private void Tap(int index)
    {
        var key = keys[index];
        if (owned.Contains(key))
        {
            Selected = key;
            Mark();
            return;
        }
        Close();
        SceneManager.Singleton?.Load(MenuBar.PATH_SHOP, new Dictionary<string, object?> { ["menu"] = SceneItemShop.MENU_ICON });
    }

    private void Confirm()
    {
        if (IsClosed)
        {
            return;
        }
        Close();
        var key = Selected;
        WebApi.ChangeProfileIcon(answer =>
        {
            if (answer is not { IsSuccess: true })
            {
                return;
            }
            if (WebApi.UserInfo.Value is { } user)
            {
                user.IconID = key;
            }
            SceneManager.Singleton?.RefreshMenuBar();
            // A fresh record redraws every view that shows the player.
            WebApi.RefreshUserInfo(null);
        }, key);
    }
}
