-- Tournament templates recur: tournament k of a template opens at phase_ms + k * period_ms and takes
-- entries for open_ms. tier is 'GEMS', 'SUPER' or 'BIG'; fee and prize kinds are 1 = gems, 2 = cash.
CREATE TABLE templates (
    id INTEGER PRIMARY KEY,
    header_text TEXT NOT NULL,
    label_text TEXT NOT NULL,
    timer_prefix_text TEXT NOT NULL,
    tier TEXT NOT NULL,
    category TEXT NOT NULL,
    entry_fee_type INTEGER NOT NULL,
    entry_fee_amount INTEGER NOT NULL,
    enable_ad INTEGER NOT NULL DEFAULT 0,
    prize_pool INTEGER NOT NULL,
    prize_distribution TEXT NOT NULL,
    total_winners INTEGER NOT NULL,
    assured_winner_percentage TEXT NOT NULL,
    max_entries_per_user INTEGER NOT NULL,
    max_user_count INTEGER NOT NULL,
    level INTEGER NOT NULL DEFAULT 0,
    condition_text TEXT NOT NULL DEFAULT '',
    period_ms INTEGER NOT NULL CHECK (period_ms > 0),
    open_ms INTEGER NOT NULL CHECK (open_ms > 0 AND open_ms <= period_ms),
    phase_ms INTEGER NOT NULL DEFAULT 0,
    result_delay_ms INTEGER NOT NULL DEFAULT 0,
    sorting_preference INTEGER NOT NULL,
    ribbon_color TEXT NOT NULL DEFAULT '',
    breathing_animation INTEGER NOT NULL DEFAULT 0,
    cta_type TEXT NOT NULL DEFAULT '',
    crossed_value REAL NOT NULL DEFAULT 0,
    total_no_of_moves INTEGER NOT NULL,
    timer_configuration INTEGER NOT NULL,
    bonus_time INTEGER NOT NULL,
    dice TEXT NOT NULL,
    game_rule_link TEXT NOT NULL DEFAULT '',
    active INTEGER NOT NULL DEFAULT 1
);

-- Created on first need; UNIQUE keeps concurrent readers from making two of the same window.
CREATE TABLE tournaments (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    template_id INTEGER NOT NULL REFERENCES templates (id),
    starts_at INTEGER NOT NULL,
    ends_at INTEGER NOT NULL,
    result_out_at INTEGER NOT NULL,
    UNIQUE (template_id, starts_at)
);

CREATE TABLE entries (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    tournament_id INTEGER NOT NULL REFERENCES tournaments (id),
    user_id INTEGER NOT NULL REFERENCES users (id),
    -- 1 = gems, 2 = cash, 0 = free or paid by a watched ad
    fee_type INTEGER NOT NULL,
    fee_amount INTEGER NOT NULL,
    idempotency_key TEXT NOT NULL UNIQUE,
    created_at INTEGER NOT NULL
);
CREATE INDEX entries_by_tournament_user ON entries (tournament_id, user_id);

-- Written by the game server. This migration gives the columns the lobby reads (a game is running while
-- ended_at is NULL; an ended game counts towards the tier progression); the game server adds its own
-- columns with ALTER TABLE or keeps them in its own tables.
CREATE TABLE games (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    session_id TEXT NOT NULL UNIQUE,
    user_id INTEGER NOT NULL REFERENCES users (id),
    tournament_id INTEGER NOT NULL REFERENCES tournaments (id),
    template_id INTEGER NOT NULL REFERENCES templates (id),
    entry_id INTEGER REFERENCES entries (id),
    status TEXT NOT NULL,
    state TEXT NOT NULL DEFAULT '{}',
    score INTEGER NOT NULL DEFAULT 0,
    created_at INTEGER NOT NULL,
    updated_at INTEGER NOT NULL,
    ended_at INTEGER
);
CREATE INDEX games_by_user ON games (user_id, ended_at);

-- Tiers a player has claimed after finishing the qualifying games ('SUPER', then 'BIG').
CREATE TABLE tier_unlocks (
    user_id INTEGER NOT NULL REFERENCES users (id),
    tier TEXT NOT NULL,
    unlocked_at INTEGER NOT NULL,
    PRIMARY KEY (user_id, tier)
);

-- One row per collected daily reward; day is the local calendar date (yyyy-MM-dd).
CREATE TABLE daily_reward_claims (
    user_id INTEGER NOT NULL REFERENCES users (id),
    day TEXT NOT NULL,
    amount INTEGER NOT NULL,
    collected_at INTEGER NOT NULL,
    PRIMARY KEY (user_id, day)
);
