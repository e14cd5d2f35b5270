-- Accounts, devices, one-time passwords and tokens. Times are Unix milliseconds (UTC).
CREATE TABLE users (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    mobile TEXT NOT NULL UNIQUE,
    full_name TEXT NOT NULL DEFAULT '',
    username TEXT NOT NULL DEFAULT '',
    avatar_id INTEGER NOT NULL DEFAULT 0,
    -- 'ACTIVE' or 'DEACTIVATED'
    status TEXT NOT NULL DEFAULT 'ACTIVE',
    reference_string TEXT NOT NULL,
    push_registration_key TEXT,
    push_key_device_id TEXT,
    push_key_app_version TEXT,
    created_at INTEGER NOT NULL
);

CREATE TABLE devices (
    id TEXT PRIMARY KEY,
    app_version TEXT NOT NULL DEFAULT '',
    os_version TEXT NOT NULL DEFAULT '',
    os_type TEXT NOT NULL DEFAULT '',
    device_name TEXT NOT NULL DEFAULT '',
    push_registration_key TEXT NOT NULL DEFAULT '',
    first_seen_at INTEGER NOT NULL,
    last_seen_at INTEGER NOT NULL
);

-- Only a salted HMAC of each code is kept; the code itself exists only in the SMS.
CREATE TABLE otps (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    mobile TEXT NOT NULL,
    device_id TEXT NOT NULL,
    salt BLOB NOT NULL,
    code_hash BLOB NOT NULL,
    created_at INTEGER NOT NULL,
    expires_at INTEGER NOT NULL,
    failed_attempts INTEGER NOT NULL DEFAULT 0,
    consumed_at INTEGER,
    consumed_user_id INTEGER,
    signed_up INTEGER NOT NULL DEFAULT 0
);
CREATE INDEX otps_by_mobile ON otps (mobile, created_at);
CREATE INDEX otps_by_device ON otps (device_id, created_at);

-- One row per login; the refresh token is known only by its SHA-256.
CREATE TABLE sessions (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id INTEGER NOT NULL REFERENCES users (id),
    device_id TEXT NOT NULL,
    refresh_hash TEXT NOT NULL UNIQUE,
    created_at INTEGER NOT NULL,
    refresh_expires_at INTEGER NOT NULL,
    -- NULL while valid; 'LOGOUT' or 'NEW_DEVICE' once ended
    revoked_reason TEXT,
    revoked_at INTEGER
);
CREATE INDEX sessions_by_user ON sessions (user_id);

CREATE TABLE access_tokens (
    token_hash TEXT PRIMARY KEY,
    session_id INTEGER NOT NULL REFERENCES sessions (id),
    user_id INTEGER NOT NULL REFERENCES users (id),
    created_at INTEGER NOT NULL,
    expires_at INTEGER NOT NULL
);
CREATE INDEX access_tokens_by_session ON access_tokens (session_id);
