-- The push registration key of each device a player uses, instead of one key per player: a player on two
-- phones is reachable on both.
CREATE TABLE push_registrations (
    user_id BIGINT NOT NULL REFERENCES users (id),
    device_id TEXT NOT NULL,
    registration_key TEXT NOT NULL,
    app_version TEXT,
    updated_at BIGINT NOT NULL,
    PRIMARY KEY (user_id, device_id)
);

INSERT INTO push_registrations (user_id, device_id, registration_key, app_version, updated_at)
SELECT id, push_key_device_id, push_registration_key, push_key_app_version, created_at FROM users
WHERE push_registration_key IS NOT NULL AND push_key_device_id IS NOT NULL;

ALTER TABLE users DROP COLUMN push_registration_key;
ALTER TABLE users DROP COLUMN push_key_device_id;
ALTER TABLE users DROP COLUMN push_key_app_version;
