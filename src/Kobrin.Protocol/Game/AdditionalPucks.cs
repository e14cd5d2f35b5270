namespace Kobrin.Protocol.Game;

/// <summary>The enemies placed after the player's puck of that number comes home.</summary>
public class AdditionalPucks
{
    public List<Puck>? additional_puck_1;
    public List<Puck>? additional_puck_2;
    public List<Puck>? additional_puck_3;
    public List<Puck>? additional_puck_4;

    /// <summary>The batch of puck number 1–4, or null.</summary>
    public List<Puck>? ForPuck(int puckNumber) => puckNumber switch
    {
        1 => additional_puck_1,
        2 => additional_puck_2,
        3 => additional_puck_3,
        4 => additional_puck_4,
        _ => null,
    };
}
