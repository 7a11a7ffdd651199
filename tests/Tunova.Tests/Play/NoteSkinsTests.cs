/*
 * Checks the registered note skins: their ids and paths, that loads are cached, that the sprites a
 * highway needs exist and are not blank, and that no two skins share a short note head. Each test
 * loads skins from a fresh registry, and blankness is judged by counting sufficiently opaque
 * pixels in the texture.
 */
using Tunova.Engine.Graphics;
using Tunova.UI.Controls;

namespace Tunova.Tests.Play;

public sealed class NoteSkinsTests
{
    /// <summary>
    /// Feeds the theory from the registered list, so a skin added there is covered without a new
    /// data row.
    /// </summary>
    public static TheoryData<string> Ids => [.. NoteSkins.Ids];

    [Fact]
    public void TheFourSkinsAreRegisteredAndPaintedOnce()
    {
        // The comparison is ordered, so adding or reordering ids fails here.
        Assert.Equal([NoteSkins.DEFAULT, NoteSkins.NEON, NoteSkins.HIGHCONTRAST, NoteSkins.SKETCH], NoteSkins.Ids);
        var skins = HighwayFixture.NewSkins();
        foreach (var id in NoteSkins.Ids)
        {
            var path = NoteSkins.PathOf(id);
            Assert.Equal($"ingame/noteskin_{id}", path);
            // Same compares references: painting again on the second load would give another
            // object and fail.
            Assert.Same(skins.Load<NoteSkin>(path), skins.Load<NoteSkin>(path));
        }
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void EverySwitchedOnPartHasItsSprites(string id)
    {
        var skin = HighwayFixture.NewSkins().Load<NoteSkin>(NoteSkins.PathOf(id));

        Assert.All(new[]
        {
            skin.SpriteShortHead, skin.SpriteLongHead, skin.SpriteLongTale, skin.SpritePressHead, skin.SpritePressTale,
            skin.SpriteMissHead, skin.SpriteMissTale, skin.SpriteGradeLineEasy, skin.SpriteGradeLineNorm, skin.SpriteGradeLineHard,
            skin.SpriteBackground, skin.SpritePauseButton, skin.SpriteLaneEasy, skin.SpriteLaneFxHard, skin.SpriteComboNumbers,
            skin.SpriteGradePerfect, skin.SpriteGradeMiss, skin.SpriteSuperplay, skin.SpriteFullcombo, skin.SpriteLifeBack,
            skin.SpriteLifeFore, skin.SpriteLifeHandle,
        }, Assert.NotNull);
        // The strip is cut into ten equal cells, so its width must divide by ten for the cell
        // bounds below to fall on whole pixels.
        Assert.Equal(0, skin.SpriteComboNumbers!.Width % 10);
        foreach (var sheet in new[] { skin.SpriteVfxHitEasy, skin.SpriteVfxHitLong, skin.SpriteVfxPressLong, skin.SpriteVfxKillNorm, skin.SpriteVfxKillLong })
        {
            Assert.NotNull(sheet);
            Assert.Equal(0, sheet.Width % NoteSkin.VFX_COLUMNS);
            Assert.Equal(0, sheet.Height % NoteSkin.VFX_ROWS);
            Assert.True(Opaque(sheet) > 0, $"{id}: the sheet {sheet.Name} is blank");
        }
        // Every digit cell of the strip carries ink.
        var strip = skin.SpriteComboNumbers;
        for (var d = 0; d < 10; d++)
        {
            Assert.True(Opaque(strip, d * strip.Width / 10, strip.Width / 10) > 0, $"{id}: digit {d} is blank");
        }
    }

    [Fact]
    public void EachSkinLooksItsOwn()
    {
        var skins = HighwayFixture.NewSkins();
        var heads = NoteSkins.Ids
            .Select(id => skins.Load<NoteSkin>(NoteSkins.PathOf(id)).SpriteShortHead!.Texture.Pixels!)
            .ToList();
        for (var i = 0; i < heads.Count; i++)
        {
            // Starting at i + 1 compares each pair once: four skins give six comparisons.
            for (var j = i + 1; j < heads.Count; j++)
            {
                Assert.False(heads[i].AsSpan().SequenceEqual(heads[j]), $"skins {NoteSkins.Ids[i]} and {NoteSkins.Ids[j]} draw the same note");
            }
        }
    }

    /// <summary>
    /// Counts pixels whose alpha exceeds 32 of 255, so faint traces do not count as ink. A negative
    /// width means the whole texture; otherwise columns x0 up to, not including, x0 + width are
    /// read.
    /// </summary>
    private static int Opaque(Sprite sprite, int x0 = 0, int width = -1)
    {
        var t = sprite.Texture;
        var pixels = t.Pixels!;
        var x1 = width < 0 ? t.Width : x0 + width;
        var count = 0;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Four bytes a pixel with alpha last: in a texture 100 wide, pixel (2, 1) has its
                // alpha at (100 + 2) × 4 + 3 = 411.
                if (pixels[(y * t.Width + x) * 4 + 3] > 32)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
