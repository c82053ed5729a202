/*
 * Checks the generated pictures and sounds as a set: how many there are, their sizes, that they
 * have real content, that they differ from each other and that a second generation gives the same
 * bytes. Most tests read the shared GameArt instance, while the determinism test builds another
 * one to compare with it. The sheet test lays out the pictures with ArtSheet and checks that the
 * cells stay on the sheet and apart.
 */
using System.Runtime.InteropServices;
using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Art.Faces;

namespace Quorrel.Game.Tests.Art;

public class GameArtTests
{
    private static readonly GameArt Art = GameArt.Shared;

    [Fact]
    public void Lists_have_the_counts_the_game_indexes_into()
    {
        // Game code picks from these lists by index, so a shorter list would break a lookup and
        // not just lose a picture. Roll frames and avatars have a lower limit, so more can be
        // added freely.
        Assert.Equal(4, Art.Pawns.Count);
        Assert.Equal(4, Art.JointPawns.Count);
        Assert.Equal(6, Art.DiceFaces.Count);
        Assert.True(Art.DiceRollFrames.Count >= 3);
        Assert.Equal(4, Art.PlaceBadges.Count);
        Assert.True(Art.Avatars.Count >= 16);
        Assert.Equal(EmojiTable.Count, Art.Emoji.Count);
        Assert.Equal(72, EmojiTable.Count);
        // The packs must match the declared pack count and each be full, which ties the table's
        // constants to its contents.
        Assert.Equal(EmojiTable.PackCount, EmojiTable.Packs.Count);
        Assert.All(EmojiTable.Packs, pack => Assert.Equal(EmojiTable.PerPack, pack.Count));
    }

    /// <summary>
    /// One row covers the pictures whose name starts with the given text. The Dice row therefore
    /// also takes in the DiceRoll pictures, which works because both have the same size.
    /// </summary>
    public static TheoryData<string, int, int> Sizes() => new()
    {
        { "Board", 1024, 1024 }, { "Pawn", 96, 128 }, { "JointPawn", 96, 128 }, { "Dice", 128, 128 },
        { "DiceRoll", 128, 128 }, { "Avatar", 256, 256 }, { "Emoji", 128, 128 }, { "Place", 128, 128 },
        { "Button", 320, 112 }, { "Panel", 512, 512 }, { "ChatBubble", 256, 160 }, { "TimerRing", 256, 256 }, { "TimerTrack", 256, 256 }, { "HighlightRing", 128, 128 },
        { "Icon", 128, 128 }, { "Logo", 640, 224 }, { "FortuneWheel", 512, 512 }, { "Crown", 128, 128 },
        { "HomeLock", 128, 128 }, { "Coin", 128, 128 }, { "TurnArrow", 128, 128 },
        { "Table", 320, 320 }, { "MenuBackground", 540, 960 }, { "GameBackground", 540, 960 }, { "Switch", 128, 64 }, { "Sparkle", 64, 64 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Pictures_have_their_documented_size(string prefix, int width, int height)
    {
        // Icons are the exception: their names may also end in Icon, so that row looks at the end
        // of the name too.
        var matching = Art.AllPictures
            .Where(p => p.Name.StartsWith(prefix, StringComparison.Ordinal) || (prefix == "Icon" && p.Name.EndsWith("Icon", StringComparison.Ordinal)))
            .ToList();
        // Needed because a check over an empty list passes: without it, a renamed picture would
        // drop out of the test unnoticed.
        Assert.NotEmpty(matching);
        Assert.All(matching, p => Assert.Equal((width, height), (p.Picture.Width, p.Picture.Height)));
    }

    [Fact]
    public void Every_picture_has_a_unique_name_and_real_content()
    {
        Assert.Equal(Art.AllPictures.Count, Art.AllPictures.Select(p => p.Name).Distinct().Count());
        Assert.All(Art.AllPictures, p =>
        {
            // Views the four bytes of a pixel as one integer, so a single comparison covers colour
            // and alpha. The picture passes once some pixel differs from the first.
            var pixels = MemoryMarshal.Cast<byte, int>(p.Picture.Pixels);
            Assert.True(pixels.ContainsAnyExcept(pixels[0]), $"{p.Name} is a single colour");
            Assert.True(VisibleShare(p.Picture) > 0.05, $"{p.Name} is almost empty");
        });
    }

    /// <summary>
    /// Pictures are compared by a hash of their pixels; two identical ones would make the distinct
    /// count smaller than the list.
    /// </summary>
    [Fact]
    public void Emoji_and_avatars_are_all_different_from_each_other()
    {
        Assert.Equal(Art.Emoji.Count, Art.Emoji.Select(Fingerprint).Distinct().Count());
        Assert.Equal(Art.Avatars.Count, Art.Avatars.Select(Fingerprint).Distinct().Count());
        Assert.Equal(4, Art.Pawns.Select(Fingerprint).Distinct().Count());
        Assert.Equal(6, Art.DiceFaces.Select(Fingerprint).Distinct().Count());
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        // A new instance, not the shared one, so the pictures and sounds are generated a second
        // time.
        var again = new GameArt();
        Assert.Equal(Art.AllPictures.Count, again.AllPictures.Count);
        for (var i = 0; i < Art.AllPictures.Count; i++)
            Assert.True(Art.AllPictures[i].Picture.Pixels.AsSpan().SequenceEqual(again.AllPictures[i].Picture.Pixels),
                $"{Art.AllPictures[i].Name} differs between two paintings");
        for (var i = 0; i < Art.AllSounds.Count; i++)
            Assert.True(Art.AllSounds[i].Sound.Samples.AsSpan().SequenceEqual(again.AllSounds[i].Sound.Samples),
                $"{Art.AllSounds[i].Name} differs between two syntheses");
    }

    [Fact]
    public void The_art_sheet_shows_every_picture_without_overlaps()
    {
        var sheet = ArtSheet.Compose(Art, labelHeight: 20);
        // The cells must come in the same order as the pictures, with none missing or repeated.
        Assert.Equal(Art.AllPictures.Select(p => p.Name), sheet.Cells.Select(c => c.Name));
        Assert.All(sheet.Cells, c =>
        {
            Assert.InRange(c.X, 0, sheet.Picture.Width - c.Width);
            Assert.InRange(c.LabelY + 20, 0, sheet.Picture.Height);
        });
        // Starting b after a visits each pair once and keeps a cell from being compared with
        // itself.
        for (var a = 0; a < sheet.Cells.Count; a++)
        for (var b = a + 1; b < sheet.Cells.Count; b++)
        {
            var (p, q) = (sheet.Cells[a], sheet.Cells[b]);
            // Two cells overlap when each starts before the other ends, both across and down; a
            // cell ends below its label of 20 pixels. The strict comparison lets cells touch: one
            // from 0 to 128 and one starting at 128 do not overlap.
            var overlap = p.X < q.X + q.Width && q.X < p.X + p.Width && p.Y < q.LabelY + 20 && q.Y < p.LabelY + 20;
            Assert.False(overlap, $"{p.Name} overlaps {q.Name}");
        }
    }

    /// <summary>
    /// Gives the share of pixels that can be seen, from 0 to 1. Alpha is the fourth byte of a
    /// pixel, hence the start at 3 and the step of 4; values up to 32 count as invisible.
    /// </summary>
    private static double VisibleShare(Picture picture)
    {
        var opaque = 0;
        for (var i = 3; i < picture.Pixels.Length; i += 4) if (picture.Pixels[i] > 32) opaque++;
        return opaque / (double)(picture.Width * picture.Height);
    }

    private static string Fingerprint(Picture picture) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(picture.Pixels));
}
