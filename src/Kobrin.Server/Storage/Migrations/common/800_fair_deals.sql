-- The secret seed a game's deal is derived from (hex, revealed with the result) and the client seed, the
-- player's part of it. Games dealt before deals had seeds keep neither.
ALTER TABLE game_deals ADD COLUMN fair_seed TEXT;
ALTER TABLE game_deals ADD COLUMN client_seed TEXT;
