-- The nonces handed out with rewarded ads: one may pay for one ad entry of its player and template while it is
-- fresh. Only a SHA-256 of each is kept.
CREATE TABLE ad_nonces (
    nonce_hash TEXT PRIMARY KEY,
    user_id BIGINT NOT NULL REFERENCES users (id),
    template_id BIGINT NOT NULL,
    issued_at BIGINT NOT NULL,
    used_at BIGINT,
    session_id TEXT
);
CREATE INDEX ad_nonces_by_user ON ad_nonces (user_id, issued_at);
CREATE INDEX ad_watch_proofs_by_user ON ad_watch_proofs (user_id, used_at);
