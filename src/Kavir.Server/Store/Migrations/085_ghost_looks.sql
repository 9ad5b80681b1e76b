-- How the raced car looked (paint and fitted parts, in the game's short look text): sent with the ticket, kept with the ghost.
ALTER TABLE race_tickets ADD COLUMN look TEXT;
ALTER TABLE ghost_runs ADD COLUMN look TEXT;
