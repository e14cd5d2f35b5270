-- The game server's part of a game: the clock and bonus time beside the lobby's columns, the dice train as
-- dealt, every accepted selection, the ad-watch proofs already used and the best score per tournament.
ALTER TABLE games ADD COLUMN bonus_used_ms BIGINT NOT NULL DEFAULT 0;
ALTER TABLE games ADD COLUMN away_since BIGINT;
ALTER TABLE games ADD COLUMN started_at BIGINT;
ALTER TABLE games ADD COLUMN end_reason TEXT;
ALTER TABLE games ADD COLUMN submitted_score BIGINT;
ALTER TABLE games ADD COLUMN result_delivered BIGINT NOT NULL DEFAULT 0;

-- At most one running game per player and tournament, whichever server instance creates it.
CREATE UNIQUE INDEX games_one_running ON games (user_id, tournament_id) WHERE ended_at IS NULL;
CREATE INDEX games_by_user_tournament ON games (user_id, tournament_id, id);

CREATE TABLE game_dice (
    game_id BIGINT NOT NULL REFERENCES games (id),
    idx INTEGER NOT NULL CHECK (idx >= 1),
    value BIGINT NOT NULL CHECK (value BETWEEN 1 AND 6),
    PRIMARY KEY (game_id, idx)
);

-- Skips have idx 0; a dealt dice can be used once.
CREATE TABLE game_selections (
    game_id BIGINT NOT NULL REFERENCES games (id),
    seq BIGINT NOT NULL,
    idx BIGINT NOT NULL,
    value BIGINT NOT NULL,
    puck_id BIGINT NOT NULL,
    sync_time BIGINT NOT NULL,
    turn_number BIGINT NOT NULL,
    received_at BIGINT NOT NULL,
    PRIMARY KEY (game_id, seq)
);
CREATE UNIQUE INDEX game_selections_dice_once ON game_selections (game_id, idx) WHERE idx > 0;

CREATE TABLE ad_watch_proofs (
    digest TEXT PRIMARY KEY,
    user_id BIGINT NOT NULL REFERENCES users (id),
    template_id BIGINT NOT NULL,
    watched_at BIGINT NOT NULL,
    used_at BIGINT NOT NULL,
    session_id TEXT NOT NULL
);

CREATE TABLE tournament_best_scores (
    tournament_id BIGINT NOT NULL REFERENCES tournaments (id),
    user_id BIGINT NOT NULL REFERENCES users (id),
    best_score BIGINT NOT NULL,
    session_id TEXT NOT NULL,
    updated_at BIGINT NOT NULL,
    PRIMARY KEY (tournament_id, user_id)
);
CREATE INDEX tournament_best_scores_by_score ON tournament_best_scores (tournament_id, best_score);
