-- Money is a ledger: a balance is the balance_after of the newest row of (user, currency).
-- seq numbers the rows of one (user, currency) without gaps; the UNIQUE constraint on it makes two
-- concurrent writers collide instead of both spending the same balance. Cash is counted in paise.
CREATE TABLE wallet_ledger (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id INTEGER NOT NULL REFERENCES users (id),
    -- 'GEMS' or 'CASH'
    currency TEXT NOT NULL,
    seq INTEGER NOT NULL,
    amount INTEGER NOT NULL,
    balance_after INTEGER NOT NULL CHECK (balance_after >= 0),
    reason TEXT NOT NULL,
    reference TEXT,
    idempotency_key TEXT NOT NULL UNIQUE,
    created_at INTEGER NOT NULL,
    UNIQUE (user_id, currency, seq)
);
