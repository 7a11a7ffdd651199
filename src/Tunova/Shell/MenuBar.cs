using System.Numerics;
using R3;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.UserConfig;

namespace Tunova.UI;

/// <summary>
/// The shell's two bars: the status bar at the top (profile, mailbox and settings buttons around the player's
/// status) and the menu bar at the bottom with the five main screens. The shell shows each through
/// <see cref="ShowIndicator"/> and <see cref="ShowMenuBar"/>. Frame thread only.
/// </summary>
public sealed class MenuBar : View
{
    /// <summary>Height of the status bar in canvas units; the screen area is inset by it while the bar shows.</summary>
    public const float STATUS_BAR_HEIGHT = 100;

    /// <summary>Height of the menu bar in canvas units; the screen area is inset by it while the bar shows.</summary>
    public const float MENU_BAR_HEIGHT = 120;

    public const string PATH_RANKING = "scene/ranking";
    public const string PATH_SHOP = "scene/itemshopvyn2";
    public const string PATH_SEARCH = "scene/search2";
    public const string PATH_PROFILE = "scene/myprofile";
    public const string PATH_POPUP_OPTIONS = "popup/options2";

    private const float MENU_FONT_SIZE = 26;
    private const float ICON_SIZE = 56;

    private readonly (ColorFollow Button, string Key, string Path)[] menu;

    public MenuBar()
        : base("MenuBar")
    {
        Stretch();
        // The bars frame the screens and catch no pointers themselves, except where they draw.
        StatusBar = Add(new Image("StatusBar") { Color = ShellTheme.BAR });
        StatusBar.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, STATUS_BAR_HEIGHT));
        Menu = Add(new Image("Menu") { Color = ShellTheme.BAR });
        Menu.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, MENU_BAR_HEIGHT));
        Menu.Add(new Image("Line") { Color = ShellTheme.BAR_LINE, RaycastTarget = false })
            .Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 2));

        ButtonHome = MenuButton("ButtonHome", 0);
        ButtonMusic = MenuButton("ButtonMusic", 1);
        ButtonDJ = MenuButton("ButtonDJ", 2);
        ButtonShop = MenuButton("ButtonShop", 3);
        ButtonSearch = MenuButton("ButtonSearch", 4);
        menu =
        [
            (ButtonHome, "word.home", SceneLoadManager.PATH_HOME),
            (ButtonMusic, "word.music", SceneLoadManager.PATH_TRACKS),
            (ButtonDJ, "word.ranking", PATH_RANKING),
            (ButtonShop, "word.shop", PATH_SHOP),
            (ButtonSearch, "word.search", PATH_SEARCH),
        ];

        ButtonProfile = IconButton("ButtonProfile", ShellTheme.Dot, new Vector2(0, 0.5f), new Vector2(48, 0));
        ButtonMailbox = IconButton("ButtonMailbox", PopupEvent.Icon, new Vector2(1, 0.5f), new Vector2(-128, 0));
        ButtonSettings = IconButton("ButtonSettings", ShellTheme.Gear, new Vector2(1, 0.5f), new Vector2(-48, 0));

        ButtonHome.Clicked += () => LoadUnlessCurrent(SceneLoadManager.PATH_HOME, SceneLoadManager.LoadHome);
        ButtonMusic.Clicked += () => LoadUnlessCurrent(SceneLoadManager.PATH_TRACKS, () => SceneLoadManager.LoadTracks(null));
        ButtonDJ.Clicked += () => LoadUnlessCurrent(PATH_RANKING, () => SceneManager.Singleton?.Load(PATH_RANKING, null));
        ButtonShop.Clicked += () => LoadUnlessCurrent(PATH_SHOP, () => SceneManager.Singleton?.Load(PATH_SHOP, new Dictionary<string, object?> { ["menu"] = 1 }));
        ButtonSearch.Clicked += () => SceneManager.Singleton?.Load(PATH_SEARCH, null);
        ButtonProfile.Clicked += () =>
        {
            if (SceneManager.Singleton?.CurrentPath == PATH_PROFILE)
            {
                PopupSelectIcon.Open();
            }
            else
            {
                SceneManager.Singleton?.Load(PATH_PROFILE, null);
            }
        };
        ButtonMailbox.Clicked += () => PopupManager.Show<Popup>(Constants.PATH_POPUP_EVENT);
        ButtonSettings.Clicked += () => PopupManager.Show<Popup>(PATH_POPUP_OPTIONS);

        StatusBar.SetActive(false);
        Menu.SetActive(false);
        ShowIndicator.Subscribe(StatusBar.SetActive).AddTo(this);
        ShowMenuBar.Subscribe(Menu.SetActive).AddTo(this);
    }

    /// <summary>Shows or hides the bottom menu bar.</summary>
    public ReactiveProperty<bool> ShowMenuBar { get; } = new(false);

    /// <summary>Shows or hides the status bar.</summary>
    public ReactiveProperty<bool> ShowIndicator { get; } = new(false);

    public Image StatusBar { get; }

    public Image Menu { get; }

    public ColorFollow ButtonHome { get; }

    public ColorFollow ButtonMusic { get; }

    /// <summary>The ranking button.</summary>
    public ColorFollow ButtonDJ { get; }

    public ColorFollow ButtonShop { get; }

    public ColorFollow ButtonSearch { get; }

    public SoundButton ButtonProfile { get; }

    public SoundButton ButtonMailbox { get; }

    public SoundButton ButtonSettings { get; }

    /// <summary>Marks the menu button of the current screen as active and the others as not.</summary>
    public void Highlight()
    {
        var current = SceneManager.Singleton?.CurrentPath;
        foreach (var (button, _, path) in menu)
        {
            button.IsActived = path == current;
        }
    }

    /// <summary>Sets the texts again in the current language (the status bar's player block too); the mailbox shows only outside English.</summary>
    public void Refresh()
    {
        ButtonMailbox.SetActive(UserConfigs.Language.Value != "en");
        foreach (var (button, key, _) in menu)
        {
            ((Text)button.Find("Text")!).Value = SceneManager.L[key];
        }
        (StatusBar.Find("Indicator") as Indicator)?.Refresh();
    }

    private ColorFollow MenuButton(string name, int index)
    {
        var button = Menu.Add(new ColorFollow(name)
        {
            Color = Color.Clear,
            NormalColor = ShellTheme.TEXT_DIM,
            SelectedColor = ShellTheme.ACCENT,
        });
        button.Place(new Vector2(index / 5f, 0), new Vector2((index + 1) / 5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, -2));
        var text = button.Add(new Text("Text") { FontSize = MENU_FONT_SIZE, MinFontSize = ShellTheme.Shrunk(MENU_FONT_SIZE), Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false });
        text.Stretch();
        return button;
    }

    private SoundButton IconButton(string name, Engine.Graphics.Sprite sprite, Vector2 anchor, Vector2 position)
    {
        var button = StatusBar.Add(new SoundButton(name) { Sprite = sprite, Color = ShellTheme.TEXT_DIM });
        button.Place(anchor, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(ICON_SIZE, ICON_SIZE));
        return button;
    }

    private static void LoadUnlessCurrent(string path, Action load)
    {
        if (SceneManager.Singleton?.CurrentPath != path)
        {
            load();
        }
    }
}
