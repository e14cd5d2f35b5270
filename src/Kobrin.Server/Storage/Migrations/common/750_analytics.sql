-- The app's analytics events. A batch is stored once per device and batch id, so a batch resent after a lost
-- reply is not counted twice. user_id is the player whose access token came with the batch, if any.
CREATE TABLE analytics_batches (
    device_id TEXT NOT NULL,
    batch_id TEXT NOT NULL,
    received_at BIGINT NOT NULL,
    PRIMARY KEY (device_id, batch_id)
);

CREATE TABLE analytics_events (
    name TEXT NOT NULL,
    value TEXT NOT NULL,
    user_id BIGINT REFERENCES users (id),
    device_id TEXT NOT NULL,
    occurred_at BIGINT NOT NULL,
    received_at BIGINT NOT NULL
);
CREATE INDEX analytics_events_by_time ON analytics_events (occurred_at, name);
