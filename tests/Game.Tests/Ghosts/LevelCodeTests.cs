/*
 * Checks LevelCode in both directions: a seed and level are written out as Text (with hyphens) or
 * Plain (without), and TryParse must give the same pair back. The round trip runs over the pairs
 * in Layouts, each in several spellings. The other tests feed TryParse altered or malformed codes
 * and look at the refusal and its message. No state is shared between the tests, so they can run
 * in any order.
 */
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Tests.Ghosts;

/// <summary>A level code names a layout (seed and level) exactly, reads forgivingly, and catches typos.</summary>
public class LevelCodeTests
{
    public static TheoryData<int, int> Layouts() => new()
    {
        { 0, 1 }, { 1, 1 }, { 5, 1 }, { 21, 30 }, { 1_234_567, 7 },
        // A launch's own seed is any 31-bit number; --seed takes negative ones too.
        { int.MaxValue, 1 }, { -1, 2 }, { int.MinValue, 3 },
        // The longest codes: levels past 255 need more characters, the level has no upper limit.
        { 42, 255 }, { 42, 256 }, { 42, 100_000 }, { -7, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ACode_ReadsBackAsTheSameSeedAndLevel_InAnyOfItsWritings(int seed, int level)
    {
        var code = new LevelCode(seed, level);
        string text = code.Text;

        Assert.Matches("^[0-9A-HJKMNP-TV-Z]{3}(-[0-9A-HJKMNP-TV-Z]{1,3})+$", text);
        Assert.InRange(code.Plain.Length, LevelCode.MinDigits + 1, LevelCode.MaxDigits + 1);
        foreach (var written in new[] { text, code.Plain, text.ToLowerInvariant(), " " + text.Replace("-", " ") + " ",
                     text.Replace('0', 'O').Replace('1', 'I'), text.Replace('1', 'l') })
        {
            Assert.True(LevelCode.TryParse(written, out var read, out var problem), written + ": " + problem);
            Assert.Equal(code, read);
        }
    }

    [Fact]
    public void LevelsOneTo255_HaveNineCharacters()
    {
        // Eight base-32 digits hold 40 bits: 32 for the seed and 8 for the level, so 255 is the
        // last level that fits. Level 256 needs a ninth digit, and the check character makes it
        // ten.
        Assert.Equal(9, new LevelCode(int.MaxValue, 255).Plain.Length);
        Assert.Equal(10, new LevelCode(0, 256).Plain.Length);
        Assert.Equal("05F-GYD-AKX".Length, new LevelCode(123, 4).Text.Length);
    }

    [Fact]
    public void EveryOneCharacterTypo_IsCaught_AndSoIsEverySwapOfTwoNeighbours_ButOfZeroAndZ()
    {
        var alphabet = LevelCode.Characters;
        var missed = new List<string>();
        foreach (var (seed, level) in new[] { (5, 1), (1_234_567, 7), (-1, 40), (int.MaxValue, 255), (99, 100_000) })
        {
            var plain = new LevelCode(seed, level).Plain;
            for (int i = 0; i < plain.Length; i++)
            {
                foreach (char c in alphabet)
                {
                    // Putting the same character back gives the valid code itself, which TryParse
                    // should take.
                    if (c == plain[i]) continue;
                    var typo = plain[..i] + c + plain[(i + 1)..];
                    Assert.False(LevelCode.TryParse(typo, out _, out _), $"{typo} (from {plain}) was taken");
                }
                // Swapping two equal neighbours changes nothing, so only unequal pairs count as
                // typos. A swap that is accepted is collected, not failed on the spot, and judged
                // after the loops.
                if (i + 1 < plain.Length && plain[i] != plain[i + 1])
                {
                    var swapped = plain[..i] + plain[i + 1] + plain[i] + plain[(i + 2)..];
                    if (LevelCode.TryParse(swapped, out _, out _)) missed.Add(string.Concat(plain[i], plain[i + 1]));
                }
            }
        }
        // Luhn's one blind spot, in base 32 as in base 10: the first and the last character swapped.
        Assert.All(missed, pair => Assert.True(pair is "0Z" or "Z0", pair));
    }

    [Theory]
    [InlineData("", "No level code given")]
    [InlineData("  - -", "No level code given")]
    [InlineData("0K3-QM9", "A level code has 9 to 14 characters; this one has 6.")]
    [InlineData("05FGYDAKX0K3QM9X", "this one has 16")]
    [InlineData("0K3-QM9-XFU", "'U' is not in level codes")]
    [InlineData("0K3-QM9-XF!", "'!' is not in level codes")]
    [InlineData("0K3-QM9-XF\u00e9", "only letters and digits")]
    public void ABadCode_IsOneSentenceSayingWhatIsWrong(string text, string expected)
    {
        Assert.False(LevelCode.TryParse(text, out _, out var problem));
        Assert.Contains(expected, problem);
        Assert.EndsWith(".", problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void ACodeThatChecksOut_ButNamesLevelZero_IsRefused()
    {
        // Level 0 in the top bits: one check character of the 32 fits the digits, and still no level is named.
        var problems = LevelCode.Characters.Select(c =>
        {
            // With the eight digits fixed, 31 of the 32 check characters fail as mistyped. The one
            // that fits gets as far as the level check and is refused there, so the two counts
            // below add up to the whole alphabet.
            Assert.False(LevelCode.TryParse("00000005" + c, out _, out var problem));
            return problem;
        }).ToList();
        Assert.Single(problems, p => p.Contains("names no level"));
        Assert.Equal(31, problems.Count(p => p.Contains("mistyped")));
    }
}
