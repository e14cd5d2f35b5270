-- The SQLite game writer appends new selections here and moves them into game_selections in sorted chunks.
-- PostgreSQL's writer stores them in game_selections straight away (its group commit is one round trip of arrays),
-- so this table stays empty here; it exists so both dialects have one schema and readers one query over both.
CREATE TABLE game_selection_journal (
    game_id BIGINT NOT NULL,
    seq BIGINT NOT NULL,
    idx BIGINT NOT NULL,
    value BIGINT NOT NULL,
    puck_id BIGINT NOT NULL,
    sync_time BIGINT NOT NULL,
    turn_number BIGINT NOT NULL,
    received_at BIGINT NOT NULL
);
