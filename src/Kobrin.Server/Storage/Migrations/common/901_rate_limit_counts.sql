-- Requests per limit bucket (for example one source address's OTP requests) and hour-long window, shared by
-- every server instance on the database.
CREATE TABLE rate_limit_counts (
    bucket TEXT NOT NULL,
    window_start BIGINT NOT NULL,
    count BIGINT NOT NULL,
    PRIMARY KEY (bucket, window_start)
);
