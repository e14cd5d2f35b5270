-- Random keys the server makes for itself when no setting names one (the Aadhaar hash key, the link key).
CREATE TABLE server_keys (
    name TEXT PRIMARY KEY,
    value TEXT NOT NULL,
    created_at INTEGER NOT NULL
);

-- One row per verified document of a player: 'AADHAAR', 'PAN', 'UPI' or 'BAV'. display_id is what the
-- player sees (the Aadhaar masked); number is the full document number where one is needed later (PAN for tax
-- returns, the UPI address, the bank account) and never holds an Aadhaar number: lookup_hash, a keyed hash,
-- lets the same Aadhaar be found on another account.
CREATE TABLE kyc_documents (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id INTEGER NOT NULL REFERENCES users (id),
    doc_type TEXT NOT NULL,
    status TEXT NOT NULL,
    display_id TEXT NOT NULL,
    verified_name TEXT NOT NULL,
    number TEXT,
    ifsc TEXT,
    lookup_hash TEXT,
    created_at INTEGER NOT NULL,
    updated_at INTEGER NOT NULL,
    UNIQUE (user_id, doc_type),
    UNIQUE (doc_type, lookup_hash)
);

-- An Aadhaar OTP request of ours: the reference handed to the player, bound to the player and the number.
CREATE TABLE kyc_aadhaar_requests (
    reference_number TEXT PRIMARY KEY,
    user_id INTEGER NOT NULL REFERENCES users (id),
    aadhaar_hash TEXT NOT NULL,
    aadhaar_last4 TEXT NOT NULL,
    created_at INTEGER NOT NULL
);
CREATE INDEX kyc_aadhaar_requests_by_user ON kyc_aadhaar_requests (user_id, created_at);

-- The sandbox identity service's OTPs, kept as a salted HMAC only.
CREATE TABLE sandbox_aadhaar_otps (
    reference_number TEXT PRIMARY KEY,
    salt BLOB NOT NULL,
    code_hash BLOB NOT NULL,
    created_at INTEGER NOT NULL,
    expires_at INTEGER NOT NULL,
    failed_attempts INTEGER NOT NULL DEFAULT 0,
    consumed_at INTEGER
);
