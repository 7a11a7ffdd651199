using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI.Controls;
using Tunova.UserConfig;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/language": the eight interface languages. A button marks its language; OK stores it, switches the texts
/// and says so; close and the back key leave without storing. When the popup goes, the bars and the screen are
/// drawn again in the language in force.
/// </summary>
public sealed class PopupLanguage : Popup
{
    public const string PATH = "popup/language";

    /// <summary>The language of each button, in order.</summary>
    public static readonly IReadOnlyList<string> LanguageCodes = ["ko", "en", "ch", "jp", "ar", "es", "vi", "fr"];

    public static readonly Color COLOR_ACTIVE = Color.White;
    public static readonly Color COLOR_INACTIVE = Color.FromHex(0x4617AE);

    private static readonly Lazy<Sprite> spriteActive = new(() => SpriteFactory.RoundedRect(64, 64, 20, ShellTheme.BUTTON_PRIMARY));
    private static readonly Lazy<Sprite> spriteInactive = new(() => SpriteFactory.RoundedRect(64, 64, 20, StartupViews.BUTTON_LIGHT));

    private readonly SoundButton[] buttons = new SoundButton[8];
    private readonly Text textTitle;

    public PopupLanguage()
        : base("language")
    {
        var card = Panel(this, "Card", ShellTheme.CARD);
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 760));
        textTitle = Label(card, "TextTitle", 34, ShellTheme.TEXT).Top(0, 30, 500, 50);
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i] = card.Add(new SoundButton("ButtonLanguage" + i) { Sprite = spriteInactive.Value, Type = ImageType.Sliced })
                .Top(i % 2 == 0 ? -140 : 140, 110 + i / 2 * 120, 260, 96);
            Label(buttons[i], "Text", 30, COLOR_INACTIVE).Stretch();
        }
        ButtonClose = PillButton(card, "ButtonClose", ShellTheme.BUTTON_SECONDARY).Top(-140, 620, 260, 96);
        ButtonOK = PillButton(card, "ButtonOK", ShellTheme.BUTTON_PRIMARY).Top(140, 620, 260, 96);
    }

    public SoundButton ButtonOK { get; }

    public SoundButton ButtonClose { get; }

    public IReadOnlyList<SoundButton> Buttons => buttons;

    /// <summary>The code being chosen.</summary>
    public string Index { get; private set; } = "en";

    public override void Show()
    {
        textTitle.Value = SceneManager.L["ui.popup.setting.language"];
        LabelOf(ButtonOK).Value = SceneManager.L["word.ok"];
        LabelOf(ButtonClose).Value = SceneManager.L["word.close"];
        for (var i = 0; i < buttons.Length; i++)
        {
            var code = LanguageCodes[i];
            LabelOf(buttons[i]).Value = SceneManager.L["ui.popup.language." + code];
            buttons[i].Clicked += () => SetValue(code);
        }
        ButtonOK.Clicked += Apply;
        ButtonClose.Clicked += Close;
        Index = UserConfigs.Language.Value;
        SetValue(UserConfigs.Language.Value);
    }

    public override void OnEscape() => Close();

    /// <summary>Marks the button of <paramref name="code"/> and remembers it as the choice.</summary>
    public void SetValue(string code)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var chosen = LanguageCodes[i] == code;
            buttons[i].Sprite = chosen ? spriteActive.Value : spriteInactive.Value;
            LabelOf(buttons[i]).Color = chosen ? COLOR_ACTIVE : COLOR_INACTIVE;
        }
        Index = code;
    }

    protected override void OnDestroyed()
    {
        // Only a popup that closed itself redraws; the whole tree going away at shutdown does not.
        if (IsClosed)
        {
            SceneManager.Singleton?.RefreshMenuBar();
            SceneManager.Refresh();
        }
        base.OnDestroyed();
    }

    private void Apply()
    {
        if (IsClosed)
        {
            return;
        }
        // The texts switch first, so that everything redrawn on the setting's change reads the new language.
        SceneManager.SetLanguage(Index);
        UserConfigs.Language.Value = Index;
        SceneManager.ShowAlert(SceneManager.L["ui.popup.language.alert.languageChanged"], null);
        Close();
    }
}
