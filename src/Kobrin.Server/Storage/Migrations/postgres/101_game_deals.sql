-- The deal of a game lives beside the games row, not in it: the row is rewritten on every accepted
-- selection, and a large text in it would be rewritten with it.
CREATE TABLE game_deals (
    game_id BIGINT PRIMARY KEY REFERENCES games (id),
    deal TEXT NOT NULL
);
