-- The game server's part of a game: the clock and bonus time beside the lobby's columns, the dice train as
-- dealt, every accepted selection, the ad-watch proofs already used and the best score per tournament.
ALTER TABLE games ADD COLUMN bonus_used_ms INTEGER NOT NULL DEFAULT 0;
ALTER TABLE games ADD COLUMN away_since INTEGER;
ALTER TABLE games ADD COLUMN started_at INTEGER;
ALTER TABLE games ADD COLUMN end_reason TEXT;
ALTER TABLE games ADD COLUMN submitted_score INTEGER;
ALTER TABLE games ADD COLUMN result_delivered INTEGER NOT NULL DEFAULT 0;

-- At most one running game per player and tournament, whichever server instance creates it.
CREATE UNIQUE INDEX games_one_running ON games (user_id, tournament_id) WHERE ended_at IS NULL;
CREATE INDEX games_by_user_tournament ON games (user_id, tournament_id, id);

CREATE TABLE game_dice (
    game_id INTEGER NOT NULL REFERENCES games (id),
    idx INTEGER NOT NULL CHECK (idx >= 1),
    value INTEGER NOT NULL CHECK (value BETWEEN 1 AND 6),
    PRIMARY KEY (game_id, idx)
);

-- Skips have idx 0; a dealt dice can be used once.
CREATE TABLE game_selections (
    game_id INTEGER NOT NULL REFERENCES games (id),
    seq INTEGER NOT NULL,
    idx INTEGER NOT NULL,
    value INTEGER NOT NULL,
    puck_id INTEGER NOT NULL,
    sync_time INTEGER NOT NULL,
    turn_number INTEGER NOT NULL,
    received_at INTEGER NOT NULL,
    PRIMARY KEY (game_id, seq)
);
CREATE UNIQUE INDEX game_selections_dice_once ON game_selections (game_id, idx) WHERE idx > 0;

CREATE TABLE ad_watch_proofs (
    digest TEXT PRIMARY KEY,
    user_id INTEGER NOT NULL REFERENCES users (id),
    template_id INTEGER NOT NULL,
    watched_at INTEGER NOT NULL,
    used_at INTEGER NOT NULL,
    session_id TEXT NOT NULL
);

CREATE TABLE tournament_best_scores (
    tournament_id INTEGER NOT NULL REFERENCES tournaments (id),
    user_id INTEGER NOT NULL REFERENCES users (id),
    best_score INTEGER NOT NULL,
    session_id TEXT NOT NULL,
    updated_at INTEGER NOT NULL,
    PRIMARY KEY (tournament_id, user_id)
);
CREATE INDEX tournament_best_scores_by_score ON tournament_best_scores (tournament_id, best_score);
