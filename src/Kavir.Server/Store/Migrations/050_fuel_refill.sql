-- When the fuel refill's current period began (Unix milliseconds); NULL while the tank is full. A player
-- short of fuel from before the refill starts the clock at the first read.
ALTER TABLE players ADD COLUMN fuel_refill_at BIGINT;
