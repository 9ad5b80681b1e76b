-- A transfer that went back to its sender: it no longer counts against the daily transfer totals.
ALTER TABLE donations ADD COLUMN refunded_at BIGINT;
-- The leaderboard ranks the players who registered or raced at least once (a race pays a prize, win or loss).
CREATE INDEX IF NOT EXISTS ix_players_ranked ON players(money DESC, id) WHERE banned = 0 AND (login_state = 1 OR experience > 0);
