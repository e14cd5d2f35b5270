-- Refresh tokens rotate on use. The token that produced the current one stays usable until the current one is
-- used (its reply may have been lost); after that it is retired, and presenting a retired token again ends the
-- session, since only a copy of it can be the one asking.
ALTER TABLE sessions ADD COLUMN previous_refresh_hash TEXT;
CREATE INDEX sessions_by_previous_refresh ON sessions (previous_refresh_hash);

CREATE TABLE retired_refresh_tokens (
    token_hash TEXT PRIMARY KEY,
    session_id BIGINT NOT NULL REFERENCES sessions (id),
    retired_at BIGINT NOT NULL
);
CREATE INDEX retired_refresh_tokens_by_session ON retired_refresh_tokens (session_id);
