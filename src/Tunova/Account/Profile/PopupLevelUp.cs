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

    private const float HEIGHT_WITH_REWARD = 760;

    // Without a reward the empty box goes, and what follows it moves up by the box's room.
    private const float REWARD_ROOM = 170;

    public PopupLevelUp()
        : base("levelup")
    {
        AutoResize = false;
        Card.SizeDelta = new System.Numerics.Vector2(640, HEIGHT_WITH_REWARD);
        TextLevelBefore = Label(Card, "TextLevelBefore", 56, ShellTheme.TEXT_DIM).Top(-150, 110, 160, 80);
        // An arrowhead from the level left behind to the level reached; the title above says what it is.
        ImageArrow = Label(Card, "ImageArrow", 48, ShellTheme.ACCENT).Top(0, 116, 90, 70);
        ImageArrow.Value = "\u25B6";
        TextLevelAfter = Label(Card, "TextLevelAfter", 72, ShellTheme.ACCENT).Top(150, 100, 160, 100);
        TextTitleBefore = Label(Card, "TextTitleBefore", 22, ShellTheme.TEXT_DIM).Top(-150, 200, 240, 34);
        TextTitleAfter = Label(Card, "TextTitleAfter", 26, ShellTheme.TEXT).Top(150, 200, 260, 34);
        TextNickname = Label(Card, "TextNickname", 28, ShellTheme.TEXT).Top(0, 250, 560, 40);
        ImageReward = Card.Add(new Image("ImageReward") { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = CatalogueLook.TRACK, RaycastTarget = false }).Top(0, 310, 160, 160);
        TextRewardKind = Label(ImageReward, "TextRewardKind", 24, ShellTheme.BACKGROUND);
        TextRewardKind.Wrap = true;
        TextRewardKind.Stretch();
        TextReward = Label(Card, "TextReward", 24, ShellTheme.TEXT).Top(0, 480, 580, 70);
        TextReward.Wrap = true;
        TextUnlock = Label(Card, "TextUnlock", 22, ShellTheme.TEXT_DIM).Top(0, 556, 580, 34);
        TextVynGift = Label(Card, "TextVynGift", 22, CatalogueLook.PREMIUM).Top(0, 594, 580, 30);
        ButtonOK = AddButton("ButtonOK", 0, 1, ShellTheme.BUTTON_PRIMARY);
        ButtonOK.Clicked += Answer;
    }

    public Text TextLevelBefore { get; }

    public Text TextLevelAfter { get; }

    /// <summary>The arrowhead between the two levels; hidden past the last level.</summary>
    public Text ImageArrow { get; }

    public Text TextTitleBefore { get; }

    public Text TextTitleAfter { get; }

    public Text TextNickname { get; }

    /// <summary>The reward's box, in the reward's colour with its kind written on it; hidden when the level brings none.</summary>
    public Image ImageReward { get; }

    public Text TextRewardKind { get; }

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
        TextTitle.Value = SceneManager.L["popup.levelup.title"];
        TextTitleBefore.Value = GetTitleFromLevel(level - levelup);
        TextTitleAfter.Value = GetTitleFromLevel(level);
        TextLevelBefore.Value = (level - 1).ToString(CultureInfo.InvariantCulture);
        TextLevelAfter.Value = TrackText.LevelNumber(level);
        TextNickname.Value = WebApi.UserInfo.Value?.Nickname ?? "";
        TextVynGift.SetActive(WebApi.Config.Value?.WebConfig.EventPopup ?? false);
        TextVynGift.Value = TrackText.Format("scene.challenge.gift.vyn", 10);
        // Push messaging has no desktop service; its level-up event goes to the log.
        Engine.Log.Info("push analytics event level_up, level {Level}", level);
        if (level > MAX_LEVEL)
        {
            ImageArrow.SetActive(false);
            TextTitleAfter.Value = SceneManager.L["popup.levelup.title.hidden"];
            TextNickname.Value = SceneManager.L["popup.levelup.graduate.hidden"];
        }

        var rewarded = rewardInfo != null && rewardInfo.Type.Length > 0;
        ImageReward.SetActive(rewarded);
        var shift = rewarded ? 0 : REWARD_ROOM;
        Card.SizeDelta = new System.Numerics.Vector2(Card.SizeDelta.X, HEIGHT_WITH_REWARD - shift);
        TextReward.Top(0, 480 - shift, 580, 70);
        TextUnlock.Top(0, 556 - shift, 580, 34);
        TextVynGift.Top(0, 594 - shift, 580, 30);
        if (rewardInfo != null && rewarded)
        {
            PopupManager.Show<PopupRewardInfo>(PopupRewardInfo.PATH)?.Setup(rewardInfo, isLevelup: true);
            var skin = rewardInfo.Type == PopupRewardInfo.TYPE_SKIN;
            ImageReward.Color = skin ? ShellTheme.ACCENT : CatalogueLook.PREMIUM;
            TextRewardKind.Value = SceneManager.L[skin ? "scene.myprofile.skin" : "popup.levelup.reward.premium"];
            var wording = SceneManager.L["popup.levelup.reward." + rewardInfo.Type] + SceneManager.L[rewardInfo.Day == -1 ? "word.permanent" : "word.minute"];
            TextReward.Value = TrackText.FormatWording(wording, SceneManager.L[$"skin.{rewardInfo.Name}.name"], rewardInfo.Minute);
            if (rewardInfo.Type == PopupRewardInfo.TYPE_SKIN)
            {
                UserConfigs.SkinSetting.Value = rewardInfo.Name.Replace("-", "", StringComparison.Ordinal);
            }
        }
        else
        {
            TextReward.Value = TrackText.Format("popup.levelup.reward.yet", LevelsToNextReward(level));
        }
        TextUnlock.Value = TrackText.Format("popup.levelup.unlock", unlockSong);
        CatalogueViews.LabelOf(ButtonOK).Value = SceneManager.L["word.ok"];
        SceneManager.HideRadial();
    }

    public override void OnEscape() => Answer();

    public override void OnEnter() => Answer();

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
