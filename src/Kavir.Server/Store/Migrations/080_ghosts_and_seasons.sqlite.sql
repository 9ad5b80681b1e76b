-- Verified runs kept as ghosts: per player and car the best, the season's best and the last few; older ones are pruned.
CREATE TABLE IF NOT EXISTS ghost_runs(
    id INTEGER PRIMARY KEY,
    user_id TEXT NOT NULL,
    car INTEGER NOT NULL,
    class INTEGER NOT NULL,
    levels TEXT NOT NULL,
    seed INTEGER NOT NULL,
    inputs TEXT NOT NULL,
    slip TEXT NOT NULL,
    finish_ms INTEGER NOT NULL,
    season INTEGER NOT NULL,
    at INTEGER NOT NULL);
CREATE INDEX IF NOT EXISTS ix_ghost_runs_player ON ghost_runs(user_id, car, id);
CREATE INDEX IF NOT EXISTS ix_ghost_runs_class ON ghost_runs(class, finish_ms);
-- Each player's best verified time in each car in each season: the best-time boards.
CREATE TABLE IF NOT EXISTS best_times(
    season INTEGER NOT NULL,
    user_id TEXT NOT NULL,
    car INTEGER NOT NULL,
    class INTEGER NOT NULL,
    finish_ms INTEGER NOT NULL,
    run_id INTEGER NOT NULL,
    at INTEGER NOT NULL,
    PRIMARY KEY(season, user_id, car));
CREATE INDEX IF NOT EXISTS ix_best_times_car ON best_times(season, car, finish_ms);
CREATE INDEX IF NOT EXISTS ix_best_times_class ON best_times(season, class, finish_ms);
-- A closed season (one row, written once by whichever instance closes it) and its boards' places as they stood.
CREATE TABLE IF NOT EXISTS seasons(
    id INTEGER PRIMARY KEY,
    closed_at INTEGER NOT NULL,
    players INTEGER NOT NULL,
    rewards INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS season_places(
    season INTEGER NOT NULL,
    board TEXT NOT NULL,
    place INTEGER NOT NULL,
    user_id TEXT NOT NULL,
    name TEXT NOT NULL,
    avatar INTEGER NOT NULL,
    finish_ms INTEGER NOT NULL,
    reward INTEGER NOT NULL,
    PRIMARY KEY(season, board, place));
-- A race against a ghost: whose run it races, that run's verified slip, and whether it was a challenge.
ALTER TABLE race_tickets ADD COLUMN ghost_run INTEGER;
ALTER TABLE race_tickets ADD COLUMN ghost_user TEXT;
ALTER TABLE race_tickets ADD COLUMN ghost_slip TEXT;
ALTER TABLE race_tickets ADD COLUMN challenge INTEGER;
