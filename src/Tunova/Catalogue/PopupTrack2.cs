using System.Numerics;
using R3;
using Tunova.Engine;
using Tunova.Engine.Audio;
using Tunova.Engine.Fonts;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.Ingame;
using Tunova.UI.Controls;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// "popup/track2": the track's page and the only way into a play. The detail page shows the charts with the lock by
/// level, price and sale, the player's best, the top of the ranking, skins and drop speed, and plays the preview; the
/// result page counts a finished play up. Opened through <see cref="Global.ShowTrackPopup"/>; frame
/// thread only, every answer applies to the state at the time it arrives.
/// </summary>
public sealed partial class PopupTrack2 : Popup
{
    public const string PATH = "popup/track2";

    public const string PATH_DROPSPEED = "popup/dropspeed";


    /// <summary>Seconds of quiet after the last click on like before the like flips.</summary>
    public const float LIKE_QUIET_TIME = 0.25f;

    /// <summary>How many ranking rows the detail page shows.</summary>
    public const int RANKING_ROWS = 3;

    private const float PROGRESS_INTERVAL = 0.02f;

    private readonly ReactiveProperty<ProductInfoDetail?> productInfo = new(null);
    private readonly ReactiveProperty<int> level = new(0);
    private readonly ReactiveProperty<bool> subscribe = new(false);
    private readonly ReactiveProperty<bool> isPurchased = new(false);
    private readonly ReactiveProperty<string> skinID = new("default");
    private readonly ReactiveProperty<int> grade = new(5);
    private readonly Subject<Unit> likeClicks = new();

    private IReadOnlyList<SkinInfo> skinList = [];
    private bool fromArtist;
    private bool ad;
    private bool mutePreview;
    private int loaded;
    private bool shown;
    private IIngameResultReadOnly? result;
    private int resultDifficulty;
    private bool hasStanding;
    private double eScore;
    private double ePerfect;
    private double eGreat;
    private double eGood;
    private double eBad;
    private double eMiss;
    private double eUnplayed;
    private double eMaxCombo;
    private float timer2;
    private IProgressing? getAudio;
    private bool isDownloading;
    private bool audioFailed;
    private IAudioPlayer? preview;

    public PopupTrack2()
        : base("track2")
    {
        hideIndecator = true;
        Build();
    }

    /// <summary>The track shown, once its detail record arrived.</summary>
    public ProductInfoDetail? ProductInfo => productInfo.Value;

    /// <summary>The chosen difficulty index; −1 for none.</summary>
    public int Level => level.Value;

    /// <summary>Whether the player likes the track (as shown; the service is told on each change).</summary>
    public bool Subscribed => subscribe.Value;

    /// <summary>Whether the track plays without buying.</summary>
    public bool IsPurchased => isPurchased.Value;

    /// <summary>The note skin shown in the skin row.</summary>
    public string SkinID => skinID.Value;

    /// <summary>The grade shown on the result page.</summary>
    public int Grade => grade.Value;

    /// <summary>Whether the next play comes after an advertisement.</summary>
    public bool Ad => ad;

    /// <summary>The preview's player, once the popup made one.</summary>
    public IAudioPlayer? Preview => preview;

    public override void Show()
    {
        SceneManager.SetBgmPause(true);
        GroupInfo.SetActive(false);
        GroupResult.SetActive(false);
        GroupBase.SetActive(false);
        AdMark.SetActive(false);
        ImageBlurredCover.LocalScale = new Vector2(3, 3);
        TextNickname.Value = WebApi.UserInfo.Value?.Nickname ?? "";
        CatalogueViews.LabelOf(ButtonBuy).Value = SceneManager.L["popup.track.buy"];
        CatalogueViews.LabelOf(ButtonOK).Value = SceneManager.L["popup.track.result.continue"];
        CatalogueViews.LabelOf(ButtonRankingMore).Value = SceneManager.L["word.ranking"] + " +";
        CatalogueViews.LabelOf(ButtonRemove).Value = SceneManager.L["popup.track.remove"];
        TextDropSpeedCaption.Value = SceneManager.L["popup.track.dropspeed"];
        CatalogueViews.LabelOf(ImagePremiumExperience).Value = SceneManager.L["track.mark.trial"];
        TextLocked.Value = SceneManager.L["popup.track.locked"];

        productInfo.Subscribe(OnProduct).AddTo(this);
        isPurchased.Subscribe(OnPurchaseState).AddTo(this);
        productInfo.CombineLatest(level, (product, chosen) => (product, chosen)).Subscribe(pair => OnDifficulty(pair.product, pair.chosen)).AddTo(this);
        subscribe.Subscribe(OnLike).AddTo(this);
        grade.Subscribe(OnGrade).AddTo(this);
        if (Root?.Loop.TimeProvider is { } time)
        {
            likeClicks.Debounce(TimeSpan.FromSeconds(LIKE_QUIET_TIME), time).Subscribe(_ => subscribe.Value = !subscribe.Value).AddTo(this);
        }

        WireButtons();
        skinID.Value = UserConfigs.SkinSetting.Value;
        skinID.Subscribe(OnSkin).AddTo(this);
        new WebApiSkinList(new ViewRoutineRunner(this), OnSkinList).Start();
    }

