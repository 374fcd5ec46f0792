using System.Globalization;
using System.Text;

namespace Pinwheel.Lua.Json;

/// <summary>Numbers as cjson writes them (C's "%.Ng") and reads them (C's strtod: decimal, hexadecimal, inf, nan).</summary>
static class CJsonNumbers
{
    /// <summary>%.<paramref name="precision"/>g: shortest of fixed and exponent form, trailing zeros dropped.</summary>
    public static void WriteG(Span<byte> scratch, double d, int precision, out int written)
    {
        string text;
        if (d == 0) text = double.IsNegative(d) ? "-0" : "0";
        else
        {
            // The exponent form gives the rounded mantissa and the exponent the rounding leads to.
            string e = d.ToString("E" + (precision - 1), CultureInfo.InvariantCulture);
            int at = e.IndexOf('E');
            int exponent = int.Parse(e.AsSpan(at + 1), CultureInfo.InvariantCulture);
            if (exponent < -4 || exponent >= precision)
            {
                string mantissa = TrimZeros(e[..at]);
                text = $"{mantissa}e{(exponent < 0 ? '-' : '+')}{Math.Abs(exponent):00}";
            }
            else text = TrimZeros(d.ToString("F" + Math.Max(0, precision - 1 - exponent), CultureInfo.InvariantCulture));
        }
        written = Encoding.ASCII.GetBytes(text, scratch);
    }

    static string TrimZeros(string s) => s.Contains('.') ? s.TrimEnd('0').TrimEnd('.') : s;

    /// <summary>
    /// The longest number at the start of <paramref name="s"/> as strtod reads it; 0 when there is none.
    /// Integral decimal text within 64 bits reads as an integer (Lua 5.4 keeps the kind), except "-0", which keeps its sign.
    /// </summary>
    public static int Read(ReadOnlySpan<byte> s, out double number, out long integer, out bool isInteger)
    {
        number = 0; integer = 0; isInteger = false;
        int i = 0;
        bool negative = false;
        if (i < s.Length && s[i] is (byte)'+' or (byte)'-') negative = s[i++] == '-';
        var rest = s[i..];
        if (StartsWithIgnoreCase(rest, "inf"u8))
        {
            number = negative ? double.NegativeInfinity : double.PositiveInfinity;
            return i + (StartsWithIgnoreCase(rest, "infinity"u8) ? 8 : 3);
        }
        if (StartsWithIgnoreCase(rest, "nan"u8))
        {
            number = double.NaN;
            return i + 3;
        }
        if (rest.Length > 2 && rest[0] == '0' && (rest[1] | 0x20) == 'x' && Uri.IsHexDigit((char)rest[2]))
        {
            int j = 2;
            double value = 0;
            while (j < rest.Length && Uri.IsHexDigit((char)rest[j])) value = value * 16 + Uri.FromHex((char)rest[j++]);
            number = negative ? -value : value;
            return i + j;
        }
        int start = i, digits = 0;
        while (i < s.Length && char.IsAsciiDigit((char)s[i])) { i++; digits++; }
        bool integral = true;
        if (i < s.Length && s[i] == '.')
        {
            int fraction = 0;
            while (i + 1 + fraction < s.Length && char.IsAsciiDigit((char)s[i + 1 + fraction])) fraction++;
            if (digits + fraction > 0) { i += 1 + fraction; digits += fraction; integral = false; }
        }
        if (digits == 0) return 0;
        if (i < s.Length && (s[i] | 0x20) == 'e')
        {
            int j = i + 1;
            if (j < s.Length && s[j] is (byte)'+' or (byte)'-') j++;
            if (j < s.Length && char.IsAsciiDigit((char)s[j]))
            {
                while (j < s.Length && char.IsAsciiDigit((char)s[j])) j++;
                i = j;
                integral = false;
            }
        }
        var text = Encoding.ASCII.GetString(s[..i]);
        if (integral && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out integer) && !(integer == 0 && negative))
            isInteger = true;
        else number = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        return i;
    }

    static bool StartsWithIgnoreCase(ReadOnlySpan<byte> s, ReadOnlySpan<byte> word) =>
        s.Length >= word.Length && Ascii.EqualsIgnoreCase(s[..word.Length], word);
}
