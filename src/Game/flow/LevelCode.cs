using System.Text;

namespace TowerRunner.Game.Flow;

/// <summary>
/// A level's layout, which comes from a seed and the level number alone, and its short code for a player to
/// note down and type in again: the level and the seed as one number in base 32 (digits and capitals, without
/// I, L, O and U, which read like others), at least eight characters, then a check character (Luhn mod 32)
/// that catches any one character mistyped and nearly any two swapped. It is shown in groups of three
/// ("05F-GYD-AKX"); reading takes any case, no dashes or spaces, and O, I and L for 0, 1 and 1.
/// </summary>
public readonly record struct LevelCode(int Seed, int Level)
{
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    private const int Base = 32;
    /// <summary>Payload characters before the check: at least these (levels 1 to 255 fit), at most these.</summary>
    public const int MinDigits = 8, MaxDigits = 13;

    /// <summary>The code's characters alone, check last ("05FGYDAKX"): also the name of the layout's ghost file.</summary>
    public string Plain
    {
        get
        {
            if (Level < 1) throw new InvalidOperationException("A layout's level is 1 or more.");
            ulong value = (ulong)(uint)Level << 32 | (uint)Seed;
            var digits = new StringBuilder();
            for (; value > 0 || digits.Length < MinDigits; value /= Base) digits.Insert(0, Alphabet[(int)(value % Base)]);
            return digits.Append(Alphabet[CheckOf(digits.ToString())]).ToString();
        }
    }

    /// <summary>The code as a player reads it: groups of three joined by dashes.</summary>
    public string Text => Grouped(Plain);

    public override string ToString() => Text;

    /// <summary>Groups of three from the left, joined by dashes ("05F-GYD-AKX"); used for what is typed so far too.</summary>
    public static string Grouped(string plain)
    {
        var b = new StringBuilder(plain.Length + plain.Length / 3);
        for (int i = 0; i < plain.Length; i++)
        {
            if (i > 0 && i % 3 == 0) b.Append('-');
            b.Append(plain[i]);
        }
        return b.ToString();
    }

    /// <summary>The characters a code is made of, in order (what an entry cycles through).</summary>
    public static string Characters => Alphabet;

    /// <summary>
    /// Reads <paramref name="text"/> as a code; otherwise <paramref name="problem"/> says in one sentence what is wrong.
    /// </summary>
    public static bool TryParse(string? text, out LevelCode code, out string problem)
    {
        code = default;
        var plain = new StringBuilder();
        foreach (char raw in text ?? "")
        {
            if (raw is '-' or ' ') continue;
            char c = char.ToUpperInvariant(raw) switch { 'O' => '0', 'I' or 'L' => '1', var u => u };
            if (Alphabet.IndexOf(c) < 0)
            {
                problem = char.IsControl(raw) || raw > '~'
                    ? "A level code has only letters and digits."
                    : $"'{raw}' is not in level codes: they have digits and the letters A to Z but U.";
                return false;
            }
            plain.Append(c);
        }
        int digits = plain.Length - 1;
        if (digits < MinDigits || digits > MaxDigits)
        {
            problem = plain.Length == 0
                ? "No level code given: a code has nine characters or more, such as 05F-GYD-AKX."
                : $"A level code has {MinDigits + 1} to {MaxDigits + 1} characters; this one has {plain.Length}.";
            return false;
        }
        var s = plain.ToString();
        if (CheckOf(s[..^1]) != Alphabet.IndexOf(s[^1]))
        {
            problem = "That is no level code: a character is mistyped (its check does not match).";
            return false;
        }
        ulong value = 0;
        for (int i = 0; i < digits; i++)
        {
            if (value > (ulong.MaxValue - (ulong)Alphabet.IndexOf(s[i])) / Base)
            {
                problem = "That is no level code: it names no level.";
                return false;
            }
            value = value * Base + (ulong)Alphabet.IndexOf(s[i]);
        }
        ulong level = value >> 32;
        if (level < 1 || level > int.MaxValue)
        {
            problem = "That is no level code: it names no level.";
            return false;
        }
        code = new LevelCode(unchecked((int)(uint)value), (int)level);
        problem = "";
        return true;
    }

    /// <summary>Luhn mod 32: every other character from the right doubled and folded, the sum made up to a multiple of 32.</summary>
    private static int CheckOf(string payload)
    {
        int factor = 2, sum = 0;
        for (int i = payload.Length - 1; i >= 0; i--)
        {
            int addend = factor * Alphabet.IndexOf(payload[i]);
            factor = factor == 2 ? 1 : 2;
            sum += addend / Base + addend % Base;
        }
        return (Base - sum % Base) % Base;
    }
}
