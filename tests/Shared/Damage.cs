using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;

namespace Testing;

/// <summary>
/// The ways a stored file arrives damaged, each drawn from a valid file of its format: random bytes, a cut,
/// flipped bits, valid JSON of the wrong shape, huge numbers, deep nesting, a huge line, bytes that are not
/// UTF-8, NUL bytes, strings a reader may trip on, and values made null. <see cref="Truncations"/> gives every cut of a file, for the exhaustive check.
/// </summary>
public static class Damage
{
    public static readonly Gen<byte[]> RandomBytes = Gen.Byte.Array[0, 300];

    private static readonly string[] HugeNumbers =
    {
        "1e400", "-1e400", "1e39", "-3.5e38", "99999999999999999999999999", "-9223372036854775809", "2147483648",
        "-2147483649", "1" + new string('0', 400), "0." + new string('0', 400) + "1", "4e-50", "-0", "1E+308", "1.7976931348623159e308",
    };

    private static readonly byte[][] NotUtf8 =
    {
        new byte[] { 0xFF }, new byte[] { 0x80 }, new byte[] { 0xC3, 0x28 }, new byte[] { 0xC0, 0xAF }, new byte[] { 0xED, 0xA0, 0x80 },
        new byte[] { 0xE2, 0x82 }, new byte[] { 0xF8, 0x88, 0x80, 0x80, 0x80 }, new byte[] { 0xF4, 0x90, 0x80, 0x80 }, new byte[] { 0xFE, 0xFF },
    };

    // As they stand in JSON source: halves of a character, line breaks and NULs, names joined or padded, a long run.
    private static readonly string[] HostileStrings =
    {
        "\\ud800", "\\udc00", "a\\ud800b", "A\\nB", "\\r\\n", "\\u0000", "A,B", "A ", " A", "", "../../outside", "\u2028", new string('w', 100_000),
    };

    /// <summary>Any one kind of damage to a file drawn from <paramref name="valid"/>; <paramref name="names"/> are the format's own member names, used by the wrong shapes.</summary>
    public static Gen<byte[]> Of(Gen<byte[]> valid, params string[] names) =>
        Gen.OneOf(
            RandomBytes,
            valid.SelectMany(Cut),
            valid.SelectMany(BitFlips),
            WrongShape(names),
            valid.SelectMany(HugeNumber),
            valid.SelectMany(DeepNesting),
            valid.SelectMany(HugeLine),
            valid.SelectMany(InvalidUtf8),
            valid.SelectMany(NulBytes),
            valid.SelectMany(HostileString),
            valid.SelectMany(NullValue));

    /// <summary>Every proper prefix of <paramref name="file"/>, the empty one included.</summary>
    public static IEnumerable<byte[]> Truncations(byte[] file) => Enumerable.Range(0, file.Length).Select(n => file[..n]);

    public static Gen<byte[]> Cut(byte[] file) => Gen.Int[0, Math.Max(0, file.Length - 1)].Select(n => file[..Math.Min(n, file.Length)]);

    public static Gen<byte[]> BitFlips(byte[] file) =>
        file.Length == 0
            ? Gen.Const(file)
            : Gen.Int[0, file.Length * 8 - 1].Array[1, 4].Select(bits =>
            {
                var copy = (byte[])file.Clone();
                foreach (int bit in bits) copy[bit / 8] ^= (byte)(1 << (bit % 8));
                return copy;
            });

