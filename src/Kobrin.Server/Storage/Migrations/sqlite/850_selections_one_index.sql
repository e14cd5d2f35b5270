-- A selection row is written while every running game waits on the same commit, and each index of the table
-- is one more page per game rewritten in every commit: measured, the second index halved the throughput of
-- the group commit. The primary key (game_id, seq) stays; that a dealt dice is used once is checked by the
-- game's one writer before the row exists, and a SQLite file has that one server (PostgreSQL, shared by
-- several instances, keeps the index).
DROP INDEX IF EXISTS game_selections_dice_once;
