-- SQLite drops the second index of game_selections here; PostgreSQL, where several server instances may serve
-- one game in turn, keeps it as a guard that a dealt dice is used once.
SELECT 1;
