-- Banknotes a player paid with "Buy Fuel" for fuel not yet added by "Increase Fuel".
ALTER TABLE players ADD COLUMN fuel_paid BIGINT NOT NULL DEFAULT 0;
