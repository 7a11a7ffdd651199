using Tunova.Server.Demo.Art;

namespace Tunova.Server.Tests.Demo;

/// <summary>The fonts CI installs (fonts-dejavu-core, fonts-noto-cjk), where Debian puts them.</summary>
internal static class TestFonts
{
    public static readonly FontFile LATIN = new() { Path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" };

    public static readonly FontFile CJK = new() { Path = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc" };

    public static TypeSetter Of(params FontFile[] files) => new([.. files.Select(Typeface.Open)]);
}
