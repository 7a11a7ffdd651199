using System.Globalization;
using R3;
using Tunova.Engine.Preferences;
using Tunova.UserConfig;

namespace Tunova.Tests.UserConfig;

// The only test class that touches the static registry, so its tests never run alongside each other.
public sealed class UserConfigsTests
{
    private readonly GameServices services = new GameServices().Use();

    [Theory]
    [InlineData("zh", "ch", "zh-CH")]
    [InlineData("zh-Hans", "en", "en-US")]
    [InlineData("zh-Hant", "en", "en-US")]
    [InlineData("zh-CN", "en", "en-US")]
    [InlineData("zh-TW", "en", "en-US")]
    [InlineData("ko-KR", "ko", "ko-KR")]
    [InlineData("ko", "ko", "ko-KR")]
    [InlineData("ja-JP", "jp", "jp-JP")]
    [InlineData("ar-SA", "ar", "ar-AE")]
    [InlineData("fr-CA", "fr", "fr-FR")]
    [InlineData("es-MX", "es", "es-ES")]
    [InlineData("vi-VN", "vi", "vi-VN")]
    [InlineData("en-GB", "en", "en-US")]
    [InlineData("de-DE", "en", "en-US")]
    [InlineData("", "en", "en-US")]
    public void DeviceCultureMapsToItsLanguageCodes(string culture, string shortCode, string headerCode)
    {
        var info = CultureInfo.GetCultureInfo(culture);

        Assert.Equal(shortCode, UserConfigs.GetLanguageCode(info, forHeader: false));
        Assert.Equal(headerCode, UserConfigs.GetLanguageCode(info, forHeader: true));
    }

    [Theory]
    [InlineData("ko", "ko-KR")]
    [InlineData("ch", "zh-CH")]
    [InlineData("jp", "jp-JP")]
    [InlineData("en", "en-US")]
    [InlineData("zh", "en-US")]
    [InlineData("ja", "en-US")]
    [InlineData("xx", "en-US")]
    [InlineData("", "en-US")]
    [InlineData(null, "en-US")]
    public void StoredLanguageMapsToItsHeaderCode(string? stored, string header)
    {
        Assert.Equal(header, UserConfigs.ToHeaderLanguageCode(stored));
    }

    [Theory]
    [InlineData("zh-Hans", "en")]
    [InlineData("zh", "ch")]
    [InlineData("vi-VN", "vi")]
    public void FirstStartTakesTheDeviceLanguage(string culture, string expected)
    {
        UserConfigs.Init(new MemoryPreferences(), CultureInfo.GetCultureInfo(culture));

        Assert.Equal(expected, UserConfigs.Language.Value);
    }

    [Fact]
    public void StoredLanguageWinsOverTheDevice()
    {
        var store = new MemoryPreferences();
        store.SetString("Language", "jp");

        UserConfigs.Init(store, CultureInfo.GetCultureInfo("ko-KR"));

        Assert.Equal("jp", UserConfigs.Language.Value);
    }

    [Fact]
    public void TurningMusicOffDeliversZero()
    {
        var store = new MemoryPreferences();
        UserConfigs.Init(store);
        var delivered = new List<int>();
        using var subscription = UserConfigs.PlayBgm.OnDataChangedAsObservable().Subscribe(value => delivered.Add(value));

        UserConfigs.PlayBgm.Value = false;

        Assert.Equal([0], delivered);
        Assert.Equal(0, store.GetInt("PlayBgm", -1));
    }

    [Fact]
    public void LoggingOutDeletesTheKeptToken()
    {
        var store = new MemoryPreferences();
        store.SetString("Token", "kept");
        UserConfigs.Init(store);

        UserConfigs.AccountToken.Value = null;

        Assert.False(store.HasKey("Token"));
        Assert.Equal("", UserConfigs.AccountToken.Value);
    }
}
