namespace Kobrin.Protocol.Game;

/// <summary>
/// The set-up of a game, fresh or resumed ("game" of "initGameResponse"). "fair_commit" (SHA-256 of the secret
/// seed), "client_seed" and "dice_list" let the player check the deal once "fair_seed" is revealed, which only
/// the set-up of an ended game carries.
/// </summary>
public class GameFinalData
{
    public int tournament_id;
    public List<Puck>? pucks;
    public int board_length;
    public int turn_timer;
    public int game_timer;
    public int total_moves;
    public double dice_Speed;
    public int max_dice_on_screen;
    public List<int>? dice_train;
    public List<DiceNumber>? dice_dep;
    public int score;
    public Dictionary<string, int>? finished_player;
    public string? session_id;
    public int max_skipped_allowed;
    public int current_skipped_count;
    public long total_bonus_time;
    public long bonus_time_used;
    public int initial_moves_size;
    public AdditionalPucks? additional_pucks;
    public string? fair_commit;
    public string? client_seed;
    public List<int>? dice_list;
    public string? fair_seed;
}
