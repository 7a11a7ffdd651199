using System.Globalization;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.UserConfig;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/levelup": the level reached after a play, the titles before and after, what the level brought (a reward,
/// which also opens the reward notice, or how many levels are left to the next one) and the tracks it unlocked.
/// </summary>
public sealed class PopupLevelUp : PopupDialog
{
    public const string PATH = "popup/levelup";

    public const int MAX_LEVEL = 15;

    public PopupLevelUp()
        : base("levelup")
    {
        AutoResize = false;
        Card.SizeDelta = new System.Numerics.Vector2(640, 760);
        TextLevelBefore = Label(Card, "TextLevelBefore", 56, ShellTheme.TEXT_DIM).Top(-150, 110, 160, 80);
        ImageArrow = Card.Add(new Image("ImageArrow") { Sprite = ShellTheme.Pill, Color = ShellTheme.ACCENT, RaycastTarget = false }).Top(0, 140, 90, 20);
        TextLevelAfter = Label(Card, "TextLevelAfter", 72, ShellTheme.ACCENT).Top(150, 100, 160, 100);
        TextTitleBefore = Label(Card, "TextTitleBefore", 22, ShellTheme.TEXT_DIM).Top(-150, 200, 240, 34);
        TextTitleAfter = Label(Card, "TextTitleAfter", 26, ShellTheme.TEXT).Top(150, 200, 260, 34);
        TextNickname = Label(Card, "TextNickname", 28, ShellTheme.TEXT).Top(0, 250, 560, 40);
        ImageReward = Card.Add(new Image("ImageReward") { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = CatalogueLook.TRACK, RaycastTarget = false }).Top(0, 310, 160, 160);
        TextReward = Label(Card, "TextReward", 24, ShellTheme.TEXT).Top(0, 480, 580, 70);
        TextReward.Wrap = true;
        TextUnlock = Label(Card, "TextUnlock", 22, ShellTheme.TEXT_DIM).Top(0, 556, 580, 34);
        TextVynGift = Label(Card, "TextVynGift", 22, CatalogueLook.PREMIUM).Top(0, 594, 580, 30);
        ButtonOK = AddButton("ButtonOK", 0, 1, ShellTheme.BUTTON_PRIMARY);
        ButtonOK.Clicked += Answer;
    }

    public Text TextLevelBefore { get; }

    public Text TextLevelAfter { get; }

    public Image ImageArrow { get; }

    public Text TextTitleBefore { get; }

    public Text TextTitleAfter { get; }

    public Text TextNickname { get; }

    public Image ImageReward { get; }

    public Text TextReward { get; }

    public Text TextUnlock { get; }

    public Text TextVynGift { get; }

    public SoundButton ButtonOK { get; }

    /// <summary>The localized title of a level ("title." followed by the level).</summary>
    public static string GetTitleFromLevel(long level) => SceneManager.L["title." + level.ToString(CultureInfo.InvariantCulture)];

    /// <summary>Levels left to the next reward level (5, 10, 15) from <paramref name="level"/>; −1 past the last.</summary>
    public static long LevelsToNextReward(long level) => level switch
    {
        <= 5 => 5 - level,
        <= 10 => 10 - level,
        <= MAX_LEVEL => MAX_LEVEL - level,
        _ => -1,
    };

    /// <param name="rewardInfo">What the level brought; null for nothing.</param>
    /// <param name="unlockSong">How many tracks the next level unlocks.</param>
    /// <param name="levelup">How many levels the play climbed.</param>
    public void Setup(RewardInfo? rewardInfo, long unlockSong, long levelup)
    {
        var level = WebApi.UserInfo.Value?.Level ?? 1;
        TextTitle.Value = SceneManager.L["popup.rewardinfo.levelup.title"];
        TextTitleBefore.Value = GetTitleFromLevel(level - levelup);
        TextTitleAfter.Value = GetTitleFromLevel(level);
        TextLevelBefore.Value = (level - 1).ToString(CultureInfo.InvariantCulture);
        TextLevelAfter.Value = TrackText.LevelNumber(level);
        TextNickname.Value = WebApi.UserInfo.Value?.Nickname ?? "";
        TextVynGift.SetActive(WebApi.Config.Value?.WebConfig.EventPopup ?? false);
        TextVynGift.Value = TrackText.Format("scene.challenge.gift.vyn", 10);
        // Push messaging has no desktop service; its level-up event goes to the log.
        Engine.Log.Info($"push analytics event level_up, level {level}");
        if (level > MAX_LEVEL)
        {
            ImageArrow.SetActive(false);
            TextTitleAfter.Value = SceneManager.L["popup.levelup.title.hidden"];
            TextNickname.Value = SceneManager.L["popup.levelup.graduate.hidden"];
        }

        if (rewardInfo != null && rewardInfo.Type.Length > 0)
        {
            PopupManager.Show<PopupRewardInfo>(PopupRewardInfo.PATH)?.Setup(rewardInfo, isLevelup: true);
            ImageReward.Color = rewardInfo.Type == PopupRewardInfo.TYPE_SKIN ? ShellTheme.ACCENT : CatalogueLook.PREMIUM;
            var wording = SceneManager.L["popup.levelup.reward." + rewardInfo.Type] + SceneManager.L[rewardInfo.Day == -1 ? "word.permanent" : "word.minute"];
            TextReward.Value = TrackText.FormatWording(wording, SceneManager.L[$"skin.{rewardInfo.Name}.name"], rewardInfo.Minute);
            if (rewardInfo.Type == PopupRewardInfo.TYPE_SKIN)
            {
                UserConfigs.SkinSetting.Value = rewardInfo.Name.Replace("-", "", StringComparison.Ordinal);
            }
        }
        else
        {
            ImageReward.Color = CatalogueLook.TRACK;
            TextReward.Value = TrackText.Format("popup.levelup.reward.yet", LevelsToNextReward(level));
        }
        TextUnlock.Value = TrackText.Format("popup.levelup.unlock", unlockSong);
        CatalogueViews.LabelOf(ButtonOK).Value = SceneManager.L["word.ok"];
        SceneManager.HideRadial();
    }

    public override void OnEscape() => Answer();

    private void Answer()
    {
        if (IsClosed)
        {
            return;
        }
        SceneManager.Singleton?.RefreshMenuBar();
        SceneManager.Refresh();
        SceneManager.SetBgmPause(true);
        Close();
    }
}
