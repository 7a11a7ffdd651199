/*
 * Lets the player pick a drop speed from a row of nine bars and stores each accepted pick
 * immediately. The constructor builds the views, and Show sets the locks, wires the clicks and
 * replays the stored speed through Select, the same path a click takes. Select checks premium
 * before it stores and highlights anything. The two ways out differ for a player without premium
 * whose stored speed is above the free limit: OnEscape lowers it and closes, while OnOk shows an
 * alert and stays open.
 */
using System.Globalization;
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// "popup/dropspeed": the nine drop speeds; the four fastest but one need premium time. A choice is stored as
/// <see cref="UserConfigs.DropSpeed"/> at once; leaving by the back key keeps at most 1600 for a player without premium.
/// </summary>
public sealed class PopupDropSpeed : Popup
{
    public const string PATH = "popup/dropspeed";

    /// <summary>The fastest speed open to everyone.</summary>
    public const int FREE_LIMIT = 1600;

    /// <summary>The speeds of the buttons, left to right.</summary>
    public static readonly IReadOnlyList<int> SPEEDS = [400, 700, 1000, 1300, 1600, 1500, 2000, 2300, 2500];

    /// <summary>Whether each button needs premium time.</summary>
    public static readonly IReadOnlyList<bool> PREMIUM = [false, false, false, false, false, true, true, true, true];

    /// <summary>
    /// Both sprites are made on first use and shared by every instance of the popup.
    /// </summary>
    private static readonly Lazy<Sprite> active = new(() => SpriteFactory.RoundedRect(64, 64, 16, ShellTheme.ACCENT));
    private static readonly Lazy<Sprite> inactive = new(() => SpriteFactory.RoundedRect(64, 64, 16, new Color(1, 1, 1, 0.2f)));

    /// <summary>
    /// These arrays, SPEEDS and PREMIUM share one index, the button's place in the row. The
    /// constructor loops over SPEEDS.Count, so a tenth speed would overrun the nine slots unless
    /// all of them grow together.
    /// </summary>
    private readonly SoundButton[] buttons = new SoundButton[9];
    private readonly Image[] images = new Image[9];
    private readonly Text[] texts = new Text[9];
    private readonly Image[] locks = new Image[9];

