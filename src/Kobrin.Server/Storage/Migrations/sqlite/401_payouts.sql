-- Withdrawals. An initiation fixes the amounts (gross, TDS, net) under a fresh reference; submitting it debits
-- the wallet once and hands it to the payment partner. status: 'INITIATED' (until submitted or expires_at),
-- 'EXPIRED', 'PENDING' (with the partner), 'COMPLETED' or 'FAILED' (refunded). Amounts are paise.
CREATE TABLE payouts (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    reference_number TEXT NOT NULL UNIQUE,
    user_id INTEGER NOT NULL REFERENCES users (id),
    payment_mode TEXT NOT NULL,
    destination TEXT NOT NULL,
    ifsc TEXT,
    amount_paise INTEGER NOT NULL CHECK (amount_paise > 0),
    tds_paise INTEGER NOT NULL CHECK (tds_paise >= 0),
    net_paise INTEGER NOT NULL CHECK (net_paise > 0),
    net_winnings_paise INTEGER NOT NULL,
    financial_year INTEGER NOT NULL,
    status TEXT NOT NULL,
    initiated_at INTEGER NOT NULL,
    expires_at INTEGER NOT NULL,
    submitted_at INTEGER,
    settled_at INTEGER,
    utr_no TEXT
);
-- One withdrawal in flight per player, whichever instance takes the request.
CREATE UNIQUE INDEX payouts_one_open ON payouts (user_id) WHERE status IN ('INITIATED', 'PENDING');
CREATE INDEX payouts_by_user ON payouts (user_id, financial_year);
CREATE INDEX payouts_pending ON payouts (status, submitted_at);

-- Tax deducted at source: one row per deduction (a withdrawal's, or the year-end one), with the net winnings
-- it taxed. A refunded withdrawal's row is reversed, so neither its tax nor its winnings count any more.
-- financial_year is the year in which the financial year starts (1 April, India time).
CREATE TABLE tds_deductions (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id INTEGER NOT NULL REFERENCES users (id),
    financial_year INTEGER NOT NULL,
    kind TEXT NOT NULL,
    transaction_id TEXT NOT NULL UNIQUE,
    net_winnings_paise INTEGER NOT NULL,
    tds_paise INTEGER NOT NULL,
    deducted_at INTEGER NOT NULL,
    reversed_at INTEGER
);
CREATE INDEX tds_deductions_by_user ON tds_deductions (user_id, financial_year, deducted_at);

-- The year-end sweeps already run, by financial year.
CREATE TABLE tds_year_end_runs (
    financial_year INTEGER PRIMARY KEY,
    ran_at INTEGER NOT NULL
);
