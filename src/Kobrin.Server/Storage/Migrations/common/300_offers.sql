-- One row per break of the pot; use_no counts a player's breaks of one local calendar day (yyyy-MM-dd) from 1.
CREATE TABLE pot_breaks (
    user_id BIGINT NOT NULL REFERENCES users (id),
    day TEXT NOT NULL,
    use_no BIGINT NOT NULL,
    amount BIGINT NOT NULL,
    broken_at BIGINT NOT NULL,
    PRIMARY KEY (user_id, day, use_no)
);
CREATE INDEX pot_breaks_by_time ON pot_breaks (user_id, broken_at);

-- Pictures the app shows at the places named in locations (a JSON array of sticker location names).
-- picture is the name of a PNG the server serves or an absolute http(s) address.
CREATE TABLE creatives (
    id BIGINT PRIMARY KEY,
    category TEXT NOT NULL,
    locations TEXT NOT NULL,
    title TEXT NOT NULL DEFAULT '',
    picture TEXT NOT NULL,
    redirect_url TEXT NOT NULL DEFAULT '',
    ordering_preference BIGINT NOT NULL DEFAULT 0,
    active BIGINT NOT NULL DEFAULT 1
);

INSERT INTO creatives (id, category, locations, title, picture, redirect_url, ordering_preference) VALUES
(1, 'STICKER', '["LOBBY_TOP_BANNER"]', 'Play for real cash', 'sticker_cash.png', 'https://kobrin.example/cash', 1),
(2, 'STICKER', '["LOBBY_TOP_BANNER"]', 'Win the big cup', 'sticker_trophy.png', 'https://kobrin.example/cash', 2);
