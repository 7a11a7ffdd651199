/*
 * Shows the language choice and the consent boxes as two steps of one screen, switched by the step
 * property. Writing step runs ShowStep, which swaps the groups and texts, while the tick boxes
 * hold the answers and their subscriptions decide whether OK can be pressed. Ok moves from step 0
 * to step 1, then stores the answers and loads the sign-in. A language press stores the choice and
 * loads this scene again, so its texts are read in the new language.
 */
using System.Numerics;
using R3;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.UserConfig;

namespace Tunova.Scenes;

/// <summary>
/// "scene/policy": a first run's two steps. STEP 1 picks the language (seven buttons; a choice reloads the screen in
/// it); STEP 2 asks for the terms and privacy policy (both required) and the optional news, then goes on to the sign-in.
/// </summary>
public sealed class ScenePolicy : Scene
{
    public const string PATH = "scene/policy";

    /// <summary>The language codes of the buttons, by position: the languages the settings offer.</summary>
    public static IReadOnlyList<string> LanguageCodes => PopupLanguage.LanguageCodes;

    /// <summary>
    /// Holds 0 or 1. Subscribing delivers the current value at once, so the first layout comes from
    /// the subscription in Initiated.
    /// </summary>
    private readonly ReactiveProperty<int> step = new(0);
    /// <summary>
    /// Runs parallel to languageLabels and LanguageCodes: position i means the same language in all
    /// three, so they must be filled in the same order.
    /// </summary>
    private readonly List<SoundButton> languageButtons = [];
    private readonly List<Text> languageLabels = [];
    /// <summary>
    /// The code of the selected language, not a position. SetValue writes it and Ok stores it.
    /// </summary>
    private string index = "en";

    public ScenePolicy()
        : base("policy")
    {
        TextStep = StartupViews.AddText(this, "TextStep", "", 28, ShellTheme.ACCENT, -130);
        TextDescription = StartupViews.AddText(this, "TextDescription", "", 44, ShellTheme.TEXT, -200, height: 70);
        TextDetail = StartupViews.AddText(this, "TextDetail", "", 26, ShellTheme.TEXT_DIM, -270, height: 80);

        LanguageGroup = Add(new View("LanguageGroup"));
        LanguageGroup.Stretch();
        for (var i = 0; i < LanguageCodes.Count; i++)
        {
            // Rows are 86 apart and 74 high, which leaves 12 between them: the first is at -380,
            // the second at -466.
            var button = StartupViews.AddButton(LanguageGroup, "ButtonLanguage" + i, "", StartupViews.BUTTON_LIGHT,
                new Vector2(0, -380 - i * 86), new Vector2(440, 74), StartupViews.COLOR_INACTIVE);
            button.Color = Color.White;
            languageButtons.Add(button);
            languageLabels.Add(StartupViews.LabelOf(button));
        }

        TermsGroup = Add(new View("TermsGroup"));
        TermsGroup.Stretch();
        (ToggleAll, TextAcceptAll) = AddTick(TermsGroup, "All", -400, 34);
        (TogglePolicy, _) = AddTick(TermsGroup, "Policy", -520, 26);
        (TogglePrivate, _) = AddTick(TermsGroup, "Private", -620, 26);
        (TogglePush, _) = AddTick(TermsGroup, "Push", -720, 26);
        // The heights repeat those of the Policy and Private tick rows above; move a row and its
        // view button together.
        ButtonViewPolicy = AddViewButton("ButtonViewPolicy", -520);
        ButtonViewPrivate = AddViewButton("ButtonViewPrivate", -620);

        var bottom = new Vector2(0.5f, 0);
        ButtonReturn = StartupViews.AddButton(this, "ButtonReturn", "", ShellTheme.BUTTON_SECONDARY, new Vector2(-170, 120), new Vector2(300, 96), anchor: bottom);
        ButtonOK = StartupViews.AddButton(this, "ButtonOK", "", Color.White, new Vector2(170, 120), new Vector2(300, 96), StartupViews.COLOR_ACTIVE, bottom);
    }

    public Text TextStep { get; }

    public Text TextDescription { get; }

    public Text TextDetail { get; }

    public View LanguageGroup { get; }

    public View TermsGroup { get; }

    public ControlToggle ToggleAll { get; }

    public ControlToggle TogglePolicy { get; }

    public ControlToggle TogglePrivate { get; }

    public ControlToggle TogglePush { get; }

    public Text TextAcceptAll { get; }

    public SoundButton ButtonViewPolicy { get; }

