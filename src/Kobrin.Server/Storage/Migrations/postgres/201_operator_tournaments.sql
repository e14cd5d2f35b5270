-- Tournaments an operator created; while one is live the lobby shows it instead of its template's recurring one.
ALTER TABLE tournaments ADD COLUMN by_operator BIGINT NOT NULL DEFAULT 0;
