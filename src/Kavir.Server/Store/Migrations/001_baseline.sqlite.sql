-- The schema as it stood before numbered migrations. "IF NOT EXISTS" throughout, so a database made
-- by that code opens with its data intact and is recorded at this migration.
CREATE TABLE IF NOT EXISTS players(
    id INTEGER PRIMARY KEY,
    user_id TEXT NOT NULL UNIQUE,
    name TEXT NOT NULL,
    money INTEGER NOT NULL CHECK (money >= 0),
    fuel INTEGER NOT NULL CHECK (fuel >= 0),
    experience INTEGER NOT NULL DEFAULT 0,
    avatar INTEGER NOT NULL DEFAULT 0,
    login_state INTEGER NOT NULL DEFAULT 0,
    banned INTEGER NOT NULL DEFAULT 0,
    role TEXT,
    device_model TEXT, play_time INTEGER, installer TEXT, last_seen INTEGER,
    created_at INTEGER NOT NULL);
CREATE INDEX IF NOT EXISTS ix_players_name ON players(name COLLATE NOCASE);
CREATE INDEX IF NOT EXISTS ix_players_rank ON players(money DESC, id) WHERE banned = 0;
CREATE TABLE IF NOT EXISTS ledger(
    id INTEGER PRIMARY KEY,
    user_id TEXT NOT NULL,
    kind TEXT NOT NULL,
    operation TEXT,
    amount INTEGER NOT NULL,
    balance_after INTEGER NOT NULL,
    created_at INTEGER NOT NULL);
CREATE INDEX IF NOT EXISTS ix_ledger_player ON ledger(user_id, id);
CREATE INDEX IF NOT EXISTS ix_ledger_reason ON ledger(user_id, operation, created_at);
CREATE TABLE IF NOT EXISTS races(
    id INTEGER PRIMARY KEY,
    user_id TEXT NOT NULL,
    started_at INTEGER NOT NULL,
    paid_at INTEGER,
    prize INTEGER);
CREATE INDEX IF NOT EXISTS ix_races_player ON races(user_id, id);
CREATE TABLE IF NOT EXISTS donations(
    id INTEGER PRIMARY KEY,
    donor TEXT NOT NULL,
    recipient TEXT NOT NULL,
    amount INTEGER NOT NULL,
    created_at INTEGER NOT NULL,
    consumed_at INTEGER);
CREATE INDEX IF NOT EXISTS ix_donations_open ON donations(recipient, amount, created_at) WHERE consumed_at IS NULL;
CREATE INDEX IF NOT EXISTS ix_donations_age ON donations(created_at) WHERE consumed_at IS NULL;
CREATE TABLE IF NOT EXISTS gift_codes(
    code TEXT PRIMARY KEY,
    amount INTEGER NOT NULL,
    max_uses INTEGER,
    uses INTEGER NOT NULL DEFAULT 0,
    created_at INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS gift_redemptions(
    code TEXT NOT NULL,
    user_id TEXT NOT NULL,
    redeemed_at INTEGER NOT NULL,
    paid_at INTEGER,
    PRIMARY KEY (code, user_id));
CREATE INDEX IF NOT EXISTS ix_gift_unpaid ON gift_redemptions(user_id, redeemed_at) WHERE paid_at IS NULL;
CREATE TABLE IF NOT EXISTS messages(
    id INTEGER PRIMARY KEY,
    user_id TEXT NOT NULL,
    name TEXT NOT NULL,
    text TEXT NOT NULL,
    time_of_day TEXT NOT NULL,
    state TEXT NOT NULL,
    logo INTEGER NOT NULL,
    created_at INTEGER NOT NULL);
CREATE INDEX IF NOT EXISTS ix_messages_sender ON messages(user_id, created_at);
CREATE TABLE IF NOT EXISTS notices(
    id INTEGER PRIMARY KEY,
    target TEXT NOT NULL,
    date TEXT NOT NULL,
    text TEXT NOT NULL,
    sender TEXT NOT NULL,
    created_at INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS reports(
    id INTEGER PRIMARY KEY,
    reporting TEXT NOT NULL,
    reported TEXT NOT NULL,
    created_at INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS settings(
    key TEXT PRIMARY KEY,
    value TEXT NOT NULL);