    public PopupDropSpeed()
        : base("dropspeed")
    {
        var card = Add(new Image("Card") { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = ShellTheme.CARD });
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660, 520));
        TextSpeed = card.Add(new Text("TextSpeed") { FontSize = 56, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
        TextSpeed.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(0, 80));
        for (var k = 0; k < SPEEDS.Count; k++)
        {
            // Centres the row on button 4: x runs from -272 to 272 in steps of 68, leaving 4 units
            // between buttons 64 wide.
            var x = (k - 4) * 68f;
            buttons[k] = card.Add(new SoundButton("ButtonSpeed" + k) { Color = Color.Clear });
            buttons[k].Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 20), new Vector2(64, 120));
            images[k] = buttons[k].Add(new Image("Image" + k) { Sprite = inactive.Value, Type = ImageType.Sliced, RaycastTarget = false });
            // The bars rise from the bottom of the button, from 30 units for the first to 110 for
            // the last, and so stay inside its height of 120.
            images[k].Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 30 + 10 * k));
            texts[k] = buttons[k].Add(new Text("Text" + k) { FontSize = 22, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false });
            texts[k].Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(80, 30));
            // Speeds are stored in thousandths, so 400 reads "0.4" and 2300 reads "2.3"; the
            // invariant culture keeps the point in every language.
            texts[k].Value = (SPEEDS[k] * 0.001f).ToString("0.0", CultureInfo.InvariantCulture);
            locks[k] = buttons[k].Add(new Image("Lock" + k) { Sprite = ShellTheme.Dot, Color = new Color(1, 0.8f, 0.3f, 1), RaycastTarget = false });
            locks[k].Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
        }
        ButtonOK = card.Add(new SoundButton("ButtonOK") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.BUTTON_PRIMARY });
        ButtonOK.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(280, 96));
        ButtonOK.Add(new Text("Text") { FontSize = 30, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false }).Stretch();
    }

    public Text TextSpeed { get; }

    public SoundButton ButtonOK { get; }

    public IReadOnlyList<SoundButton> Buttons => buttons;

    public IReadOnlyList<Image> Images => images;

    public IReadOnlyList<Text> Texts => texts;

    /// <summary>The lock marks over the premium speeds.</summary>
    public IReadOnlyList<Image> ImageLocks => locks;

    public Sprite SpriteActive => active.Value;

    public Sprite SpriteInactive => inactive.Value;

    /// <summary>
    /// Without a loaded user record the comparison with true gives false, so the player counts as
    /// not premium.
    /// </summary>
    private static bool IsPremium => WebApi.UserInfo.Value?.IsPremium == true;

    public override void Show()
    {
        for (var k = 0; k < locks.Length; k++)
        {
            // The marks are set only when the popup is shown, whereas Select reads the premium
            // state again at each click.
            locks[k].SetActive(PREMIUM[k] && !IsPremium);
        }
        // The constructor leaves all labels visible, so they are cleared before the stored speed
        // is highlighted.
        Off();
        ((Text)ButtonOK.Find("Text")!).Value = SceneManager.L["word.ok"];
        ButtonOK.Clicked += OnOk;
        for (var k = 0; k < buttons.Length; k++)
        {
            // The lambda needs its own copy: a for loop has a single k, which would be 9 for every
            // handler by the time a click arrives.
            var index = k;
            buttons[k].Clicked += () => Select(index);
        }
        var stored = UserConfigs.DropSpeed.Value;
        // A stored value that matches no button gives -1; then no bar is highlighted and the
        // setting stays as it is.
        var at = SPEEDS.ToList().IndexOf(stored);
        if (at >= 0)
        {
            Select(at);
        }
    }

    public override void OnEscape()
    {
        // A stored 2000 becomes 1600 here, while 1000 is left alone.
        if (!IsPremium && UserConfigs.DropSpeed.Value > FREE_LIMIT)
        {
            UserConfigs.DropSpeed.Value = FREE_LIMIT;
        }
        Close();
    }

    /// <summary>True for a premium player; otherwise says that the speed is for premium players.</summary>
    public bool PremiumCheck()
    {
        if (IsPremium)
        {
            return true;
        }
        SceneManager.ShowAlert(SceneManager.L["popup.dropSpeed.requirePremium"], null);
        return false;
    }

    public void TextOff()
    {
        foreach (var text in texts)
        {
            text.SetActive(false);
        }
    }

    public void ButtonOff()
    {
        foreach (var image in images)
        {
            image.Sprite = SpriteInactive;
        }
    }

    public void Off()
    {
        TextOff();
        ButtonOff();
    }

    private void Select(int k)
    {
        // PremiumCheck shows the alert itself, so a refused pick just returns, with the stored
        // speed, the heading and the highlighted bar unchanged.
        if (PREMIUM[k] && !PremiumCheck())
        {
            return;
        }
        UserConfigs.DropSpeed.Value = SPEEDS[k];
        TextSpeed.Value = string.Format(CultureInfo.InvariantCulture, "X {0:0.0}", SPEEDS[k] * 0.001f);
        // Clearing everything first leaves the picked button as the only one with an active bar
        // and a visible label.
        Off();
        images[k].Sprite = SpriteActive;
        texts[k].SetActive(true);
    }

    private void OnOk()
    {
        // Unlike the back key, OK does not lower the speed: above the limit without premium, the
        // popup stays open until another speed is picked or the player goes back.
        if (IsPremium || UserConfigs.DropSpeed.Value <= FREE_LIMIT)
        {
            Close();
            return;
        }
        SceneManager.ShowAlert(SceneManager.L["popup.dropSpeed.requirePremium"], null);
    }
}