    public SoundButton ButtonViewPrivate { get; }

    public SoundButton ButtonReturn { get; }

    public SoundButton ButtonOK { get; }

    /// <summary>The step shown: 0 the language, 1 the terms.</summary>
    public int Step => step.Value;

    // The four answers live in their tick boxes.
    private ReactiveProperty<bool> acceptAll => ToggleAll.Value;

    private ReactiveProperty<bool> acceptPolicy => TogglePolicy.Value;

    private ReactiveProperty<bool> acceptPrivate => TogglePrivate.Value;

    private ReactiveProperty<bool> acceptPush => TogglePush.Value;

    protected internal override void Initiated(SceneArguments args)
    {
        var l = SceneManager.L;
        // Marks the stored language and copies it into index, which would otherwise stay "en" and
        // be saved by Ok for a player who presses no language button.
        SetValue(UserConfigs.Language.Value);
        for (var i = 0; i < languageButtons.Count; i++)
        {
            // A local of the loop body, so each handler keeps its own code; capturing i would give
            // them all its final value.
            var code = LanguageCodes[i];
            languageLabels[i].Value = l["ui.popup.language." + code];
            languageButtons[i].Clicked += () =>
            {
                // Stores the choice before the reload, because the reloaded screen reads its
                // language back from UserConfigs.
                SetValue(code);
                LoadScene(PATH, null);
            };
        }
        StartupViews.LabelOf(ButtonReturn).Value = l["policy.button.return"];
        TextAcceptAll.Value = l["policy.accept.all"];
        StartupViews.LabelOf(TogglePolicy).Value = l["policy.accept.policy"];
        StartupViews.LabelOf(TogglePrivate).Value = l["policy.accept.private"];
        StartupViews.LabelOf(TogglePush).Value = l["policy.accept.push"];
        StartupViews.LabelOf(ButtonViewPolicy).Value = l["policy.button.view"];
        StartupViews.LabelOf(ButtonViewPrivate).Value = l["policy.button.view"];

        SetOkInteractable(true);
        ButtonOK.Clicked += Ok;
        ButtonReturn.Clicked += () =>
        {
            step.Value = 0;
            // The language step needs no ticks, so OK is enabled even if the terms step had
            // disabled it. The ticks themselves are kept.
            SetOkInteractable(true);
        };
        ButtonViewPolicy.Clicked += () => StartupFlow.OpenPage(BuildSettings.Current.TermsUrl);
        ButtonViewPrivate.Clicked += () => StartupFlow.OpenPage(BuildSettings.Current.PrivacyUrl);

        // Copies from the "all" box to the other three, both when it is ticked and when it is
        // cleared. It also runs on subscribing, so the three start with the value of the "all"
        // box.
        acceptAll.Subscribe(all =>
        {
            acceptPolicy.Value = all;
            acceptPrivate.Value = all;
            acceptPush.Value = all;
        }).AddTo(this);
        // The news box is left out because it is optional. Ticking "all" passes through here
        // twice: policy true with privacy still false disables OK, then both true enables it.
        acceptPolicy.CombineLatest(acceptPrivate, (policy, privacy) => policy && privacy).Subscribe(both =>
        {
            if (both)
            {
                SetOkInteractable(true);
            }
            else if (step.Value == 1)
            {
                SetOkInteractable(false);
            }
        }).AddTo(this);
        // Comes last because it lays out the screen immediately, through ShowStep(0).
        step.Subscribe(ShowStep).AddTo(this);
    }

    protected internal override void EnterFrame(float elapsedTime)
    {
    }

    protected internal override void Closed()
    {
    }

    /// <summary>Selects the language <paramref name="value"/>: the buttons, the texts read from now on, the setting and the bars follow.</summary>
    public void SetValue(string value)
    {
        // A value that matches no code leaves every button inactive, yet it is still applied and
        // stored below.
        for (var i = 0; i < LanguageCodes.Count; i++)
        {
            var selected = LanguageCodes[i] == value;
            languageLabels[i].Color = selected ? StartupViews.COLOR_ACTIVE : StartupViews.COLOR_INACTIVE;
            languageButtons[i].Sprite = selected ? StartupViews.SpriteActive : StartupViews.SpriteInactive;
        }
        index = value;
        SceneManager.SetLanguage(value);
        UserConfigs.Language.Value = value;
        SceneManager.RefreshMenuBar();
    }

