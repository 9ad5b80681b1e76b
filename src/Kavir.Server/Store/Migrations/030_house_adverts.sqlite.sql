-- House adverts: the operator's own adverts, and each player's views of them. A view is opened when an advert
-- is shown, completed when its countdown ran out, and consumed by the one "Free Cash" booking it pays.
CREATE TABLE IF NOT EXISTS adverts(
    id INTEGER PRIMARY KEY,
    picture BLOB NOT NULL,
    link TEXT NOT NULL,
    seconds INTEGER NOT NULL,
    created_at BIGINT NOT NULL);
CREATE TABLE IF NOT EXISTS advert_views(
    id INTEGER PRIMARY KEY,
    advert_id BIGINT NOT NULL,
    user_id TEXT NOT NULL,
    seconds INTEGER NOT NULL,
    opened_at BIGINT NOT NULL,
    completed_at BIGINT,
    consumed_at BIGINT);
CREATE INDEX IF NOT EXISTS ix_advert_views_unpaid ON advert_views(user_id, consumed_at, completed_at);
