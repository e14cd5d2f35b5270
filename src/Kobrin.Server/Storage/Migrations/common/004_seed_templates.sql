-- The starting catalogue: one template per tier, an ad-entered one and an evening cup that is upcoming most
-- of the day. Fees and prizes are whole gems or whole rupees; durations are milliseconds.
INSERT INTO templates (id, header_text, label_text, timer_prefix_text, tier, category, entry_fee_type, entry_fee_amount,
    enable_ad, prize_pool, prize_distribution, total_winners, assured_winner_percentage, max_entries_per_user,
    max_user_count, level, condition_text, period_ms, open_ms, phase_ms, result_delay_ms, sorting_preference,
    ribbon_color, breathing_animation, cta_type, crossed_value, total_no_of_moves, timer_configuration, bonus_time, dice)
VALUES
(1, 'GEMS Rush', 'Score high in 60 moves, top 5 win gems', 'ends in', 'GEMS', 'GEMS', 1, 10,
    0, 500, '[{"key":"1","reward_type":1,"reward_amount":250},{"key":"2-3","reward_type":1,"reward_amount":75},{"key":"4-5","reward_type":1,"reward_amount":50}]',
    5, '50', 5, 10, 1, '', 1800000, 1800000, 0, 60000, 1,
    '2E7D32', 0, '', 0, 60, 300, 60, '[1,2,3,4,5,6]'),
(2, 'GEMS Free Play', 'Watch an ad and play for gems', 'ends in', 'GEMS', 'GEMS', 1, 0,
    1, 200, '[{"key":"1","reward_type":1,"reward_amount":100},{"key":"2","reward_type":1,"reward_amount":60},{"key":"3","reward_type":1,"reward_amount":40}]',
    3, '30', 3, 10, 1, '', 3600000, 3600000, 0, 60000, 2,
    '2E7D32', 0, '', 0, 60, 300, 60, '[1,2,3,4,5,6]'),
(3, 'SUPER CASH Sprint', 'Gems in, cash out', 'ends in', 'SUPER', 'SUPER CASH', 1, 50,
    0, 100, '[{"key":"1","reward_type":2,"reward_amount":50},{"key":"2","reward_type":2,"reward_amount":30},{"key":"3","reward_type":2,"reward_amount":20}]',
    3, '30', 5, 10, 2, 'Play 3 GEMS games to unlock', 3600000, 3600000, 0, 60000, 3,
    'F9A825', 1, 'CROSS_GEM_FEE', 100, 60, 300, 60, '[1,2,3,4,5,6]'),
(4, 'BIG CASH Championship', 'The biggest cash prizes', 'ends in', 'BIG', 'BIG CASH', 2, 10,
    0, 1000, '[{"key":"1","reward_type":2,"reward_amount":500},{"key":"2","reward_type":2,"reward_amount":300},{"key":"3","reward_type":2,"reward_amount":200}]',
    3, '30', 5, 10, 3, 'Play 3 SUPER CASH games to unlock', 3600000, 3600000, 0, 60000, 4,
    'C62828', 0, '', 0, 60, 300, 60, '[1,2,3,4,5,6]'),
(5, 'GEMS Evening Cup', 'Every evening at 18:30 IST for two hours', 'starts in', 'GEMS', 'GEMS', 1, 20,
    0, 1000, '[{"key":"1","reward_type":1,"reward_amount":500},{"key":"2","reward_type":1,"reward_amount":300},{"key":"3","reward_type":1,"reward_amount":200}]',
    3, '30', 3, 10, 1, '', 86400000, 7200000, 46800000, 60000, 5,
    '2E7D32', 0, '', 0, 60, 300, 60, '[1,2,3,4,5,6]');
