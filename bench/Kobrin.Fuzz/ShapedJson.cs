using System.Collections;
using System.Reflection;
using CsCheck;
using Kobrin.Protocol;

namespace Kobrin.Fuzz;

/// <summary>
/// Replies shaped like the server's: a wire type and a "data" (or "error") object built from the fields of a wire
/// record, each value mostly of its field's kind and now and then of another, missing or null, so a handler gets
/// past its first checks before something is wrong.
/// </summary>
public static class ShapedJson
{
    private static readonly Type[] Records = typeof(IServerResponse).Assembly.GetTypes()
        .Where(t => typeof(IServerResponse).IsAssignableFrom(t) && t.IsClass && !t.IsAbstract).ToArray();

    private static readonly Gen<string>[] Bodies = Records.Select(r => Body(r, 3)).ToArray();

    public static readonly Gen<string> Reply = Gen.Frequency(
        (9, Gen.Select(WireGen.AnyType, Gen.Int[0, Records.Length - 1]).SelectMany(t => Bodies[t.Item2].Select(body => SetType(body, t.Item1)))),
        (1, WireGen.Value));

    private static string SetType(string body, string type) => body.Length > 2 ? "{\"type\":" + type + "," + body[1..] : "{\"type\":" + type + "}";

    private static Gen<string> Body(Type type, int depth)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        if (depth == 0 || fields.Length == 0)
            return WireGen.Value;
        var members = fields.Select(f => Gen.Select(Gen.Int[0, 9], Value(f.FieldType, depth - 1))
            .Select(v => v.Item1 < 2 ? "" : "\"" + f.Name + "\":" + v.Item2)).ToArray();
        return members.Aggregate(Gen.Const(System.Collections.Immutable.ImmutableList<string>.Empty), (all, member) => Gen.Select(all, member, (l, m) => l.Add(m)))
            .Select(parts => "{" + string.Join(",", parts.Where(p => p.Length > 0)) + "}");
    }

    private static Gen<string> Value(Type type, int depth)
    {
        var kind = Nullable.GetUnderlyingType(type) ?? type;
        Gen<string> right =
            kind == typeof(string) ? WireGen.StringBody.Select(s => "\"" + s + "\"")
            : kind == typeof(bool) ? Gen.OneOf("true", "false")
            : kind.IsPrimitive || kind == typeof(decimal) ? WireGen.Number
            : kind.IsArray || (kind.IsGenericType && typeof(IEnumerable).IsAssignableFrom(kind))
                ? Body(kind.IsArray ? kind.GetElementType()! : kind.GetGenericArguments()[^1], depth).Array[0, 4].Select(a => "[" + string.Join(",", a) + "]")
            : kind.IsClass ? Body(kind, depth)
            : WireGen.Value;
        return Gen.Frequency((8, right), (1, WireGen.Value), (1, Gen.Const("null")));
    }
}
