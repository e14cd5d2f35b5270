using System.Globalization;
using System.Reflection;
using System.Text;
using CsCheck;
using Kobrin.Protocol;

namespace Kobrin.Fuzz;

/// <summary>
/// Generators of what a careless or hostile peer sends: JSON texts built from the wire's own member names and
/// values of every kind (right and wrong types, edge numbers, escapes including lone surrogates, deep nesting),
/// and some texts that are not JSON or not UTF-8 at all. Texts are written by hand, so nothing is normalised away.
/// </summary>
public static class WireGen
{
    /// <summary>Every member name of the wire records, and the names the server reads by hand.</summary>
    public static readonly string[] Keys = typeof(IServerResponse).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name))
        .Concat(["type", "data", "error", "code", "message", "dice", "mobile_specs", "regKey", "amount", "kind", "reference", "filter"])
        .Distinct().Order(StringComparer.Ordinal).ToArray();

    /// <summary>Every message type of the wire.</summary>
    public static readonly string[] Types = typeof(Constants).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!)
        .Concat(typeof(IServerResponse).Assembly.GetTypes()
            .Select(t => t.GetField("Kind", BindingFlags.Public | BindingFlags.Static)?.GetRawConstantValue() as string).OfType<string>())
        .Distinct().Order(StringComparer.Ordinal).ToArray();

    private static readonly Gen<string> Piece = Gen.Frequency(
        (8, Gen.String[Gen.Char.AlphaNumeric, 0, 12]),
        (2, Gen.Char[(char)0x80, (char)0xd7ff].Array[1, 4].Select(c => new string(c))),
        (1, Gen.OneOf("\\n", "\\\"", "\\\\", "\\/", "\\u0000", "\\u001f", "\\ud800", "\\udfff", "\\ud83d\\ude00", "\\uZZZZ", "\\x", "\u0001", "\t", "'", "%", "<sprite name=x>", " OR 1=1 --", "../../etc/passwd", "\"")),
        (1, Gen.Int[0, 9999].Select(i => i.ToString(CultureInfo.InvariantCulture))));

    /// <summary>The inside of a JSON string literal, unquoted; may hold invalid escapes.</summary>
    public static readonly Gen<string> StringBody = Gen.Frequency(
        (20, Piece.Array[0, 4].Select(p => string.Concat(p))),
        (1, Gen.Int[100, 70_000].Select(n => new string('a', n))));

    public static readonly Gen<string> Number = Gen.Frequency(
        (6, Gen.Int[-3, 40].Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (2, Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.Long.Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.Double.Select(d => d.ToString("R", CultureInfo.InvariantCulture))),
        (1, Gen.OneOf("1e400", "-0", "0.5", "1E2", "99999999999999999999999999", "-9223372036854775809", "2147483648", "01", "1.", ".5", "+1")));

    private static readonly Gen<string> Scalar = Gen.Frequency(
        (5, StringBody.Select(s => "\"" + s + "\"")),
        (4, Number),
        (1, Gen.OneOf("null", "true", "false", "nul", "tru")));

    private static readonly Gen<string> Key = Gen.Frequency((9, Gen.OneOf(Keys)), (1, StringBody));

    public static readonly Gen<string> Value = Depth(4);

    private static Gen<string> Depth(int depth)
    {
        if (depth == 0)
            return Scalar;
        var inner = Depth(depth - 1);
        return Gen.Frequency(
            (6, Scalar),
            (2, Gen.Select(Key, inner).Array[0, 6].Select(m => "{" + string.Join(",", m.Select(kv => "\"" + kv.Item1 + "\":" + kv.Item2)) + "}")),
            (2, inner.Array[0, 5].Select(a => "[" + string.Join(",", a) + "]")));
    }

    /// <summary>An object with a "type" (a wire type, mostly) and further members.</summary>
    public static Gen<string> Message(Gen<string> type, Gen<(string Key, string Value)[]> members) =>
        Gen.Select(type, members).Select(t =>
            "{\"type\":" + t.Item1 + string.Concat(t.Item2.Select(m => ",\"" + m.Key + "\":" + m.Value)) + "}");

    public static readonly Gen<(string Key, string Value)[]> Members = Gen.Select(Key, Value).Array[0, 8];

    public static readonly Gen<string> AnyType = Gen.Frequency(
        (8, Gen.OneOf(Types).Select(t => "\"" + t + "\"")),
        (1, Scalar),
        (1, Gen.Const("null")));

    /// <summary>Text as bytes, now and then broken: cut short, with bytes that are not UTF-8, or replaced by noise.</summary>
    public static Gen<byte[]> Bytes(Gen<string> text) => Gen.Select(text, Gen.Int[0, 99], Gen.Byte.Array[1, 6]).Select(t =>
    {
        var bytes = Encoding.UTF8.GetBytes(t.Item1);
        return t.Item2 switch
        {
            < 90 => bytes,
            < 94 => bytes[..(bytes.Length / 2)],
            < 98 => [.. bytes[..(bytes.Length / 2)], 0xff, 0xc0, .. t.Item3, .. bytes[(bytes.Length / 2)..]],
            _ => t.Item3,
        };
    });
}
