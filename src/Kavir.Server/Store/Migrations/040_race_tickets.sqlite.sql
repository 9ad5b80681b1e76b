-- Race tickets: the car and levels a race was opened with, its seed, the race it belongs to, and its run once sent.
CREATE TABLE IF NOT EXISTS race_tickets(
    id INTEGER PRIMARY KEY,
    user_id TEXT NOT NULL,
    seed INTEGER NOT NULL,
    car INTEGER NOT NULL,
    levels TEXT NOT NULL,
    created_at INTEGER NOT NULL,
    race_id INTEGER,
    run_state TEXT,
    run_at INTEGER,
    inputs TEXT,
    client_slip TEXT,
    slip TEXT,
    won INTEGER,
    finish_ms INTEGER,
    shifts INTEGER,
    perfect_shifts INTEGER,
    note TEXT);
CREATE INDEX IF NOT EXISTS ix_race_tickets_player ON race_tickets(user_id, id);
CREATE INDEX IF NOT EXISTS ix_race_tickets_race ON race_tickets(race_id);
