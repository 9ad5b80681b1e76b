-- What one player sent and received over the last day, for the daily transfer limits.
CREATE INDEX IF NOT EXISTS ix_donations_donor ON donations(donor, created_at);
CREATE INDEX IF NOT EXISTS ix_donations_recipient ON donations(recipient, created_at);
