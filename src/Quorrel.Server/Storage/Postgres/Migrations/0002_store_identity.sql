-- A random id made with the database: token keys are derived from it, so a lost or replaced database
-- refuses every token signed before it, revoked ones included.
CREATE TABLE store_identity (
    id TEXT NOT NULL
);
INSERT INTO store_identity (id) VALUES (md5(random()::text || clock_timestamp()::text));
