-- A tournament concludes once: the sweep that sets concluded_at (only where it is still NULL) writes the
-- results in the same transaction, so a second sweep, on this instance or another, finds nothing to do.
ALTER TABLE tournaments ADD COLUMN concluded_at BIGINT;
CREATE INDEX tournaments_due ON tournaments (result_out_at) WHERE concluded_at IS NULL;

-- Ranks and prizes as frozen at conclusion, one row per entry. reward_units are whole gems (reward_type 1)
-- or paise (otherwise), 0 for no prize; collected_at is set in the transaction that books the prize.
CREATE TABLE tournament_results (
    entry_id BIGINT PRIMARY KEY REFERENCES entries (id),
    tournament_id BIGINT NOT NULL REFERENCES tournaments (id),
    user_id BIGINT NOT NULL REFERENCES users (id),
    rank BIGINT NOT NULL,
    score BIGINT NOT NULL,
    reward_type BIGINT NOT NULL,
    reward_units BIGINT NOT NULL CHECK (reward_units >= 0),
    collected_at BIGINT,
    UNIQUE (tournament_id, rank)
);
CREATE INDEX tournament_results_by_user ON tournament_results (user_id, tournament_id);

-- The ranking joins each entry to its game; conclusion waits for a tournament's running games.
CREATE INDEX games_by_entry ON games (entry_id);
CREATE INDEX games_running_by_tournament ON games (tournament_id) WHERE ended_at IS NULL;
