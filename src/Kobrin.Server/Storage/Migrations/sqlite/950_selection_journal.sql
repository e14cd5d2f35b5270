-- A group commit wrote one page of game_selections' key per game in it, wherever that game's rows sat: hundreds of
-- scattered pages a commit, rewritten into the WAL every time, for a few dozen bytes of each. New selections now
-- land here first, appended in the order they commit (a page or two a group), and the game writer moves them into
-- game_selections in large sorted chunks, each in one transaction, so a row is always in exactly one of the two
-- tables; whoever reads a game's selections reads both. No index: the table stays small, and a scan of it is cheap
-- beside the page each index would cost every commit again. Its rows' keys are the game writer's to keep unique,
-- as the dealt dice used once are (a SQLite file is served by that one server).
CREATE TABLE game_selection_journal (
    game_id INTEGER NOT NULL,
    seq INTEGER NOT NULL,
    idx INTEGER NOT NULL,
    value INTEGER NOT NULL,
    puck_id INTEGER NOT NULL,
    sync_time INTEGER NOT NULL,
    turn_number INTEGER NOT NULL,
    received_at INTEGER NOT NULL
);
