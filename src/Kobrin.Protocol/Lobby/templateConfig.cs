namespace Kobrin.Protocol.Lobby;

/// <summary>Presentation and game rules of a template.</summary>
public sealed class templateConfig
{
    public string? template_ribbon_color;
    public bool show_game_progress_bar;
    public bool breathing_animation;
    public string? category;
    public CTAConfig? play_cta_config;
    public GameRuleInfo? game_rule_info;
}