    private void Ok()
    {
        if (step.Value == 0)
        {
            UserConfigs.Language.Value = index;
            SceneManager.SetLanguage(index);
            PlayAnalytics.Try(() => AmplitudeManager.SendBeforeSignIn(new AmplitudeEventSelectLanguage(index)));
            // Runs ShowStep before the next line, so OK is set for the terms step after the
            // switch.
            step.Value = 1;
            // Ticks kept from an earlier visit of this step still count.
            SetOkInteractable(acceptPolicy.Value && acceptPrivate.Value);
            return;
        }
        // The ticks are not checked again here: the disabled OK button is what holds this branch
        // back until both required boxes are set, so keep that state right.
        UserConfigs.PushAccepted.Value = acceptPush.Value;
        // Read by SceneLoading at the next start, which then goes to the sign-in instead of this
        // screen. Written before the scene changes.
        UserConfigs.PolicyAccepted.Value = true;
        PlayAnalytics.Try(() => AmplitudeManager.SendBeforeSignIn(new AmplitudeEventAcceptTerms(acceptPush.Value)));
        LoadScene(SceneLoading.PATH_LOGIN, null);
    }

    private void ShowStep(int value)
    {
        var l = SceneManager.L;
        var terms = value == 1;
        LanguageGroup.SetActive(!terms);
        TermsGroup.SetActive(terms);
        ButtonReturn.SetActive(terms);
        // OK stands in the middle when alone and at 170 beside the return button at -170; both are
        // 300 wide, so 40 stays free between them.
        ButtonOK.AnchoredPosition = new Vector2(terms ? 170 : 0, ButtonOK.AnchoredPosition.Y);
        StartupViews.LabelOf(ButtonOK).Value = l[terms ? "word.ok" : "policy.button.next"];
        TextStep.Value = string.Format(l["policy.step"], terms ? 2 : 1);
        TextDescription.Value = l[terms ? "policy.description.policy" : "policy.description.choicelanguage"];
        TextDetail.Value = l[terms ? "policy.description.policy.detail" : "policy.description.choicelanguage.detail"];
        if (terms)
        {
            var label = TextAcceptAll.Value;
            // Capitals count double in the estimate: "Accept All" has 10 characters and 2
            // capitals, so 15 * 12 = 180, and a larger preferred width would win. Only A to Z
            // count, so a label in another script adds nothing here.
            var capitals = label.Count(c => c is >= 'A' and <= 'Z');
            // The estimate by letters is too narrow for joined or wide scripts: never narrower than the text itself.
            TextAcceptAll.SizeDelta = new Vector2(MathF.Max(15 * (label.Length + capitals), TextAcceptAll.PreferredWidth), TextAcceptAll.SizeDelta.Y);
            // A second step, so that the preferred height is read with the new width already set.
            TextAcceptAll.SizeDelta = new Vector2(TextAcceptAll.SizeDelta.X, TextAcceptAll.PreferredHeight);
        }
    }

    /// <summary>
    /// The sprite follows the state, so change both through this method or the button will look
    /// different from how it acts.
    /// </summary>
    private void SetOkInteractable(bool interactable)
    {
        ButtonOK.Interactable = interactable;
        ButtonOK.Sprite = interactable ? StartupViews.SpriteActive : StartupViews.SpriteInactive;
    }

    /// <summary>
    /// The label is a child of the box, placed 20 to the right of its edge, so it moves with the
    /// box and LabelOf can be asked for it later. The "All" label gets a width of 500, the others
    /// 440.
    /// </summary>
    private (ControlToggle Toggle, Text Label) AddTick(View parent, string name, float y, float fontSize)
    {
        var toggle = parent.Add(new ControlToggle("Toggle" + name) { ToggleOn = StartupViews.TickOn, ToggleOff = StartupViews.TickOff });
        toggle.Sprite = StartupViews.TickOff;
        toggle.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(50, y), new Vector2(48, 48));
        var label = toggle.Add(new Text("Text") { FontSize = fontSize, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleLeft, RaycastTarget = false });
        label.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(name == "All" ? 500 : 440, 80));
        return (toggle, label);
    }

    /// <summary>
    /// Anchored to the top right corner of the terms group, while the tick boxes hang from the top
    /// left; the shared y is what puts a button on its row.
    /// </summary>
    private SoundButton AddViewButton(string name, float y) =>
        StartupViews.AddButton(TermsGroup, name, "", ShellTheme.CARD, new Vector2(-90, y), new Vector2(110, 56), ShellTheme.ACCENT, new Vector2(1, 1));
}
