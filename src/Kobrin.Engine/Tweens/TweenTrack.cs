namespace Kobrin.Engine;

/// <summary>
/// One animated property between two values, evaluated as a pure function of a fraction; tweens and animation
/// clips both apply values through it, so a state at any time can be computed exactly.
/// </summary>
internal static class TweenTrack
{
    public static Vector4 Read(Node node, TweenProperty property) => property switch
    {
        TweenProperty.Position => new Vector4(node.Position, 0, 0),
        TweenProperty.Scale => new Vector4(node.Scale, 0, 0),
        _ => new Vector4(node.Color.R, node.Color.G, node.Color.B, node.Color.A),
    };

    public static Vector4 Of(Color c) => new(c.R, c.G, c.B, c.A);

    public static void Apply(Node node, TweenProperty property, Vector4 from, Vector4 to, Ease ease, double fraction)
    {
        var v = Vector4.Lerp(from, to, (float)Easing.Apply(ease, Math.Clamp(fraction, 0, 1)));
        switch (property)
        {
            case TweenProperty.Position: node.Position = new Vector2(v.X, v.Y); break;
            case TweenProperty.Scale: node.Scale = new Vector2(v.X, v.Y); break;
            default: node.Color = new Color(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W)); break;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