    /// <summary>Opens the detail page of a track.</summary>
    public void Setup(long trackID, bool fromArtist, int difficulty, bool mutePreview)
    {
        this.fromArtist = fromArtist;
        this.mutePreview = mutePreview;
        level.Value = difficulty;
        WebApiProductInfo? details = null;
        details = new WebApiProductInfo(new ViewRoutineRunner(this), response =>
        {
            if (response != null)
            {
                productInfo.Value = response.Product;
                LoadResources(response.Product);
            }
            else if (details!.RefusalMessage is { } refusal)
            {
                // A track the service refuses to show (gone, say) leaves no page loading for ever.
                SceneManager.HideRadial();
                SceneManager.ShowAlert(refusal, null);
                Close();
            }
        }, trackID);
        details.Start();
    }

    /// <summary>
    /// Opens the result page of a play just finished, with the service's answer to it (or none) and the timing of its
    /// presses on the hit-error strip.
    /// </summary>
    public void Setup(long trackID, bool fromArtist, int difficulty, bool mutePreview, IIngameResultReadOnly result, WebApiPlayEnd.Response? response)
    {
        Setup(trackID, fromArtist, difficulty, mutePreview);
        GroupInfo.SetActive(false);
        GroupResult.SetActive(false);
        this.result = result;
        CtrHitErrors.Setup(new Scenes.HitErrors(result.TimingErrors));
        resultDifficulty = difficulty;
        hasStanding = response is { IsSucceed: true } && response.TopPercent != -1;
        TextTopPercent.Value = hasStanding
            ? TrackText.Format("popup.track.topPercent", response!.TopPercent.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture))
            : "-";
        if (response?.LevelUpReward is { Type: "skin" } reward)
        {
            var name = reward.Name.Replace("-", "", StringComparison.Ordinal);
            skinID.Value = name;
            UserConfigs.SkinSetting.Value = name;
        }
    }

    public override void OnEscape() => CloseFromBack();

    public override void EnterFrame(float elapsedTime)
    {
        TextDropSpeed.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "X {0:0.0}", UserConfigs.DropSpeed.Value / 1000f);
        if (preview != null)
        {
            preview.Mute = !(IsTopmost() || PopupManager.Contains<PopupLevelUp>() || PopupManager.Contains<PopupTrackRanking>());
        }
        if (loaded > 1 && !shown)
        {
            shown = true;
            Loading.SetActive(false);
            GroupBase.SetActive(true);
            ShowPage(result: result != null);
        }
        var inset = AdMark.ActiveSelf || LockMark.ActiveSelf ? 100 : 20;
        TextPlay.OffsetMin = new Vector2(inset, 0);
        if (result != null)
        {
            CountUp(result);
        }
        TextVyn.Value = TrackText.Vyn(WebApi.Currency.Value?.Dia ?? 0);
        ImageBlurredCover.LocalScale = Ease(ImageBlurredCover.LocalScale, 0.07f);
        ImageResultGrade.LocalScale = Ease(ImageResultGrade.LocalScale, 0.1f);
    }

    protected override void OnDestroyed()
    {
        preview?.Dispose();
        preview = null;
        var scene = SceneManager.GetCurrentScene();
        SceneManager.SetBgmPause(scene == null || !scene.Flags.HasFlag(Scenes.SceneFlags.PlayBGM));
    }

    private static Vector2 Ease(Vector2 scale, float share) => scale + (Vector2.One - scale) * share;

    private bool IsTopmost() => Parent is { } parent && parent.GetChild(parent.ChildCount - 1) == this;

    private void WireButtons()
    {
        ButtonEasy.Clicked += () => level.Value = 0;
        ButtonNormal.Clicked += () => level.Value = 1;
        ButtonHard.Clicked += () => level.Value = 2;
        ButtonPlay.Clicked += Play;
        ButtonOK.Clicked += () => ShowPage(result: false);
        ButtonClose1.Clicked += CloseFromBack;
        ButtonLike.Clicked += () => likeClicks.OnNext(Unit.Default);
        ButtonBuy.Clicked += Buy;
        ButtonArtist.Clicked += () =>
        {
            if (productInfo.Value is { } product)
            {
                Global.ShowArtistPopup(product.ArtistID);
            }
        };
        ButtonRankingMore.Clicked += () =>
        {
            if (productInfo.Value is { } product)
            {
                PopupTrackRanking.ShowTrackRanking(product, level.Value);
            }
        };
        ButtonDropspeed.Clicked += () => PopupManager.Show<Popup>(PATH_DROPSPEED);
        ButtonSetting.Clicked += () =>
        {
            if (!HasPopupAt(MenuBar.PATH_POPUP_OPTIONS))
            {
                PopupManager.Show<Popup>(MenuBar.PATH_POPUP_OPTIONS);
            }
        };
        ButtonSkinSetting.Clicked += NextSkin;
        ButtonRemove.Clicked += AskRemove;
    }

    // Popups are named by their path's last part under the popup root.
    private bool HasPopupAt(string path) => Parent?.Find(path[(path.LastIndexOf('/') + 1)..]) is Popup { IsClosed: false };

    private void Play()
    {
        if (productInfo.Value is not { } product || !ButtonPlay.Interactable)
        {
            return;
        }
        // A track not bought goes to its purchase before anything of the play is fetched.
        if (!isPurchased.Value)
        {
            Buy();
            return;
        }
        var chosen = level.Value;
        SceneManager.ShowRadial(() =>
        {
            Close();
            Global.Play(product.ID, chosen, fromArtist, ad, product.PremiumExperience);
        });
    }

    // The result page has one way on (to the track's page); the back button belongs to the track's page.
    private void ShowPage(bool result)
    {
        GroupResult.SetActive(result);
        GroupInfo.SetActive(!result);
        ButtonClose1.SetActive(!result);
    }

    private void CloseFromBack()
    {
        if (SceneManager.Singleton?.CurrentPath == MenuBar.PATH_PROFILE)
        {
            SceneManager.Refresh();
        }
        Close();
    }

    private void LoadResources(ProductInfoDetail product)
    {
        Loading.SetActive(true);
        loaded = 0;
        if (mutePreview)
        {
            loaded = 1;
        }
        else
        {
            var address = string.IsNullOrEmpty(product.Mp3PreviewFileName) ? product.Mp3FileName : product.Mp3PreviewFileName;
            getAudio = ResourcePool.GetAudioClip(address, clip =>
            {
                if (IsDestroyed)
                {
                    return;
                }
                if (clip == null)
                {
                    audioFailed = true;
                }
                else
                {
                    preview ??= WebApiHelper.AudioDevice?.CreatePlayer(AudioGroup.Music, "_preview");
                    if (preview != null)
                    {
                        preview.Clip = clip;
                        preview.Loop = true;
                        preview.Play();
                    }
                    loaded++;
                    isDownloading = false;
                }
            }, product.Mp3FileSize);
        }
        CoverLoader.Load(ImageCover, product.CoverFileName, product.CoverFileSize, _ => loaded++);
        CoverLoader.Load(ImageBlurredCover, product.BlurredCoverFileName, product.BlurredCoverFileSize, _ =>
        {
            loaded++;
            SceneManager.HideRadial();
        });
        StartRoutine(Progress(getAudio));
    }

    private System.Collections.IEnumerator Progress(IProgressing? download)
    {
        // A clip already held arrived before this routine started; a shared download still under way has no handle here.
        isDownloading = !mutePreview && preview?.Clip == null && !audioFailed;
        ButtonPlay.Interactable = false;
        while (isDownloading)
        {
            if (audioFailed)
            {
                // No clip: play stays closed and the text keeps its last value.
                yield break;
            }
            if (download != null)
            {
                TextPlay.Value = TrackText.Format("ui.win.track.loading", download.DownloadProgress * 100f);
                ImageProgress.FillAmount = download.DownloadProgress;
            }
            yield return new Engine.Routines.WaitForSeconds(PROGRESS_INTERVAL);
        }
        if (audioFailed)
        {
            yield break;
        }
        TextPlay.Value = SceneManager.L["ui.popup.track.play"];
        isDownloading = false;
        ButtonPlay.Interactable = true;
        ImageProgress.FillAmount = 1;
        level.ForceNotify();
    }
}
