-- Tickets players open from the help screen; the ticket id the player sees is the row id.
CREATE TABLE support_tickets (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id INTEGER NOT NULL REFERENCES users (id),
    description TEXT NOT NULL,
    -- 'OPEN' until support closes it
    status TEXT NOT NULL DEFAULT 'OPEN',
    created_at INTEGER NOT NULL
);
CREATE INDEX support_tickets_by_user ON support_tickets (user_id, created_at);
