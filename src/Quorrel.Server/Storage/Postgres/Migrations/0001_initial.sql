-- The same tables as the SQLite script of this number. Times are Unix milliseconds in both databases;
-- identifiers compare byte by byte (COLLATE "C", as SQLite's BINARY), and e-mail addresses and social
-- names ignore the case of ASCII letters only (lower() under "C", as SQLite's NOCASE).
CREATE TABLE accounts (
    id text COLLATE "C" PRIMARY KEY,
    title_id text COLLATE "C" NOT NULL,
    custom_id text COLLATE "C",
    email text COLLATE "C",
    password_hash text,
    social_id text COLLATE "C",
    display_name text NOT NULL,
    created_at bigint NOT NULL
);
CREATE UNIQUE INDEX accounts_custom_id ON accounts (title_id, custom_id) WHERE custom_id IS NOT NULL;
CREATE UNIQUE INDEX accounts_email ON accounts (title_id, lower(email)) WHERE email IS NOT NULL;
CREATE UNIQUE INDEX accounts_social_id ON accounts (title_id, social_id) WHERE social_id IS NOT NULL;
CREATE INDEX accounts_social_id_any ON accounts (social_id) WHERE social_id IS NOT NULL;

CREATE TABLE revoked_sessions (
    session_id text COLLATE "C" PRIMARY KEY,
    expires_at bigint NOT NULL
);

CREATE TABLE sessions_not_before (
    account_id text COLLATE "C" PRIMARY KEY REFERENCES accounts (id),
    not_before bigint NOT NULL
);

CREATE TABLE password_resets (
    token_hash text COLLATE "C" PRIMARY KEY,
    account_id text COLLATE "C" NOT NULL REFERENCES accounts (id),
    expires_at bigint NOT NULL,
    used boolean NOT NULL DEFAULT false
);

CREATE TABLE outbox (
    id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    recipient text NOT NULL,
    subject text NOT NULL,
    body text NOT NULL,
    file_name text NOT NULL,
    created_at bigint NOT NULL
);

CREATE TABLE user_data (
    account_id text COLLATE "C" NOT NULL REFERENCES accounts (id),
    key text COLLATE "C" NOT NULL,
    value text NOT NULL,
    public boolean NOT NULL,
    updated_at bigint NOT NULL,
    PRIMARY KEY (account_id, key)
);

CREATE TABLE statistics (
    account_id text COLLATE "C" NOT NULL REFERENCES accounts (id),
    name text COLLATE "C" NOT NULL,
    value integer NOT NULL,
    updated_at bigint NOT NULL,
    PRIMARY KEY (account_id, name)
);
CREATE INDEX statistics_ranking ON statistics (name, value DESC, account_id);

CREATE TABLE friends (
    account_id text COLLATE "C" NOT NULL REFERENCES accounts (id),
    friend_id text COLLATE "C" NOT NULL REFERENCES accounts (id),
    created_at bigint NOT NULL,
    PRIMARY KEY (account_id, friend_id)
);

CREATE TABLE social_users (
    id text COLLATE "C" PRIMARY KEY,
    name text COLLATE "C" NOT NULL,
    password_hash text NOT NULL,
    created_at bigint NOT NULL
);
CREATE UNIQUE INDEX social_users_name ON social_users (lower(name));

CREATE TABLE social_friends (
    user_id text COLLATE "C" NOT NULL REFERENCES social_users (id),
    friend_id text COLLATE "C" NOT NULL REFERENCES social_users (id),
    PRIMARY KEY (user_id, friend_id)
);

CREATE TABLE social_app_requests (
    id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    from_id text NOT NULL,
    to_id text NOT NULL,
    message text NOT NULL,
    created_at bigint NOT NULL
);

CREATE TABLE social_posts (
    id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    user_id text NOT NULL,
    link text NOT NULL,
    quote text,
    created_at bigint NOT NULL
);