    /// <summary>A number of the file (or a place, when it has none) replaced by one far out of range or far too long.</summary>
    public static Gen<byte[]> HugeNumber(byte[] file) =>
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.OneOf(HugeNumbers), (at, number) =>
        {
            var digits = Enumerable.Range(0, file.Length).Where(i => char.IsAsciiDigit((char)file[i])).ToArray();
            if (digits.Length == 0) return Insert(file, at, Encoding.ASCII.GetBytes(number));
            int start = digits[at % digits.Length], end = start;
            while (start > 0 && IsNumberByte(file[start - 1])) start--;
            while (end < file.Length && IsNumberByte(file[end])) end++;
            return [.. file[..start], .. Encoding.ASCII.GetBytes(number), .. file[end..]];
        });

    /// <summary>Arrays or objects nested far deeper than any reader allows, put where a value was or anywhere.</summary>
    public static Gen<byte[]> DeepNesting(byte[] file) =>
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[65, 5000], Gen.Bool, (at, depth, arrays) =>
        {
            string deep = arrays
                ? new string('[', depth) + new string(']', depth)
                : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "0" + new string('}', depth);
            int colon = Array.IndexOf(file, (byte)':', file.Length == 0 ? 0 : at % file.Length);
            if (colon < 0) return Insert(file, at, Encoding.ASCII.GetBytes(deep));
            int end = colon + 1;
            while (end < file.Length && file[end] is not ((byte)',' or (byte)'}' or (byte)'\n')) end++;
            return [.. file[..(colon + 1)], .. Encoding.ASCII.GetBytes(deep), .. file[end..]];
        });

    /// <summary>A line of tens to hundreds of kilobytes: a long string value, a long run of spaces, or a long number.</summary>
    public static Gen<byte[]> HugeLine(byte[] file) =>
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[64 * 1024, 400 * 1024], Gen.Int[0, 2], (at, length, kind) =>
        {
            string filler = kind switch
            {
                0 => "\"" + new string('x', length) + "\"",
                1 => new string(' ', length),
                _ => new string('7', length),
            };
            return Insert(file, at, Encoding.ASCII.GetBytes(filler));
        });

    public static Gen<byte[]> InvalidUtf8(byte[] file) =>
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.OneOf(NotUtf8), Gen.Bool, (at, bad, insideAString) =>
        {
            // Inside a string is where a reader that only checks the structure lets it through.
            int quote = Array.IndexOf(file, (byte)'"', file.Length == 0 ? 0 : at % file.Length);
            return Insert(file, insideAString && quote >= 0 ? quote + 1 : at, bad);
        });

    /// <summary>The text of one string of the file (or of a new one, when it has none) replaced by one a reader may trip on.</summary>
    public static Gen<byte[]> HostileString(byte[] file) =>
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.OneOf(HostileStrings), (at, text) =>
        {
            var quotes = Enumerable.Range(0, file.Length).Where(i => file[i] == '"').ToArray();
            var replacement = Encoding.UTF8.GetBytes(text);
            if (quotes.Length < 2) return Insert(file, at, [(byte)'"', .. replacement, (byte)'"']);
            // Quotes pair up as a string's opening and closing one, unless a string holds an escaped quote.
            int open = 2 * (at % (quotes.Length / 2));
            return [.. file[..(quotes[open] + 1)], .. replacement, .. file[quotes[open + 1]..]];
        });

    /// <summary>One value of the file (the one after a colon) replaced by null, or by an empty array or object.</summary>
    public static Gen<byte[]> NullValue(byte[] file) =>
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.OneOf("null", "[]", "{}", "[null]"), (at, value) =>
        {
            var colons = Enumerable.Range(0, file.Length).Where(i => file[i] == ':').ToArray();
            if (colons.Length == 0) return Insert(file, at, Encoding.ASCII.GetBytes(value));
            int colon = colons[at % colons.Length];
            return [.. file[..(colon + 1)], .. Encoding.ASCII.GetBytes(value), .. file[ValueEnd(file, colon + 1)..]];
        });

    public static Gen<byte[]> NulBytes(byte[] file) =>
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[1, 64], Gen.Bool, (at, count, overwrite) =>
        {
            if (!overwrite || file.Length == 0) return Insert(file, at, new byte[count]);
            var copy = (byte[])file.Clone();
            int start = at % file.Length;
            Array.Clear(copy, start, Math.Min(count, copy.Length - start));
            return copy;
        });

    /// <summary>Well-formed JSON of any shape, its object members named from <paramref name="names"/> as often as not.</summary>
    public static Gen<byte[]> WrongShape(params string[] names) => JsonValue(names, 4).Select(text => Encoding.UTF8.GetBytes(text));

    /// <summary>Well-formed JSON of any shape, at most <paramref name="depth"/> levels deep.</summary>
    public static Gen<string> JsonValue(string[] names, int depth)
    {
        var scalar = Gen.OneOf(
            Gen.OneOf("null", "true", "false", "0", "-1", "\"\"", "[]", "{}"),
            Gen.OneOf(HugeNumbers),
            Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
            Gen.Double.Where(double.IsFinite).Select(d => d.ToString("R", CultureInfo.InvariantCulture)),
            Gen.String[0, 12].Select(s => JsonSerializer.Serialize(s)));
        if (depth == 0) return scalar;
        var inner = JsonValue(names, depth - 1);
        var key = names.Length == 0 ? Gen.String[0, 8] : Gen.OneOf(Gen.OneOf(names), Gen.String[0, 8]);
        var array = inner.Array[0, 4].Select(items => "[" + string.Join(",", items) + "]");
        var obj = Gen.Select(key, inner, (k, v) => JsonSerializer.Serialize(k) + ":" + v).Array[0, 5]
            .Select(members => "{" + string.Join(",", members) + "}");
        return Gen.Frequency((2, (IGen<string>)scalar), (1, array), (3, obj));
    }

    /// <summary>A damaged file as a failing property prints it: its text when short, its length and first bytes when not.</summary>
    public static string Show(byte[] bytes) =>
        bytes.Length > 300
            ? $"{bytes.Length} bytes starting {Convert.ToHexString(bytes[..120])}"
            : Convert.ToHexString(bytes) + " " + JsonSerializer.Serialize(Encoding.UTF8.GetString(bytes));

    /// <summary>A log line fit to read: one line, and short however much text the file held.</summary>
    public static void AssertOneClearLine(string message, int longest = 2000)
    {
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotContain('\r', message);
        Assert.DoesNotContain('\0', message);
        Assert.True(message.Length <= longest, $"a log line of {message.Length} characters: {message[..Math.Min(200, message.Length)]}…");
    }

    /// <summary>Where the JSON value starting at <paramref name="at"/> ends: past its closing bracket, or at the comma or bracket after a plain value.</summary>
    private static int ValueEnd(byte[] file, int at)
    {
        int depth = 0;
        bool inString = false;
        for (int i = at; i < file.Length; i++)
        {
            byte b = file[i];
            if (inString)
            {
                if (b == '\\') i++;
                else if (b == '"') inString = false;
                continue;
            }
            if (b == '"') inString = true;
            else if (b is (byte)'[' or (byte)'{') depth++;
            else if (b is (byte)']' or (byte)'}')
            {
                if (depth == 0) return i;
                if (--depth == 0) return i + 1;
            }
            else if (b == ',' && depth == 0) return i;
        }
        return file.Length;
    }

    private static bool IsNumberByte(byte b) => char.IsAsciiDigit((char)b) || b is (byte)'-' or (byte)'+' or (byte)'.' or (byte)'e' or (byte)'E';

    private static byte[] Insert(byte[] file, int at, byte[] bytes)
    {
        int i = file.Length == 0 ? 0 : at % (file.Length + 1);
        return [.. file[..i], .. bytes, .. file[i..]];
    }
}
