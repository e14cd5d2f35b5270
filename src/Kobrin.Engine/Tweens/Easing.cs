namespace Kobrin.Engine;

public static class Easing
{
    /// <summary>The eased fraction for a linear fraction t in [0, 1].</summary>
    public static double Apply(Ease ease, double t) => ease switch
    {
        Ease.SineIn => 1 - Math.Cos(t * Math.PI / 2),
        Ease.SineOut => Math.Sin(t * Math.PI / 2),
        Ease.SineInOut => -(Math.Cos(Math.PI * t) - 1) / 2,
        _ => t,
    };
}
